using System.Text;

namespace Kiln.Engine.Assets;

/// <summary>
/// Builds the bytes of a bundle file. The output depends only on what was added: entries are sorted
/// by name (ordinal), no time or machine detail is stored, so the same input gives the same bytes.
/// Names are unique in a bundle regardless of letter case, since loads look them up that way.
/// </summary>
public sealed class AssetBundleWriter
{
    private readonly SortedDictionary<string, (AssetKind Kind, byte[] Data, bool Smooth, SpriteDefinition[] Sprites)> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public int Count => _entries.Count;

    /// <summary>True when an entry of that name (in any letter case) was added.</summary>
    public bool Contains(string name) => _names.Contains(name);

    /// <summary>Adds PNG or JPEG bytes with the sprites cut from them (none, one covering the whole image,
    /// or the sprites of a sheet). <paramref name="smooth"/> false asks for point sampling.</summary>
    public void AddTexture(string name, byte[] encoded, IEnumerable<SpriteDefinition>? sprites = null, bool smooth = true)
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
        Add(name, AssetKind.Texture, encoded, smooth, list);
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
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        if (AssetBundleFormat.StrictUtf8.GetByteCount(name) > AssetBundleFormat.MaxNameBytes)
            throw new ArgumentException($"The asset name '{name}' is longer than {AssetBundleFormat.MaxNameBytes} bytes.", nameof(name));
        if (!_names.Add(name))
            throw new ArgumentException($"The bundle already holds an asset named '{name}' (names are compared without letter case).", nameof(name));
        _entries[name] = (kind, (byte[])data.Clone(), smooth, sprites);
    }

    /// <summary>The bundle file's bytes.</summary>
    public byte[] ToArray()
    {
        using var table = new MemoryStream();
        long offset = 0;
        foreach (var (name, e) in _entries)
        {
            AssetBundleFormat.WriteString(table, name);
            table.WriteByte((byte)e.Kind);
            AssetBundleFormat.WriteUInt64(table, (ulong)offset);
            AssetBundleFormat.WriteUInt64(table, (ulong)e.Data.Length);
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
            offset += e.Data.Length;
        }
        if (AssetBundleFormat.HeaderSize + table.Length + offset > Array.MaxLength)
            throw new InvalidOperationException($"The bundle would be {AssetBundleFormat.HeaderSize + table.Length + offset} bytes; a bundle must stay below 2 GiB.");

        var tableBytes = table.ToArray();
        var file = new byte[AssetBundleFormat.HeaderSize + tableBytes.Length + offset];
        tableBytes.CopyTo(file, AssetBundleFormat.HeaderSize);
        int pos = AssetBundleFormat.HeaderSize + tableBytes.Length;
        foreach (var e in _entries.Values)
        {
            e.Data.CopyTo(file, pos);
            pos += e.Data.Length;
        }
        var span = file.AsSpan();
        AssetBundleFormat.Magic.CopyTo(span);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(span[6..], AssetBundleFormat.Version);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)_entries.Count);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)tableBytes.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(span[16..], (ulong)offset);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(span[24..], Crc32.Compute(tableBytes));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(span[28..], Crc32.Compute(span[(AssetBundleFormat.HeaderSize + tableBytes.Length)..]));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(span[32..], Crc32.Compute(span[..32]));
        return file;
    }
}
