using Kiln.ContentServer.Faults;

namespace Kiln.ContentServer;

/// <summary>
/// Settings of a <see cref="ContentServer"/>. Read once by <see cref="ContentServer.StartAsync"/>;
/// changing them afterwards has no effect on a running server.
/// </summary>
public sealed class ContentServerOptions
{
    /// <summary>
    /// Directory whose files are served. Relative paths are resolved against the current directory.
    /// It must exist when the server starts.
    /// </summary>
    public required string Root { get; init; }

    /// <summary>
    /// TCP port on 127.0.0.1 to listen on, 0 to 65535. 0 lets the system pick a free port;
    /// <see cref="ContentServer.Port"/> tells which one it picked.
    /// </summary>
    public int Port { get; init; }

    /// <summary>
    /// Receives one line per request (method, path with query, status, bytes sent, elapsed
    /// milliseconds) and the server's own warnings and errors. It is called on request threads,
    /// possibly several at once, so it must be thread-safe. Null writes to the console.
    /// </summary>
    public Action<string>? Log { get; init; }

    /// <summary>
    /// Optional hook that sees every well-formed GET or HEAD request before it is served and may
    /// answer it differently (an error status, a broken or altered body, a delay). Null serves
    /// everything normally. See <see cref="FaultInjector"/> for a ready-made one.
    /// </summary>
    public IFaultInjector? Faults { get; init; }
}
