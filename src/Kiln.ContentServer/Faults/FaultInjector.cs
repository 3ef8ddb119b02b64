using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Kiln.ContentServer.Faults;

/// <summary>
/// A scripted <see cref="IFaultInjector"/>: faults are queued per request path and each one fires
/// for a given number of requests, in the order they were added; requests with no fault left are
/// served normally. Thread-safe; faults may be added while the server runs.
/// </summary>
/// <remarks>
/// Paths are matched exactly (ordinal) against the decoded request path without its query string,
/// such as "/1.0.4/android/ui.ab"; a path given without its leading "/" gets one.
/// </remarks>
public sealed class FaultInjector : IFaultInjector
{
    /// <summary>A count for faults that should fire on every request to their path.</summary>
    public const int Always = int.MaxValue;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, PathState> _paths = new(StringComparer.Ordinal);

    /// <summary>Answers the next <paramref name="times"/> requests for the path with the status code and a short text body.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The status code is not a final status (200 to 599), or times is not positive.</exception>
    public FaultInjector FailWith(string path, int statusCode, int times = 1)
    {
        if (statusCode is < 200 or > 599)
            throw new ArgumentOutOfRangeException(nameof(statusCode), statusCode, "A response status must be between 200 and 599.");
        return Add(path, new Fault(FaultKind.Status, times) { StatusCode = statusCode });
    }

    /// <summary>
    /// Sends the normal headers (Content-Length included) and the first <paramref name="bytes"/> bytes of
    /// the body, then closes the connection, for the next <paramref name="times"/> requests: the client
    /// sees the body end early. A body no longer than that is sent whole.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">bytes is negative, or times is not positive.</exception>
    public FaultInjector DropAfter(string path, long bytes, int times = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        return Add(path, new Fault(FaultKind.Drop, times) { Bytes = bytes });
    }

    /// <summary>
    /// Sends only the first <paramref name="bytes"/> bytes of the normal body with a Content-Length that
    /// matches them, so the response looks complete but is short, for the next <paramref name="times"/> requests.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">bytes is negative, or times is not positive.</exception>
    public FaultInjector ShortBody(string path, long bytes, int times = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        return Add(path, new Fault(FaultKind.Short, times) { Bytes = bytes });
    }

    /// <summary>Sends the normal headers and length with every body byte inverted, for the next <paramref name="times"/> requests.</summary>
    /// <exception cref="ArgumentOutOfRangeException">times is not positive.</exception>
    public FaultInjector WrongBytes(string path, int times = 1) => Add(path, new Fault(FaultKind.Invert, times));

    /// <summary>
    /// Waits <paramref name="delay"/> before answering the next <paramref name="times"/> requests normally.
    /// <see cref="Timeout.InfiniteTimeSpan"/> waits until the client gives up or the server stops;
    /// either ends the request without an answer.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The delay is negative (other than infinite), or times is not positive.</exception>
    public FaultInjector Stall(string path, TimeSpan delay, int times = 1)
    {
        if (delay < TimeSpan.Zero && delay != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A stall must not be negative.");
        return Add(path, new Fault(FaultKind.Stall, times) { Delay = delay });
    }

    /// <summary>Number of requests for the path that reached this injector, faulted or not.</summary>
    public int Hits(string path)
    {
        string key = Normalize(path);
        lock (_gate)
            return _paths.TryGetValue(key, out PathState? state) ? state.Hits : 0;
    }

    /// <summary>Number of faulted responses still queued for the path; a fault set to fire <see cref="Always"/> adds <see cref="Always"/>.</summary>
    public long Pending(string path)
    {
        string key = Normalize(path);
        lock (_gate)
            return _paths.TryGetValue(key, out PathState? state) ? state.Faults.Sum(f => (long)f.Remaining) : 0;
    }

    /// <summary>Removes every queued fault and resets the hit counts.</summary>
    public void Clear()
    {
        lock (_gate)
            _paths.Clear();
    }

    /// <inheritdoc />
    public Task InvokeAsync(HttpContext context, Func<Task> next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);

        Fault? fault = Take(context.Request.Path.Value ?? "/");
        if (fault is null)
            return next();

        switch (fault.Kind)
        {
            case FaultKind.Status:
                FaultNote.Set(context, $"status {fault.StatusCode}");
                return AnswerStatusAsync(context, fault.StatusCode);
            case FaultKind.Stall:
                FaultNote.Set(context, fault.Delay == Timeout.InfiniteTimeSpan ? "stalled" : $"stalled {fault.Delay.TotalMilliseconds:0} ms");
                return StallAsync(context, fault.Delay, next);
            case FaultKind.Drop:
                FaultNote.Set(context, $"connection closed after {fault.Bytes} body bytes", endsShort: true);
                return ServeThroughAsync(context, new FaultStream(FaultStream.Mode.Cut, fault.Bytes), next);
            case FaultKind.Short:
                FaultNote.Set(context, $"body cut to {fault.Bytes} bytes");
                return ServeShortAsync(context, fault.Bytes, next);
            case FaultKind.Invert:
                FaultNote.Set(context, "body bytes inverted");
                return ServeThroughAsync(context, new FaultStream(FaultStream.Mode.Invert, 0), next);
            default:
                return next();
        }
    }

