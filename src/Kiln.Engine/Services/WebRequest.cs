using System.Net;
using System.Net.Http.Headers;

namespace Kiln.Engine.Services;

/// <summary>
/// Web requests on one shared HttpClient. Every call returns at once with an operation that completes
/// in the background. Each call keeps the limits it is given (<see cref="TransferLimits.Default"/> when none is):
/// a response that stalls for its idle time-out, trickles below its lowest rate or grows past its memory limit
/// fails with an error.
/// </summary>
public static class WebRequest
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxConnectionsPerServer = 16,
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>GET into memory; read the result as <see cref="WebRequestOperation.Text"/> or <see cref="WebRequestOperation.Bytes"/>.</summary>
    public static WebRequestOperation Get(string url, TransferLimits? limits = null)
    {
        var op = new WebRequestOperation(url);
        _ = Task.Run(() => RunAsync(op, HttpMethod.Get, null, null, limits ?? TransferLimits.Default));
        return op;
    }

    /// <summary>GET streamed to a file: the body goes to "<paramref name="path"/>.part" and is moved to
    /// <paramref name="path"/> only when complete, so no reader ever sees half a file. On failure the
    /// partial file is removed and an existing file at <paramref name="path"/> is left as it was; no memory limit applies.</summary>
    public static WebRequestOperation GetFile(string url, string path, TransferLimits? limits = null)
    {
        var op = new WebRequestOperation(url);
        _ = Task.Run(() => RunAsync(op, HttpMethod.Get, null, path, limits ?? TransferLimits.Default));
        return op;
    }

    /// <summary>POST of a body (form fields or raw bytes) into memory.</summary>
    public static WebRequestOperation Post(string url, HttpContent content, TransferLimits? limits = null)
    {
        var op = new WebRequestOperation(url);
        _ = Task.Run(() => RunAsync(op, HttpMethod.Post, content, null, limits ?? TransferLimits.Default));
        return op;
    }

#pragma warning disable CA2000 // the request takes the content and disposes it with itself
    public static WebRequestOperation Post(string url, IEnumerable<KeyValuePair<string, string>> form) => Post(url, new FormUrlEncodedContent(form));

    public static WebRequestOperation Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        var content = new ByteArrayContent(body);
#pragma warning restore CA2000
        content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        return Post(url, content);
    }

    private static async Task RunAsync(WebRequestOperation op, HttpMethod method, HttpContent? content, string? filePath, TransferLimits limits)
    {
        string? part = filePath is null ? null : filePath + ".part";
        int code = 0;
        try
        {
            using var request = new HttpRequestMessage(method, op.Url) { Content = content };
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(op.Cancel.Token);
            idle.CancelAfter(limits.IdleTimeout);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                op.Complete(code, null, $"HTTP/1.1 {code} {response.ReasonPhrase}");
                return;
            }
            long? length = response.Content.Headers.ContentLength;
            if (length.HasValue) op.SetTotal(length.Value);
            long limit = limits.MaxMemoryBytes;
            if (part is null && length > limit)
            {
                op.Complete(code, null, TooLarge(length.Value, limit));
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            // The announced length only sizes the first buffer up to a modest amount: it is the server's word.
            Stream sink = part is null
                ? new MemoryStream(length is > 0 ? (int)Math.Min(length.Value, 1 << 20) : 0)
                : OpenPart(part);
            byte[] buffer = new byte[81920];
            var rate = new TransferRateGuard(limits);
            await using (sink.ConfigureAwait(false))
            {
                while (true)
                {
                    idle.CancelAfter(limits.IdleTimeout);
                    int n = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                    if (n == 0) break;
                    if (part is null && sink.Length + n > limit)
                    {
                        op.Complete(code, null, TooLarge(sink.Length + n, limit));
                        return;
                    }
                    await sink.WriteAsync(buffer.AsMemory(0, n), idle.Token).ConfigureAwait(false);
                    op.AddReceived(n);
                    rate.Add(n);
                }
                if (length.HasValue && op.BytesReceived != length.Value)
                    throw new IOException($"the body ended after {op.BytesReceived} of {length.Value} bytes");
                if (part is null)
                {
                    op.Complete(code, ((MemoryStream)sink).ToArray(), null);
                    return;
                }
                await sink.FlushAsync(idle.Token).ConfigureAwait(false);
            }
            File.Move(part, filePath!, overwrite: true);
            op.Complete(code, null, null);
        }
        catch (Exception ex)
        {
            // Whatever goes wrong, the request completes: a caller waits for it.
            if (part is not null) TryDelete(part);
            string reason = ex is OperationCanceledException
                ? (op.Cancel.IsCancellationRequested ? "Request aborted" : $"Request timed out: no data for {limits.IdleTimeout.TotalSeconds:0} s")
                : ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message;
            op.Complete(code, null, reason);
        }
    }

    private static string TooLarge(long bytes, long limit) =>
        $"The response is too large to hold in memory: {bytes} bytes, the limit is {limit}";

    private static FileStream OpenPart(string part)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(part))!);
        return new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
