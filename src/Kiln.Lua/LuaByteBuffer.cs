namespace Kiln.Lua;

/// <summary>
/// A byte array and a length, handed to scripts as a Lua byte string (the first <see cref="Length"/>
/// bytes of <see cref="Buffer"/>, copied by Lua). Pushing it allocates nothing on the .NET heap.
/// </summary>
public readonly struct LuaByteBuffer : IEquatable<LuaByteBuffer>
{
    /// <summary>Wraps the whole array.</summary>
    public LuaByteBuffer(byte[] buffer) : this(buffer, buffer?.Length ?? 0)
    {
    }

    /// <summary>Wraps the first <paramref name="length"/> bytes of <paramref name="buffer"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The length is negative or past the array.</exception>
    public LuaByteBuffer(byte[] buffer, int length)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        Buffer = buffer;
        Length = length;
    }

    /// <summary>The bytes; null only for <c>default</c>, which pushes as an empty string.</summary>
    public byte[]? Buffer { get; }

    /// <summary>How many bytes of <see cref="Buffer"/> are passed.</summary>
    public int Length { get; }

    /// <summary>The passed bytes.</summary>
    public ReadOnlySpan<byte> Span => Buffer is null ? default : Buffer.AsSpan(0, Length);

    /// <inheritdoc />
    public bool Equals(LuaByteBuffer other) => ReferenceEquals(Buffer, other.Buffer) && Length == other.Length;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is LuaByteBuffer other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Buffer, Length);

    /// <summary>Same array and length.</summary>
    public static bool operator ==(LuaByteBuffer left, LuaByteBuffer right) => left.Equals(right);

    /// <summary>Different array or length.</summary>
    public static bool operator !=(LuaByteBuffer left, LuaByteBuffer right) => !left.Equals(right);
}