    private FaultInjector Add(string path, Fault fault)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fault.Remaining, "times");
        string key = Normalize(path);
        lock (_gate)
        {
            if (!_paths.TryGetValue(key, out PathState? state))
                _paths[key] = state = new PathState();
            state.Faults.Enqueue(fault);
        }
        return this;
    }

    private Fault? Take(string path)
    {
        lock (_gate)
        {
            if (!_paths.TryGetValue(path, out PathState? state))
                _paths[path] = state = new PathState();
            state.Hits++;
            while (state.Faults.TryPeek(out Fault? fault))
            {
                if (fault.Remaining > 0)
                {
                    if (fault.Remaining != Always)
                        fault.Remaining--;
                    return fault;
                }
                state.Faults.Dequeue();
            }
            return null;
        }
    }

    private static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        int query = path.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
            path = path[..query];
        return path.StartsWith('/') ? path : "/" + path;
    }

    private static async Task AnswerStatusAsync(HttpContext context, int statusCode)
    {
        HttpResponse response = context.Response;
        response.StatusCode = statusCode;
        bool mayHaveBody = statusCode >= 200 && statusCode != 204 && statusCode != 304;
        if (!mayHaveBody || HttpMethods.IsHead(context.Request.Method))
            return;
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync($"Injected fault: status {statusCode}.\n", context.RequestAborted);
    }

    private static async Task StallAsync(HttpContext context, TimeSpan delay, Func<Task> next)
    {
        // A stalled request must not hold up the server's shutdown, so stopping ends it as well.
        CancellationToken stopping = context.RequestServices.GetService<IHostApplicationLifetime>()?.ApplicationStopping ?? default;
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            await Task.Delay(delay, wait.Token);
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return;
        }
        await next();
    }

    private static Task ServeShortAsync(HttpContext context, long bytes, Func<Task> next)
    {
        context.Response.OnStarting(() =>
        {
            if (context.Response.ContentLength is long length && length > bytes)
                context.Response.ContentLength = bytes;
            return Task.CompletedTask;
        });
        return ServeThroughAsync(context, new FaultStream(FaultStream.Mode.Cut, bytes), next);
    }

    private static async Task ServeThroughAsync(HttpContext context, FaultStream stream, Func<Task> next)
    {
        IHttpResponseBodyFeature original = context.Features.GetRequiredFeature<IHttpResponseBodyFeature>();
        stream.Attach(original.Stream);
        var faulty = new StreamResponseBodyFeature(stream, original);
        context.Features.Set<IHttpResponseBodyFeature>(faulty);
        try
        {
            await next();
            await faulty.CompleteAsync();
        }
        finally
        {
            context.Features.Set(original);
        }
    }

    private enum FaultKind
    {
        Status,
        Drop,
        Short,
        Invert,
        Stall,
    }

    private sealed class Fault(FaultKind kind, int times)
    {
        public FaultKind Kind { get; } = kind;
        public int Remaining { get; set; } = times;
        public int StatusCode { get; init; }
        public long Bytes { get; init; }
        public TimeSpan Delay { get; init; }
    }

    private sealed class PathState
    {
        public int Hits { get; set; }
        public Queue<Fault> Faults { get; } = new();
    }
}
