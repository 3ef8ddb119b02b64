using System.Net;
using Kiln.ContentServer.Faults;
using Kiln.ContentServer.Pipeline;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kiln.ContentServer;

/// <summary>
/// An HTTP server on 127.0.0.1 that serves a content tree to the client: files byte for byte with
/// range requests, and each "&lt;version&gt;/config.txt" with its ASSET (and relative DATA) address
/// pointing back at this server. Query strings are ignored for file lookup, paths that would
/// leave the root are refused, directories are not listed, and every answer carries
/// "Cache-Control: no-cache". Usable inside another process; start it with <see cref="StartAsync"/>.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    /// <summary>How long a stop waits for requests in progress before it cuts their connections.</summary>
    private static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(5);

    private readonly WebApplication _app;
    private readonly PhysicalFileProvider _files;
    private readonly Lock _gate = new();
    private Task? _stopping;
    private bool _disposed;

    private ContentServer(WebApplication app, PhysicalFileProvider files, string root, int port)
    {
        _app = app;
        _files = files;
        Root = root;
        Port = port;
        BaseAddress = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Full path of the directory being served.</summary>
    public string Root { get; }

    /// <summary>The port the server listens on (the one picked by the system when 0 was asked for).</summary>
    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseAddress { get; }

    /// <summary>
    /// Starts a server and returns once it accepts connections.
    /// </summary>
    /// <exception cref="ArgumentException">The root is empty.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The port is not between 0 and 65535.</exception>
    /// <exception cref="DirectoryNotFoundException">The root does not exist or is not a directory.</exception>
    /// <exception cref="IOException">The port is already in use, or cannot be listened on.</exception>
    public static async Task<ContentServer> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.Root))
            throw new ArgumentException("The content root must be given.", nameof(options));
        if (options.Port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
            throw new ArgumentOutOfRangeException(nameof(options), options.Port, $"The port must be between 0 and 65535 (0 picks a free one); {options.Port} is not.");

        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.Root));
        if (File.Exists(root))
            throw new DirectoryNotFoundException($"The content root '{root}' is a file, not a directory.");
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"The content root '{root}' does not exist.");

        Action<string> log = options.Log ?? Console.WriteLine;
        var files = new PhysicalFileProvider(root, ExclusionFilters.Sensitive);
        WebApplication? app = null;
        try
        {
            app = Build(root, options.Port, log, files, options.Faults);
            await app.StartAsync(cancellationToken);
            int port = ListeningPort(app);
            return new ContentServer(app, files, root, port);
        }
        catch (IOException ex) when (IsAddressInUse(ex))
        {
            await DisposeQuietlyAsync(app, files);
            throw new IOException($"Cannot listen on 127.0.0.1:{options.Port}: the port is already in use.", ex);
        }
        catch
        {
            await DisposeQuietlyAsync(app, files);
            throw;
        }
    }

    /// <summary>
    /// Stops accepting connections and waits (a few seconds at most) for requests in progress.
    /// Safe to call more than once and from several threads; later calls wait for the first.
    /// </summary>
    public Task StopAsync(CancellationToken cancellationToken = default)
    {
        lock (_gate)
            return _stopping ??= _app.StopAsync(cancellationToken);
    }

    /// <summary>Stops the server if it runs and releases it. Safe to call more than once.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
        }
        await _app.DisposeAsync();
        _files.Dispose();
    }

    private static WebApplication Build(string root, int port, Action<string> log, PhysicalFileProvider files, IFaultInjector? faults)
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ContentServer).Assembly.GetName().Name,
            ContentRootPath = root,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, port);
        });
        var pipeline = new ContentPipeline(root, log);
        // Made by the host's services, which dispose it with the host.
        builder.Services.AddSingleton<ILoggerProvider>(_ => new SinkLoggerProvider(log, pipeline.IsCutOnPurpose));
        // The request log line already shows a 416 or an aborted send; the middleware's own warnings would repeat it.
        builder.Logging.AddFilter("Microsoft.AspNetCore.StaticFiles", LogLevel.Error);
        // A failed start is thrown to the caller with its reason; the host's own report of it would be a second copy.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownGrace);

        WebApplication app = builder.Build();
        app.Use(pipeline.LogAsync);
        app.Use(pipeline.CheckAsync);
        if (faults is not null)
            app.Use((context, next) => faults.InvokeAsync(context, () => next(context)));
        app.Use(pipeline.ConfigAsync);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        app.Run(pipeline.NotFoundAsync);
        return app;
    }

    private static int ListeningPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        string? address = addresses?.Addresses.FirstOrDefault();
        if (address is null || !Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
            throw new InvalidOperationException("The server started but did not report the address it listens on.");
        return uri.Port;
    }

    private static bool IsAddressInUse(Exception ex)
    {
        for (Exception? e = ex; e is not null; e = e.InnerException)
        {
            if (e is AddressInUseException)
                return true;
        }
        return false;
    }

    private static async Task DisposeQuietlyAsync(WebApplication? app, PhysicalFileProvider files)
    {
        if (app is not null)
            await app.DisposeAsync();
        files.Dispose();
    }
}
