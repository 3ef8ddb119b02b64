using System.Text;

namespace Kiln.Engine.Assets;

/// <summary>
/// Builds the bytes of a bundle file. The output depends only on what was added: entries are sorted
/// by name (ordinal), no time or machine detail is stored, so the same input gives the same bytes.
/// Names are unique in a bundle regardless of letter case, since loads look them up that way.
/// </summary>
public sealed class AssetBundleWriter
{
    private readonly SortedDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    private sealed record Entry(AssetKind Kind, byte[]? Data, long Length, Func<Stream>? Open, bool Smooth, SpriteDefinition[] Sprites);

    public int Count => _entries.Count;

    /// <summary>True when an entry of that name (in any letter case) was added.</summary>
    public bool Contains(string name) => _names.Contains(name);

    /// <summary>Adds PNG or JPEG bytes with the sprites cut from them (none, one covering the whole image,
    /// or the sprites of a sheet). <paramref name="smooth"/> false asks for point sampling.</summary>
    public void AddTexture(string name, byte[] encoded, IEnumerable<SpriteDefinition>? sprites = null, bool smooth = true) =>
        Add(name, AssetKind.Texture, encoded, smooth, CheckedSprites(name, sprites));

    /// <summary>
    /// Adds an entry whose <paramref name="length"/> bytes are read from <paramref name="open"/> only when the
    /// bundle is written (a file of a content folder), so that large content is never held in memory. The
    /// caller has checked the bytes (a texture's image, a template's text): they are taken as they are.
    /// </summary>
    public void AddStreamed(string name, AssetKind kind, long length, Func<Stream> open, IEnumerable<SpriteDefinition>? sprites = null, bool smooth = true)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (kind == AssetKind.Manifest) throw new ArgumentException("A manifest is added with AddManifest.", nameof(kind));
        var list = kind == AssetKind.Texture ? CheckedSprites(name, sprites) : [];
        AddEntry(name, new Entry(kind, null, length, open, smooth, list));
    }

    private static SpriteDefinition[] CheckedSprites(string name, IEnumerable<SpriteDefinition>? sprites)
    {
        var list = (sprites ?? []).ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in list)
        {
            if (string.IsNullOrEmpty(s.Name)) throw new ArgumentException($"A sprite of '{name}' has no name.", nameof(sprites));
            if (!seen.Add(s.Name)) throw new ArgumentException($"'{name}' has two sprites named '{s.Name}'.", nameof(sprites));
            if (s.Rect.X < 0 || s.Rect.Y < 0 || s.Rect.Width <= 0 || s.Rect.Height <= 0)
                throw new ArgumentException($"Sprite '{s.Name}' of '{name}' has an impossible rectangle {s.Rect}.", nameof(sprites));
            if (!(s.PixelsPerUnit > 0) || !float.IsFinite(s.PixelsPerUnit))
                throw new ArgumentException($"Sprite '{s.Name}' of '{name}' needs a positive pixels-per-unit figure.", nameof(sprites));
        }
        return list;
    }

    public void AddText(string name, byte[] bytes) => Add(name, AssetKind.Text, bytes, true, []);

    public void AddText(string name, string text) => AddText(name, Encoding.UTF8.GetBytes(text));

    public void AddAudio(string name, byte[] encoded) => Add(name, AssetKind.Audio, encoded, true, []);

    /// <summary>Adds a material description (the JSON that <see cref="Material.Parse"/> reads); it is checked here.</summary>
    public void AddMaterial(string name, string json)
    {
        Material.Parse(json, name);
        Add(name, AssetKind.Material, Encoding.UTF8.GetBytes(json), true, []);
    }

    /// <summary>Adds the JSON text of a node template; it is checked here.</summary>
    public void AddTemplate(string name, string json)
    {
        Scenes.TemplateReader.ParseTemplate(json, name);
        Add(name, AssetKind.Template, Encoding.UTF8.GetBytes(json), true, []);
    }

    /// <summary>Adds a bundle manifest under the name "AssetBundleManifest".</summary>
    public void AddManifest(AssetBundleManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToBytes(), true, []);
    }

    private void Add(string name, AssetKind kind, byte[] data, bool smooth, SpriteDefinition[] sprites)
    {
        ArgumentNullException.ThrowIfNull(data);
        AddEntry(name, new Entry(kind, (byte[])data.Clone(), data.Length, null, smooth, sprites));
    }

    private void AddEntry(string name, Entry entry)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (AssetBundleFormat.StrictUtf8.GetByteCount(name) > AssetBundleFormat.MaxNameBytes)
            throw new ArgumentException($"The asset name '{name}' is longer than {AssetBundleFormat.MaxNameBytes} bytes.", nameof(name));
        if (!_names.Add(name))
            throw new ArgumentException($"The bundle already holds an asset named '{name}' (names are compared without letter case).", nameof(name));
        _entries[name] = entry;
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] ToArray()
    {
        using var file = new MemoryStream();
        WriteTo(file);
        return file.ToArray();
    }

    /// <summary>
    /// Writes the bundle file to <paramref name="output"/> from its current position, reading streamed
    /// entries one after another through a small buffer, so that writing a bundle takes little memory
    /// whatever its size. The header, which holds the check values of what follows it, is written last:
    /// the stream must be seekable.
    /// </summary>
    /// <exception cref="InvalidDataException">A streamed entry's source gave more or fewer bytes than it was added with.</exception>
    public void WriteTo(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanSeek || !output.CanWrite) throw new ArgumentException("The bundle is written to a seekable stream.", nameof(output));
        using var table = new MemoryStream();
        long offset = 0;
        foreach (var (name, e) in _entries)
        {
            AssetBundleFormat.WriteString(table, name);
            table.WriteByte((byte)e.Kind);
            AssetBundleFormat.WriteUInt64(table, (ulong)offset);
            AssetBundleFormat.WriteUInt64(table, (ulong)e.Length);
            if (e.Kind == AssetKind.Texture)
            {
                using var meta = new MemoryStream();
                meta.WriteByte(e.Smooth ? (byte)0 : AssetBundleFormat.FlagPointSampling);
                AssetBundleFormat.WriteUInt32(meta, (uint)e.Sprites.Length);
                foreach (var s in e.Sprites)
                {
                    AssetBundleFormat.WriteString(meta, s.Name);
                    AssetBundleFormat.WriteInt32(meta, s.Rect.X);
                    AssetBundleFormat.WriteInt32(meta, s.Rect.Y);
                    AssetBundleFormat.WriteInt32(meta, s.Rect.Width);
                    AssetBundleFormat.WriteInt32(meta, s.Rect.Height);
                    AssetBundleFormat.WriteSingle(meta, s.Pivot.X);
                    AssetBundleFormat.WriteSingle(meta, s.Pivot.Y);
                    AssetBundleFormat.WriteSingle(meta, s.PixelsPerUnit);
                    AssetBundleFormat.WriteSingle(meta, s.Border.X);
                    AssetBundleFormat.WriteSingle(meta, s.Border.Y);
                    AssetBundleFormat.WriteSingle(meta, s.Border.Z);
                    AssetBundleFormat.WriteSingle(meta, s.Border.W);
                }
                AssetBundleFormat.WriteUInt32(table, (uint)meta.Length);
                meta.WriteTo(table);
            }
            else
            {
                AssetBundleFormat.WriteUInt32(table, 0);
            }
            offset += e.Length;
        }
        if (AssetBundleFormat.HeaderSize + table.Length + offset > Array.MaxLength)
            throw new InvalidOperationException($"The bundle would be {AssetBundleFormat.HeaderSize + table.Length + offset} bytes; a bundle must stay below 2 GiB.");

        long start = output.Position;
        Span<byte> header = stackalloc byte[AssetBundleFormat.HeaderSize];
        header.Clear();
        output.Write(header);
        var tableBytes = table.GetBuffer().AsSpan(0, (int)table.Length);
        output.Write(tableBytes);
        uint dataCrc = 0;
        byte[]? buffer = null;
        try
        {
            dataCrc = WriteData(output, ref buffer);
        }
        finally
        {
            if (buffer is not null) System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        long end = output.Position;

        AssetBundleFormat.Magic.CopyTo(header);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(header[6..], AssetBundleFormat.Version);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)_entries.Count);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)tableBytes.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(header[16..], (ulong)offset);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header[24..], Crc32.Compute(tableBytes));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header[28..], dataCrc);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header[32..], Crc32.Compute(header[..32]));
        output.Position = start;
        output.Write(header);
        output.Position = end;
    }

    /// <summary>The entries' bytes one after another; gives the check value of them all.</summary>
    private uint WriteData(Stream output, ref byte[]? buffer)
    {
        uint dataCrc = 0;
        foreach (var (name, e) in _entries)
        {
            if (e.Data is not null)
            {
                output.Write(e.Data);
                dataCrc = Crc32.Append(dataCrc, e.Data);
                continue;
            }
            buffer ??= System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
            using var source = e.Open!();
            long left = e.Length;
            while (true)
            {
                int n = source.Read(buffer, 0, (int)Math.Min(1 << 16, Math.Max(left, 1)));
                if (n == 0) break;
                if (n > left) throw new InvalidDataException($"The source of '{name}' holds more than the {e.Length} bytes it was added with.");
                output.Write(buffer, 0, n);
                dataCrc = Crc32.Append(dataCrc, buffer.AsSpan(0, n));
                left -= n;
            }
            if (left != 0) throw new InvalidDataException($"The source of '{name}' ended {left} bytes short of the {e.Length} bytes it was added with.");
        }
        return dataCrc;
    }
}
