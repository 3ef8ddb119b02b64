using System.Buffers.Binary;

namespace Kiln.Shell.Net;

/// <summary>
/// Cuts a byte stream into frames of a 16-bit big-endian body length and the body. Bytes of a frame
/// that has not fully arrived stay in the accumulator until the next read. One per connection; not
/// thread-safe (the socket client calls it under its connection's lock).
/// </summary>
public sealed class FrameReceiver
{
    private byte[] memStream = new byte[SocketClient.MAX_READ * 2];
    private int count;

    /// <summary>Bytes waiting for the rest of their frame.</summary>
    public int Pending => count;

    /// <summary>Appends <paramref name="bytes"/> and hands every whole frame's body to <paramref name="deliver"/>, in order.</summary>
    /// <remarks>A frame is whole once its 2 length bytes and its body have arrived, so an empty body (a frame of
    /// just the 2 length bytes) at the end of a read is delivered at once, not held back until more bytes come.</remarks>
    public void Receive(ReadOnlySpan<byte> bytes, Action<byte[]> deliver)
    {
        // Common case: nothing pending, so frames are cut straight from the read buffer.
        int offset = 0;
        ReadOnlySpan<byte> src;
        if (count == 0)
        {
            src = bytes;
        }
        else
        {
            Append(bytes);
            src = memStream.AsSpan(0, count);
        }

        while (src.Length - offset >= 2)
        {
            int n = BinaryPrimitives.ReadUInt16BigEndian(src[offset..]);
            if (src.Length - offset - 2 < n) break;
            deliver(src.Slice(offset + 2, n).ToArray());
            offset += 2 + n;
        }

        int left = src.Length - offset;
        if (count == 0)
        {
            if (left > 0) Append(bytes[offset..]);
        }
        else
        {
            if (left > 0 && offset > 0) memStream.AsSpan(offset, left).CopyTo(memStream);
            count = left;
        }
    }

    /// <summary>Drops what is pending (a new connection starts clean).</summary>
    public void Clear() => count = 0;

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (count + bytes.Length > memStream.Length)
        {
            var grown = new byte[Math.Max(count + bytes.Length, memStream.Length * 2)];
            memStream.AsSpan(0, count).CopyTo(grown);
            memStream = grown;
        }

        bytes.CopyTo(memStream.AsSpan(count));
        count += bytes.Length;
    }
}
