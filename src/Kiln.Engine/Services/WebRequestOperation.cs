using System.Text;

namespace Kiln.Engine.Services;

/// <summary>
/// One web request running in the background. The main thread polls <see cref="IsDone"/> (or a step
/// task yields the operation); the results are valid once it is done. A network or HTTP failure is
/// reported in <see cref="Error"/> as text; nothing is thrown.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The token source is only ever cancelled (no timer, no wait handle), so it holds nothing to free; operations are handed to scripts, which never dispose them.")]
public sealed class WebRequestOperation : IAsyncOperation
{
    private volatile bool _done;
    private long _bytesReceived;
    private long _totalBytes = -1;
    internal readonly CancellationTokenSource Cancel = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal WebRequestOperation(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Completes when the request does (whatever its outcome), for work off the frame thread that
    /// awaits it instead of looking once per frame.</summary>
    public Task Completion => _completion.Task;

    /// <summary>Null on success; otherwise the network error or "HTTP 500 Internal Server Error" style text.</summary>
    public string? Error { get; private set; }

    /// <summary>HTTP status code, or 0 when no response came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The body, for requests that keep it in memory.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => Bytes is null ? "" : Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? Bytes.AsSpan(3) : Bytes);

    /// <summary>Body bytes received so far; safe to read from any thread while the request runs.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    /// <summary>Body length announced by the server, or -1.</summary>
    public long TotalBytes => Interlocked.Read(ref _totalBytes);

    public float Progress => _done ? 1f : TotalBytes > 0 ? (float)BytesReceived / TotalBytes : 0f;

    /// <summary>Stops the request; it completes with an error.</summary>
    public void Abort() => Cancel.Cancel();

    internal void AddReceived(long n) => Interlocked.Add(ref _bytesReceived, n);

    internal void SetTotal(long n) => Interlocked.Exchange(ref _totalBytes, n);

    internal void Complete(int code, byte[]? bytes, string? error)
    {
        ResponseCode = code;
        Bytes = bytes;
        Error = error;
        _done = true;
        _completion.TrySetResult();
    }
}
