using System.Buffers;

namespace Kiln.ContentServer.Faults;

/// <summary>
/// A response body that damages what passes through it: either passes only the first bytes and
/// discards the rest, or inverts every byte.
/// </summary>
/// <remarks>
/// A cut body under the original Content-Length is how a connection is dropped mid-body: the
/// hosting layer sees the body fall short and closes the connection after sending what it has, so
/// the client reliably receives exactly the bytes before the break. Aborting the connection
/// instead could overtake bytes not yet on the wire.
/// </remarks>
internal sealed class FaultStream(FaultStream.Mode mode, long limit) : Stream
{
    internal enum Mode
    {
        Cut,
        Invert,
    }

    private Stream? _inner;
    private long _written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public void Attach(Stream inner) => _inner = inner;

    private Stream Inner => _inner ?? throw new InvalidOperationException("The fault stream has no response body to write to.");

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (buffer.IsEmpty)
            return;

        if (mode == Mode.Invert)
        {
            byte[] copy = ArrayPool<byte>.Shared.Rent(buffer.Length);
            try
            {
                ReadOnlySpan<byte> source = buffer.Span;
                for (int i = 0; i < source.Length; i++)
                    copy[i] = (byte)~source[i];
                await Inner.WriteAsync(copy.AsMemory(0, buffer.Length), cancellationToken);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(copy);
            }
            return;
        }

        long room = limit - _written;
        if (room <= 0)
            return;
        int count = (int)Math.Min(room, buffer.Length);
        _written += count;
        await Inner.WriteAsync(buffer[..count], cancellationToken);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(cancellationToken);

    public override void Flush()
    {
        // Response bodies are written asynchronously; a synchronous flush has nothing of ours to push.
    }

    public override void Write(byte[] buffer, int offset, int count) =>
        throw new NotSupportedException("The fault stream supports asynchronous writes only.");

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
