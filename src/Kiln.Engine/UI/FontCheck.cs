using System.Buffers.Binary;

namespace Kiln.Engine.UI;

/// <summary>
/// Checks, before a font reaches the rasteriser, the places where that rasteriser follows offsets and counts from
/// the file without checking them against the file's length. A damaged or hostile font could otherwise make it
/// read far outside its copy of the file, or recurse without end through composite glyphs, and end the process.
/// What it reads unchecked near an offset (a glyph's points, a character map's arrays, each bounded by 16-bit
/// counts) stays inside the zeros that <see cref="Padding"/> adds behind its copy.
/// </summary>
internal static class FontCheck
{
    /// <summary>Zero bytes kept behind the rasteriser's copy of the file: more than any 16-bit count lets it read
    /// past an offset that lies inside the file.</summary>
    public const int Padding = 1 << 20;

    /// <summary>Deepest nesting of composite glyphs accepted (fonts use two or three levels).</summary>
    public const int MaxComponentDepth = 16;

    /// <summary>Throws <see cref="InvalidDataException"/> naming the font and the table when a check fails.</summary>
    /// <param name="offset">Where the face's table directory starts (0 for a single font).</param>
    public static void Check(byte[] data, int offset, string name)
    {
        var tables = Tables(data, offset);
        if (!tables.TryGetValue("head", out var head) || head.Length < 54) throw Bad(name, "head", "missing or too short");
        if (!tables.TryGetValue("maxp", out var maxp) || maxp.Length < 6) throw Bad(name, "maxp", "missing or too short");
        int numGlyphs = U16(data, maxp.Start + 4);
        CheckCmap(data, tables, name);
        if (tables.TryGetValue("glyf", out var glyf))
        {
            int locaFormat = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(head.Start + 50));
            CheckGlyphs(data, tables, glyf, numGlyphs, locaFormat, name);
        }
    }

    private readonly record struct Table(int Start, int Length);

    // The directory itself was checked by the caller: every table lies inside the file.
    private static Dictionary<string, Table> Tables(byte[] data, int offset)
    {
        var result = new Dictionary<string, Table>(StringComparer.Ordinal);
        int count = U16(data, offset + 4);
        for (int i = 0; i < count; i++)
        {
            int entry = offset + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, entry, 4);
            result.TryAdd(tag, new Table((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 12))));
        }
        return result;
    }

    private static void CheckCmap(byte[] data, Dictionary<string, Table> tables, string name)
    {
        if (!tables.TryGetValue("cmap", out var cmap) || cmap.Length < 4) throw Bad(name, "cmap", "missing or too short");
        int records = U16(data, cmap.Start + 2);
        if (4 + records * 8 > cmap.Length) throw Bad(name, "cmap", $"{records} encodings do not fit in its {cmap.Length} bytes");
        for (int i = 0; i < records; i++)
        {
            long sub = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(cmap.Start + 4 + i * 8 + 4));
            if (sub + 2 > cmap.Length) throw Bad(name, "cmap", $"encoding {i} starts at {sub}, outside the table");
            int start = cmap.Start + (int)sub;
            int format = U16(data, start);
            if (format is 12 or 13)
            {
                if (sub + 16 > cmap.Length) throw Bad(name, "cmap", $"encoding {i} (format {format}) is cut short");
                long groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + 12));
                if (sub + 16 + groups * 12 > cmap.Length) throw Bad(name, "cmap", $"encoding {i} lists {groups} groups that do not fit in the table");
            }
        }
    }

    private static void CheckGlyphs(byte[] data, Dictionary<string, Table> tables, Table glyf, int numGlyphs, int locaFormat, string name)
    {
        if (locaFormat is not (0 or 1)) throw Bad(name, "head", $"the glyph offset format is {locaFormat}, neither 0 nor 1");
        int width = locaFormat == 0 ? 2 : 4;
        if (!tables.TryGetValue("loca", out var loca) || (long)(numGlyphs + 1) * width > loca.Length)
            throw Bad(name, "loca", $"missing, or too short for the {numGlyphs + 1} glyph offsets the font needs");
        var starts = new int[numGlyphs + 1];
        for (int i = 0; i <= numGlyphs; i++)
        {
            long at = locaFormat == 0 ? U16(data, loca.Start + i * 2) * 2L : BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(loca.Start + i * 4));
            if (at > glyf.Length) throw Bad(name, "loca", $"glyph {i} is placed at {at}, past the end of the {glyf.Length}-byte glyph table");
            starts[i] = glyf.Start + (int)at;
        }

        // The components of each composite glyph, read as the rasteriser reads them.
        var components = new List<int>?[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
        {
            if (starts[g] == starts[g + 1] || (short)U16(data, starts[g]) >= 0) continue;
            var list = new List<int>();
            int p = starts[g] + 10;
            while (true)
            {
                int flags = U16(data, p);
                int index = U16(data, p + 2);
                p += 4;
                if ((flags & 2) != 0) p += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) p += 2;
                else if ((flags & 0x40) != 0) p += 4;
                else if ((flags & 0x80) != 0) p += 8;
                if (index >= numGlyphs) throw Bad(name, "glyf", $"glyph {g} is made of glyph {index}, but the font has {numGlyphs}");
                list.Add(index);
                if ((flags & 0x20) == 0 || p > data.Length) break;
                if (list.Count > 0xFFFF) throw Bad(name, "glyf", $"glyph {g} has more components than a glyph can");
            }
            components[g] = list;
        }

        // Depth first without recursion; a glyph met again on its own path is a cycle.
        var depth = new int[numGlyphs]; // 0 unknown, -1 on the current path, else 1 + its deepest component
        var stack = new Stack<(int Glyph, int Next)>();
        for (int root = 0; root < numGlyphs; root++)
        {
            if (components[root] is null || depth[root] != 0) continue;
            stack.Push((root, 0));
            depth[root] = -1;
            while (stack.Count > 0)
            {
                var (g, next) = stack.Pop();
                var list = components[g]!;
                if (next < list.Count)
                {
                    stack.Push((g, next + 1));
                    int c = list[next];
                    if (depth[c] == -1) throw Bad(name, "glyf", $"glyph {c} is made, through its components, of itself");
                    if (depth[c] == 0)
                    {
                        if (components[c] is null)
                        {
                            depth[c] = 1;
                        }
                        else
                        {
                            depth[c] = -1;
                            stack.Push((c, 0));
                        }
                    }
                    if (stack.Count > MaxComponentDepth) throw Bad(name, "glyf", $"glyph {root} nests composite glyphs more than {MaxComponentDepth} deep");
                    continue;
                }
                int deepest = 0;
                foreach (var c in list) deepest = Math.Max(deepest, depth[c]);
                depth[g] = deepest + 1;
                if (depth[g] > MaxComponentDepth) throw Bad(name, "glyf", $"glyph {g} nests composite glyphs more than {MaxComponentDepth} deep");
            }
        }
    }

    // Big-endian 16 bits; past the end reads as the zeros the rasteriser's padded copy holds there.
    private static int U16(byte[] data, int at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : 0;

    private static InvalidDataException Bad(string name, string table, string problem) => new($"Font '{name}', table '{table}': {problem}.");
}
