using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kiln.ContentServer.Faults;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Kiln.ContentServer.Pipeline;

/// <summary>
/// The server's own request handling around the static file middleware: the request log,
/// the refusal of bad methods and paths, config.txt rewriting and the final 404.
/// </summary>
internal sealed class ContentPipeline(string root, Action<string> log)
{
    /// <summary>Largest config.txt the server rewrites; anything bigger is not a configuration file.</summary>
    public const int MaxConfigBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Requests whose body a fault cut short on purpose, by trace identifier, until they complete.
    private readonly ConcurrentDictionary<string, byte> _cutOnPurpose = new(StringComparer.Ordinal);

    /// <summary>True while the request with this trace identifier is one a fault cut short on purpose.</summary>
    public bool IsCutOnPurpose(string traceIdentifier) => _cutOnPurpose.ContainsKey(traceIdentifier);

    /// <summary>Outermost step: counts the body, sets the caching policy, turns failures into 500 and writes the log line.</summary>
    public async Task LogAsync(HttpContext context, RequestDelegate next)
    {
        long started = Stopwatch.GetTimestamp();
        var body = new CountingResponseBody(context.Features.GetRequiredFeature<IHttpResponseBodyFeature>());
        context.Features.Set<IHttpResponseBodyFeature>(body);
        // Every answer may change with the next content build; clients must revalidate.
        context.Response.Headers.CacheControl = "no-cache";

        string? failure = null;
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away (or a fault dropped it); nothing left to answer.
        }
        catch (Exception ex)
        {
            failure = ex.GetType().Name + ": " + ex.Message;
            if (context.Response.HasStarted)
            {
                context.Abort();
            }
            else
            {
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                context.Response.Headers.CacheControl = "no-cache";
                await WriteTextAsync(context, "Internal server error.\n");
            }
        }

        string? fault = FaultNote.Description(context);
        if (fault is not null && FaultNote.EndsShort(context))
        {
            string id = context.TraceIdentifier;
            _cutOnPurpose[id] = 0;
            context.Response.OnCompleted(() =>
            {
                _cutOnPurpose.TryRemove(id, out _);
                return Task.CompletedTask;
            });
        }

        HttpRequest request = context.Request;
        var line = new StringBuilder(96)
            .Append(request.Method).Append(' ')
            .Append(Printable(request.Path.Value)).Append(Printable(request.QueryString.Value)).Append(' ')
            .Append(context.Response.StatusCode).Append(' ')
            .Append(body.Bytes).Append(" B ")
            .Append(Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms");
        if (fault is not null)
            line.Append(" [fault: ").Append(fault).Append(']');
        if (context.RequestAborted.IsCancellationRequested)
            line.Append(" (connection closed)");
        if (failure is not null)
            line.Append(" failed: ").Append(failure);
        log(line.ToString());
    }

    /// <summary>
    /// Refuses anything but GET and HEAD and any path that could leave the root, and hides dot-files
    /// and dot-folders, before a file is touched.
    /// </summary>
    public async Task CheckAsync(HttpContext context, RequestDelegate next)
    {
        string method = context.Request.Method;
        if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
            await WriteTextAsync(context, $"Method {method} is not allowed; use GET or HEAD.\n");
            return;
        }

        if (RequestPathRules.Check(context.Request.Path) is string reason)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await WriteTextAsync(context, $"Bad request path: {reason}.\n");
            return;
        }

        if (RequestPathRules.IsHidden(context.Request.Path))
        {
            await NotFoundAsync(context);
            return;
        }

        // Only byte ranges exist; a range in any other unit must be ignored, and the file middleware would not.
        string? range = context.Request.Headers.Range;
        if (range is not null && !range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
            context.Request.Headers.Remove("Range");

        await next(context);
    }

    /// <summary>Answers "/&lt;version&gt;/config.txt" with its ASSET and DATA lines pointing at this server.</summary>
    public async Task ConfigAsync(HttpContext context, RequestDelegate next)
    {
        if (!RequestPathRules.IsVersionConfig(context.Request.Path, out string version))
        {
            await next(context);
            return;
        }

        string path = Path.Join(root, version, RequestPathRules.ConfigFileName);
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            await next(context);
            return;
        }

        string relative = version + "/" + RequestPathRules.ConfigFileName;
        if (file.Length > MaxConfigBytes)
        {
            await FailConfigAsync(context, $"{relative} is {file.Length} bytes, more than the {MaxConfigBytes} a config file may have");
            return;
        }

        byte[] raw = await File.ReadAllBytesAsync(path, context.RequestAborted);
        ReadOnlySpan<byte> bom = Encoding.UTF8.Preamble;
        bool hasBom = raw.AsSpan().StartsWith(bom);
        string text;
        try
        {
            text = StrictUtf8.GetString(raw.AsSpan(hasBom ? bom.Length : 0));
        }
        catch (DecoderFallbackException ex)
        {
            await FailConfigAsync(context, $"{relative} is not valid UTF-8 (byte {ex.Index + (hasBom ? bom.Length : 0)})");
            return;
        }

        string server = "http://127.0.0.1:" + context.Connection.LocalPort.ToString(CultureInfo.InvariantCulture);
        string rewritten = ConfigRewriter.Rewrite(text, server, version);
        byte[] bytes = hasBom ? [.. bom, .. StrictUtf8.GetBytes(rewritten)] : StrictUtf8.GetBytes(rewritten);

        HttpResponse response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = bytes.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
            await response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    /// <summary>Last step: whatever no one served does not exist. Directories are never listed.</summary>
    public Task NotFoundAsync(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return WriteTextAsync(context, "Not found.\n");
    }

    private async Task FailConfigAsync(HttpContext context, string problem)
    {
        log("Cannot serve config: " + problem + ".");
        context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        await WriteTextAsync(context, "Cannot serve config: " + problem + ".\n");
    }

    /// <summary>The text with control characters percent-encoded, so a crafted path cannot forge or break log lines.</summary>
    private static string? Printable(string? text)
    {
        if (text is null || !text.Any(char.IsControl))
            return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (char.IsControl(c))
                escaped.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else
                escaped.Append(c);
        }
        return escaped.ToString();
    }

    private static Task WriteTextAsync(HttpContext context, string text)
    {
        HttpResponse response = context.Response;
        response.ContentType = "text/plain; charset=utf-8";
        byte[] bytes = StrictUtf8.GetBytes(text);
        response.ContentLength = bytes.Length;
        return HttpMethods.IsHead(context.Request.Method)
            ? Task.CompletedTask
            : response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }
}
