using System.Buffers.Binary;
using System.Text;
using Kiln.Lua;

namespace Kiln.Shell.Net;

/// <summary>
/// The scripts' byte buffer for message bodies: created empty for writing, or over a byte array for
/// reading. Numbers are little-endian; strings are a 16-bit unsigned UTF-8 byte count followed by the
/// bytes. Writes append at the end; reads go forward from the start.
/// </summary>
/// <remarks>
/// Every failure is an exception with a message naming the operation (a script sees it as a Lua
/// error): a read past the end, a string longer than its 16-bit count can say, a use after
/// <see cref="Close"/>. Nothing is truncated silently. Not thread-safe: one thread at a time.
/// </remarks>
public class ByteBuffer
{
    /// <summary>The longest string (in UTF-8 bytes) that <see cref="WriteString"/> can count.</summary>
    public const int MaxStringBytes = ushort.MaxValue;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private byte[] data;
    private int start;   // where this buffer's bytes begin in data (a received message shares one array per read)
    private int length;
    private int position;
    private bool closed;
    private bool shared; // data belongs to others too: copied before the first write

    /// <summary>A received message's buffer, used again for a later message once it was delivered.</summary>
    internal bool Pooled;

    /// <summary>An empty buffer to write into.</summary>
    public ByteBuffer()
    {
        data = [];
    }

    /// <summary>A buffer holding <paramref name="data"/> (not copied), read from its start.</summary>
    public ByteBuffer(byte[] data)
    {
        this.data = data ?? [];
        length = this.data.Length;
    }

    /// <summary>A buffer over <paramref name="length"/> bytes of <paramref name="data"/> from <paramref name="offset"/> (not copied;
    /// the array is copied before any write), read from their start.</summary>
    internal ByteBuffer(byte[] data, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, data.Length - offset);
        this.data = data;
        start = offset;
        this.length = length;
        shared = true;
    }

    /// <summary>Makes a delivered message's buffer the buffer of another slice (see <see cref="Pooled"/>).</summary>
    internal void Reuse(byte[] bytes, int offset, int count)
    {
        data = bytes;
        start = offset;
        length = count;
        position = 0;
        closed = false;
        shared = true;
    }

    /// <summary>Bytes held.</summary>
    public int Length => length;

    /// <summary>Bytes not yet read.</summary>
    public int Remaining => length - position;

    /// <summary>The bytes held, without a copy (valid until the next write).</summary>
    public ReadOnlySpan<byte> Span => data.AsSpan(start, length);

    /// <summary>Ends the buffer: its bytes are released and every later use fails.</summary>
    public void Close()
    {
        closed = true;
        data = [];
        start = length = position = 0;
    }

    /// <summary>Nothing is buffered apart from the bytes themselves; kept for scripts that call it.</summary>
    public void Flush() => CheckOpen("Flush");

    /// <summary>A copy of every byte held (written or given at construction).</summary>
    public byte[] ToBytes()
    {
        CheckOpen("ToBytes");
        return data.AsSpan(start, length).ToArray();
    }

    public void WriteByte(byte v) => Reserve(1, "WriteByte")[0] = v;

    /// <summary>16-bit unsigned.</summary>
    public void WriteShort(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2, "WriteShort"), v);

    public void WriteInt(int v) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4, "WriteInt"), v);

    public void WriteLong(long v) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8, "WriteLong"), v);

    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4, "WriteFloat"), v);

    public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8, "WriteDouble"), v);

    /// <summary>The UTF-8 byte count as a 16-bit unsigned number, then the bytes; null writes an empty string.</summary>
    /// <exception cref="ArgumentException">The string is longer than 65535 UTF-8 bytes.</exception>
    public void WriteString(string v)
    {
        CheckOpen("WriteString");
        v ??= "";
        int n = Utf8.GetByteCount(v);
        if (n > MaxStringBytes)
            throw new ArgumentException($"ByteBuffer.WriteString: the string is {n} UTF-8 bytes long; a string can hold at most {MaxStringBytes}.", nameof(v));
        var span = Reserve(2 + n, "WriteString");
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)n);
        Utf8.GetBytes(v, span[2..]);
    }

    /// <summary>The bytes, without a count; null writes nothing.</summary>
    public void WriteBytes(byte[] v)
    {
        CheckOpen("WriteBytes");
        if (v is null) return;
        v.CopyTo(Reserve(v.Length, "WriteBytes"));
    }

    /// <summary>The bytes of a script byte string, without a count.</summary>
    public void WriteBuffer(LuaByteBuffer strBuffer) => strBuffer.Span.CopyTo(Reserve(strBuffer.Length, "WriteBuffer"));

    public byte ReadByte() => Take(1, "ReadByte")[0];

    /// <summary>16-bit unsigned.</summary>
    public ushort ReadShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, "ReadShort"));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4, "ReadInt"));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8, "ReadLong"));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4, "ReadFloat"));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8, "ReadDouble"));

    /// <summary>A 16-bit count and that many UTF-8 bytes.</summary>
    /// <exception cref="InvalidDataException">The count or the bytes go past the end.</exception>
    public string ReadString()
    {
        CheckOpen("ReadString");
        if (Remaining < 2) throw PastEnd("ReadString", 2);
        int n = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(start + position, 2));
        if (Remaining - 2 < n)
            throw new InvalidDataException($"ByteBuffer.ReadString: the string's count says {n} bytes, but only {Remaining - 2} are left after it (at byte {position} of {length}).");
        position += 2;
        return Utf8.GetString(Take(n, "ReadString"));
    }

    /// <summary>Every byte not yet read (an empty array at the end).</summary>
    public byte[] ReadBytes()
    {
        CheckOpen("ReadBytes");
        return Take(Remaining, "ReadBytes").ToArray();
    }

    /// <summary>Every byte not yet read, as a script byte string.</summary>
    public LuaByteBuffer ReadBuffer() => new(ReadBytes());

    private Span<byte> Reserve(int n, string what)
    {
        CheckOpen(what);
        int needed = length + n;
        if (shared || start + needed > data.Length)
        {
            var grown = new byte[Math.Max(needed, Math.Max(16, length * 2))];
            data.AsSpan(start, length).CopyTo(grown);
            data = grown;
            start = 0;
            shared = false;
        }

        var span = data.AsSpan(start + length, n);
        length = needed;
        return span;
    }

    private ReadOnlySpan<byte> Take(int n, string what)
    {
        CheckOpen(what);
        if (Remaining < n) throw PastEnd(what, n);
        var span = data.AsSpan(start + position, n);
        position += n;
        return span;
    }

    private InvalidDataException PastEnd(string what, int n) =>
        new($"ByteBuffer.{what}: {n} bytes are needed at byte {position}, but the buffer ends at {length}.");

    private void CheckOpen(string what)
    {
        if (closed) throw new ObjectDisposedException(nameof(ByteBuffer), $"ByteBuffer.{what}: the buffer is closed.");
    }
}
