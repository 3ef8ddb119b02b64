using System.Buffers.Binary;
using System.Text;

namespace Kiln.Engine.Assets;

/// <summary>
/// Reads little-endian fields from a bounded span; every read checks that the bytes are there and
/// fails with an <see cref="AssetBundleFormatException"/> naming the bundle, the place and the offset.
/// </summary>
internal ref struct BundleCursor
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly string _bundle;
    private readonly int _baseOffset;

    public BundleCursor(ReadOnlySpan<byte> data, string bundle, int baseOffset)
    {
        _data = data;
        _bundle = bundle;
        _baseOffset = baseOffset;
        Position = 0;
        Where = "";
    }

    public int Position { get; private set; }

    /// <summary>What is being read, for error messages ("entry 2 'bg'").</summary>
    public string Where { get; set; }

    public readonly int Remaining => _data.Length - Position;

    private ReadOnlySpan<byte> Take(int count, string field)
    {
        if (count < 0 || count > Remaining)
            throw Error($"{field} needs {count} bytes at offset {_baseOffset + Position}, but only {Remaining} remain");
        var s = _data.Slice(Position, count);
        Position += count;
        return s;
    }

    public byte ReadByte(string field) => Take(1, field)[0];
    public ushort ReadUInt16(string field) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, field));
    public uint ReadUInt32(string field) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, field));
    public int ReadInt32(string field) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, field));
    public ulong ReadUInt64(string field) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, field));
    public float ReadSingle(string field) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, field));

    public ReadOnlySpan<byte> ReadBytes(int count, string field) => Take(count, field);

    /// <summary>A string stored as a 16-bit byte count and UTF-8 bytes; malformed UTF-8 is an error.</summary>
    public string ReadString(string field, int maxBytes)
    {
        int len = ReadUInt16(field + " length");
        if (len > maxBytes) throw Error($"{field} is {len} bytes long; at most {maxBytes} are allowed");
        var bytes = Take(len, field);
        try
        {
            return AssetBundleFormat.StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Error($"{field} is not valid UTF-8");
        }
    }

    public readonly AssetBundleFormatException Error(string problem) => new(_bundle, Where.Length == 0 ? "header" : Where, problem);
}
