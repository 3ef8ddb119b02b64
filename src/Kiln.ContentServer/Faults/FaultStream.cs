using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace Kiln.ContentServer.Faults;

/// <summary>
/// A response body that damages what passes through it: stops after a number of bytes and drops
/// the connection, silently discards everything after a number of bytes, or inverts every byte.
/// </summary>
internal sealed class FaultStream(HttpContext context, FaultStream.Mode mode, long limit) : Stream
{
    internal enum Mode
    {
        Drop,
        Truncate,
        Invert,
    }

    private Stream? _inner;
    private long _written;

    /// <summary>True once the connection has been dropped; later writes are discarded.</summary>
    public bool Dropped { get; private set; }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public void Attach(Stream inner) => _inner = inner;

    private Stream Inner => _inner ?? throw new InvalidOperationException("The fault stream has no response body to write to.");

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (Dropped || buffer.IsEmpty)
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
        if (buffer.Length <= room)
        {
            _written += buffer.Length;
            await Inner.WriteAsync(buffer, cancellationToken);
            return;
        }
        if (room > 0)
        {
            _written += room;
            await Inner.WriteAsync(buffer[..(int)room], cancellationToken);
        }
        if (mode == Mode.Truncate)
            return;

        // Make sure the part before the break has left the server before the connection goes.
        await Inner.FlushAsync(cancellationToken);
        Dropped = true;
        context.Abort();
        throw new OperationCanceledException("The connection was dropped by an injected fault.");
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override Task FlushAsync(CancellationToken cancellationToken) =>
        Dropped ? Task.CompletedTask : Inner.FlushAsync(cancellationToken);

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
