using System.Buffers.Binary;
using System.Text;

namespace Kiln.Lua.Libraries.Sproto;

/// <summary>
/// The sproto wire format. A struct is a header (a 16-bit count of entries, then that many 16-bit
/// entries) followed by data blocks (a 32-bit length and the bytes), all little endian. An even entry
/// v holds the next field's value inline (v / 2 - 1) or, when 0, says the value is the next data
/// block; an odd entry skips (v + 1) / 2 tags. The 0-pack compresses every 8 bytes into a byte
/// marking the non-zero ones and those bytes; a 0xFF mark is followed by a count n and (n + 1) × 8
/// raw bytes.
/// </summary>
internal static class SprotoWire
{
    /// <summary>One field of a read struct: its tag and either the inline value or where its data block is.</summary>
    internal readonly record struct Value(int Tag, long? Inline, int Offset, int Length)
    {
        public ReadOnlyMemory<byte> Owner { get; init; }

        public long Integer()
        {
            if (Inline is { } v) return v;
            var span = Owner.Span.Slice(Offset, Length);
            return Length switch
            {
                4 => BinaryPrimitives.ReadInt32LittleEndian(span),
                8 => BinaryPrimitives.ReadInt64LittleEndian(span),
                _ => throw new SprotoException($"an integer of {Length} bytes"),
            };
        }

        public string? Text() => Inline is null ? Encoding.UTF8.GetString(Owner.Span.Slice(Offset, Length)) : null;
    }

    /// <summary>Reads the header and data blocks of one struct; <paramref name="used"/> is its size in bytes.</summary>
    public static List<Value> ReadStruct(ReadOnlySpan<byte> data, out int used, string what)
    {
        if (data.Length < 2) throw new SprotoException($"{what}: the header is cut short");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(data);
        int header = 2 + count * 2;
        if (data.Length < header) throw new SprotoException($"{what}: the header is cut short");
        var values = new List<Value>(count);
        int at = header;
        int tag = -1;
        for (int i = 0; i < count; i++)
        {
            int v = BinaryPrimitives.ReadUInt16LittleEndian(data[(2 + i * 2)..]);
            if ((v & 1) != 0)
            {
                tag += (v + 1) / 2;
                continue;
            }
            tag++;
            if (v != 0)
            {
                values.Add(new Value(tag, v / 2 - 1, 0, 0));
                continue;
            }
            if (data.Length - at < 4) throw new SprotoException($"{what}: a data block is cut short");
            long len = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
            at += 4;
            if (len > data.Length - at) throw new SprotoException($"{what}: a data block is cut short");
            values.Add(new Value(tag, null, at, (int)len));
            at += (int)len;
        }
        used = at;
        return values;
    }

    public static byte[] Pack(ReadOnlySpan<byte> src)
    {
        var output = new List<byte>(src.Length + src.Length / 8 + 8);
        Span<byte> chunk = stackalloc byte[8];
        int i = 0;
        while (i < src.Length)
        {
            Load(src, i, chunk);
            int nonZero = Count(chunk);
            if (nonZero == 8)
            {
                // A run of raw chunks: this one and the following ones that are nearly full.
                int groups = 1;
                while (groups < 256 && i + groups * 8 < src.Length)
                {
                    Load(src, i + groups * 8, chunk);
                    if (Count(chunk) < 6) break;
                    groups++;
                }
                output.Add(0xFF);
                output.Add((byte)(groups - 1));
                for (int k = 0; k < groups * 8; k++) output.Add(i + k < src.Length ? src[i + k] : (byte)0);
                i += groups * 8;
                continue;
            }
            byte mark = 0;
            for (int k = 0; k < 8; k++) if (chunk[k] != 0) mark |= (byte)(1 << k);
            output.Add(mark);
            for (int k = 0; k < 8; k++) if (chunk[k] != 0) output.Add(chunk[k]);
            i += 8;
        }
        return output.ToArray();
    }

    public static byte[] Unpack(ReadOnlySpan<byte> src)
    {
        var output = new List<byte>(src.Length * 2);
        int i = 0;
        while (i < src.Length)
        {
            byte mark = src[i++];
            if (mark == 0xFF)
            {
                if (i >= src.Length) throw new SprotoException("Invalid unpack stream");
                int n = (src[i++] + 1) * 8;
                if (src.Length - i < n) throw new SprotoException("Invalid unpack stream");
                for (int k = 0; k < n; k++) output.Add(src[i + k]);
                i += n;
                continue;
            }
            for (int k = 0; k < 8; k++)
            {
                if ((mark & (1 << k)) == 0)
                {
                    output.Add(0);
                    continue;
                }
                if (i >= src.Length) throw new SprotoException("Invalid unpack stream");
                output.Add(src[i++]);
            }
        }
        return output.ToArray();
    }

    private static void Load(ReadOnlySpan<byte> src, int at, Span<byte> chunk)
    {
        chunk.Clear();
        var n = Math.Min(8, src.Length - at);
        src.Slice(at, n).CopyTo(chunk);
    }

    private static int Count(ReadOnlySpan<byte> chunk)
    {
        int n = 0;
        foreach (var b in chunk) if (b != 0) n++;
        return n;
    }
}
