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

    /// <summary>Appends <paramref name="bytes"/> and adds every whole frame's body to <paramref name="messages"/>, in order.</summary>
    /// <remarks>A frame is whole once its 2 length bytes and its body have arrived, so an empty body (a frame of
    /// just the 2 length bytes) at the end of a read is delivered at once, not held back until more bytes come.
    /// The bodies of one call share one new array: a message costs its <see cref="ByteBuffer"/> and its bytes.</remarks>
    public void Receive(ReadOnlySpan<byte> bytes, List<ByteBuffer> messages) => Receive(bytes, messages, null);

    /// <summary>As <see cref="Receive(ReadOnlySpan{byte}, List{ByteBuffer})"/>, taking the messages' buffers from
    /// <paramref name="spare"/> (delivered ones handed back) while it has any.</summary>
    internal void Receive(ReadOnlySpan<byte> bytes, List<ByteBuffer> messages, List<ByteBuffer>? spare)
    {
        // Common case: nothing pending, so frames are cut straight from the read buffer.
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

        // First the extent of the whole frames and their total body size, then one copy of the bodies.
        int end = 0, total = 0, frames = 0;
        while (src.Length - end >= 2)
        {
            int n = BinaryPrimitives.ReadUInt16BigEndian(src[end..]);
            if (src.Length - end - 2 < n) break;
            end += 2 + n;
            total += n;
            frames++;
        }

        if (frames > 0)
        {
            var bodies = total == 0 ? [] : new byte[total];
            int at = 0, offset = 0;
            while (at < end)
            {
                int n = BinaryPrimitives.ReadUInt16BigEndian(src[at..]);
                src.Slice(at + 2, n).CopyTo(bodies.AsSpan(offset));
                ByteBuffer message;
                if (spare is { Count: > 0 })
                {
                    message = spare[^1];
                    spare.RemoveAt(spare.Count - 1);
                    message.Reuse(bodies, offset, n);
                }
                else
                {
                    message = new ByteBuffer(bodies, offset, n) { Pooled = spare is not null };
                }

                messages.Add(message);
                offset += n;
                at += 2 + n;
            }
        }

        int left = src.Length - end;
        if (count == 0)
        {
            if (left > 0) Append(bytes[end..]);
        }
        else
        {
            if (left > 0 && end > 0) memStream.AsSpan(end, left).CopyTo(memStream);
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
