/*
 * Validates the bytes of a bundle and turns its entry table into records, and supplies the
 * little-endian writers for the same encoding. Read goes from the outside in: header, total
 * length, table and data check values, then the entries one by one, with ReadTextureMeta parsing
 * the sprites of texture entries. The first violation throws, so a caller gets the whole table or
 * nothing. No asset is decoded here; AssetBundle later slices the data section by the offsets
 * returned.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

/// <summary>
/// The layout of a bundle file (docs/formats.md, "Asset bundle"): a 36-byte header, the entry table,
/// the data. All integers little-endian; the header, the table and the data each carry a CRC-32, and
/// the file length must be exactly header + table + data.
/// </summary>
internal static class AssetBundleFormat
{
    public static ReadOnlySpan<byte> Magic => "KILNAB"u8;
    public const ushort Version = 1;
    /// <summary>
    /// The sum of the fields in file order: magic 6, version 2, entry count 4, table length 4, data
    /// length 8, then three CRCs of 4. AssetBundle reads the table length directly at byte 12, so
    /// moving a header field means changing that too.
    /// </summary>
    public const int HeaderSize = 36;
    public const int MaxNameBytes = 1024;
    public const byte FlagPointSampling = 1;

    /// <summary>Sizes of one sprite record after its name: rect (4 × i32), pivot (2 × f32), ppu, border (4 × f32).</summary>
    public const int SpriteFixedBytes = 16 + 8 + 4 + 16;

    /// <summary>
    /// Throws on malformed text instead of substituting replacement characters; AssetBundle relies
    /// on the resulting DecoderFallbackException to report the bad byte's position.
    /// </summary>
    public static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Checks the header, the lengths and the check values, and reads the table.</summary>
    public static AssetBundleEntry[] Read(ReadOnlySpan<byte> file, string bundle)
    {
        if (file.Length < HeaderSize)
            throw new AssetBundleFormatException(bundle, "header", $"the file has {file.Length} bytes, fewer than the {HeaderSize} of a header (truncated or not a bundle)");
        if (!file[..6].SequenceEqual(Magic))
            throw new AssetBundleFormatException(bundle, "header", "the file does not start with \"KILNAB\": it is not an asset bundle");
        var h = new BundleCursor(file[..HeaderSize], bundle, 0);
        h.ReadBytes(6, "magic");
        ushort version = h.ReadUInt16("version");
        uint count = h.ReadUInt32("entry count");
        uint tableLength = h.ReadUInt32("table length");
        ulong dataLength = h.ReadUInt64("data length");
        uint tableCrc = h.ReadUInt32("table CRC");
        uint dataCrc = h.ReadUInt32("data CRC");
        uint headerCrc = h.ReadUInt32("header CRC");
        // Covers the 32 bytes before the CRC field itself. It is tested before the version, so a
        // damaged version number is reported as damage and not as an unsupported format.
        if (Crc32.Compute(file[..32]) != headerCrc)
            throw new AssetBundleFormatException(bundle, "header", "the header's check value does not match (damaged file)");
        if (version != Version)
            throw new AssetBundleFormatException(bundle, "header", $"format version {version} is not supported (this reader knows version {Version})");
        ulong expected = HeaderSize + (ulong)tableLength + dataLength;
        if ((ulong)file.Length != expected)
            throw new AssetBundleFormatException(bundle, "header", $"the file has {file.Length} bytes but its header describes {expected} ({((ulong)file.Length < expected ? "truncated" : "trailing bytes")})");
        var table = file.Slice(HeaderSize, (int)tableLength);
        var data = file[(HeaderSize + (int)tableLength)..];
        if (Crc32.Compute(table) != tableCrc)
            throw new AssetBundleFormatException(bundle, "entry table", "the table's check value does not match (damaged file)");
        // The whole data section is summed on opening, so the cost grows with the file's size, and
        // later decoding does not repeat the check.
        if (Crc32.Compute(data) != dataCrc)
            throw new AssetBundleFormatException(bundle, "data", "the data's check value does not match (damaged file)");
        // 24 is the smallest possible entry: name length 2, one name byte, kind 1, offset 8,
        // length 8, meta length 4. A 48-byte table can thus hold at most 2 entries. Testing this
        // first keeps a false count from sizing the array below.
        if (count > tableLength / 24)
            throw new AssetBundleFormatException(bundle, "header", $"{count} entries cannot fit in a table of {tableLength} bytes");

        var entries = new AssetBundleEntry[count];
        // Must ignore case as AssetBundle's lookup does; otherwise "Hero" and "hero" would both
        // pass here and the later one would replace the earlier in that lookup.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var c = new BundleCursor(table, bundle, HeaderSize);
        for (int i = 0; i < count; i++)
        {
            c.Where = $"entry {i}";
            string name = c.ReadString("name", MaxNameBytes);
            if (name.Length == 0) throw c.Error("the entry has an empty name");
            c.Where = $"entry {i} '{name}'";
            if (!names.Add(name)) throw c.Error("a second entry has this name");
            byte kindByte = c.ReadByte("kind");
            if (!Enum.IsDefined((AssetKind)kindByte)) throw c.Error($"unknown kind {kindByte}");
            var kind = (AssetKind)kindByte;
            ulong offset = c.ReadUInt64("data offset");
            ulong length = c.ReadUInt64("data length");
            // Subtracting avoids the overflow that offset + length could have. With 100 data
            // bytes, offset 90 and length 20 fail because 20 > 10; offset 100 with length 0
            // passes.
            if (offset > dataLength || length > dataLength - offset)
                throw c.Error($"its data ({length} bytes at {offset}) runs past the end of the data section ({dataLength} bytes)");
            uint metaLength = c.ReadUInt32("meta length");
            if (metaLength > c.Remaining) throw c.Error($"its meta data ({metaLength} bytes) runs past the end of the table");
            var meta = c.ReadBytes((int)metaLength, "meta data");
            bool smooth = true;
            SpriteDefinition[] sprites = [];
            // The cursor already stands behind the meta data, so its length is subtracted to get
            // where it starts in the file: at table position 60 after 20 meta bytes, 36 + 60 - 20
            // = 76.
            if (kind == AssetKind.Texture)
                (smooth, sprites) = ReadTextureMeta(meta, bundle, c.Where, HeaderSize + c.Position - (int)metaLength);
            else if (metaLength != 0)
                throw c.Error($"a {kind} entry carries no meta data, but {metaLength} bytes are given");
            // The offset stays relative to the data section; AssetBundle adds the section's start.
            entries[i] = new AssetBundleEntry(name, kind, (int)offset, (int)length, smooth, sprites);
        }
        c.Where = "entry table";
        if (c.Remaining != 0) throw c.Error($"{c.Remaining} bytes follow the last entry");
        return entries;
    }

    /// <summary>
    /// Expects a flags byte and a sprite count even for a texture without sprites, and must use up
    /// the meta data exactly.
    /// </summary>
    private static (bool Smooth, SpriteDefinition[] Sprites) ReadTextureMeta(ReadOnlySpan<byte> meta, string bundle, string where, int baseOffset)
    {
        var m = new BundleCursor(meta, bundle, baseOffset) { Where = where + " texture meta" };
        byte flags = m.ReadByte("flags");
        uint n = m.ReadUInt32("sprite count");
        // A record takes at least 2 bytes of name length plus 44 fixed bytes, so 100 remaining
        // bytes allow 2 sprites. This bounds the allocation that follows.
        if (n > (uint)m.Remaining / (2 + SpriteFixedBytes)) throw m.Error($"{n} sprites cannot fit in {m.Remaining} bytes");
        var sprites = new SpriteDefinition[n];
        // Sprite names are compared by exact case, unlike entry names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            m.Where = $"{where} sprite {i}";
            string sname = m.ReadString("name", MaxNameBytes);
            if (sname.Length == 0) throw m.Error("the sprite has an empty name");
            if (!names.Add(sname)) throw m.Error($"a second sprite is named '{sname}'");
            // Arguments are evaluated left to right, so their order here is the field order in the
            // file.
            var rect = new RectInt(m.ReadInt32("x"), m.ReadInt32("y"), m.ReadInt32("width"), m.ReadInt32("height"));
            // The image's real size is unknown until it is decoded; AssetBundle then checks that
            // the rectangle lies inside it.
            if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X > TextureLoader.MaxDimension || rect.Y > TextureLoader.MaxDimension
                || rect.Width > TextureLoader.MaxDimension || rect.Height > TextureLoader.MaxDimension)
            {
                throw m.Error($"sprite '{sname}' has an impossible rectangle {rect}");
            }
            var pivot = new Vector2(m.ReadSingle("pivot x"), m.ReadSingle("pivot y"));
            float ppu = m.ReadSingle("pixels per unit");
            var border = new Vector4(m.ReadSingle("border left"), m.ReadSingle("border bottom"), m.ReadSingle("border right"), m.ReadSingle("border top"));
            // A NaN or infinity in any border makes the sum non-finite, so one test covers all
            // four.
            if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y) || !float.IsFinite(ppu) || ppu <= 0 || !float.IsFinite(border.X + border.Y + border.Z + border.W))
                throw m.Error($"sprite '{sname}' has a non-finite pivot, border or pixels per unit");
            sprites[i] = new SpriteDefinition(sname, rect, pivot, ppu, border);
        }
        m.Where = where + " texture meta";
        if (m.Remaining != 0) throw m.Error($"{m.Remaining} bytes follow the last sprite");
        // The flag is inverted: 0 gives smooth true, 1 gives false. Other bits are ignored.
        return ((flags & FlagPointSampling) == 0, sprites);
    }

    /// <summary>
    /// These writers fix the byte order whatever the machine, matching what Read expects.
    /// </summary>
    public static void WriteUInt16(Stream s, ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); s.Write(b); }
    public static void WriteUInt32(Stream s, uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); s.Write(b); }
    public static void WriteInt32(Stream s, int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); s.Write(b); }
    public static void WriteUInt64(Stream s, ulong v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, v); s.Write(b); }
    public static void WriteSingle(Stream s, float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); s.Write(b); }

    /// <summary>
    /// Writes the UTF-8 byte count, not the character count, and then the bytes: "é" becomes 02 00
    /// C3 A9. The limit is checked before anything is written, so a name that is too long leaves
    /// the stream untouched. An empty string is written as 00 00, though Read rejects it as a name.
    /// </summary>
    public static void WriteString(Stream s, string v)
    {
        var bytes = StrictUtf8.GetBytes(v);
        if (bytes.Length > MaxNameBytes) throw new ArgumentException($"'{v}' is {bytes.Length} bytes of UTF-8; a bundle stores names of at most {MaxNameBytes}.");
        WriteUInt16(s, (ushort)bytes.Length);
        s.Write(bytes);
    }
}
