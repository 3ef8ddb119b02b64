using Kiln.ContentBuilder;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.Client;

/// <summary>
/// Where the client's content comes from. In a source tree (a folder with Kiln.slnx and game/ above the
/// executable) the sample game is built into build/content when missing or out of date (the builder
/// rewrites only what changed); otherwise the packaged tree shipped beside the executable is used.
/// Unless a configuration address is given, the content server is started inside the client.
/// </summary>
public sealed class ContentSetup : IAsyncDisposable
{
    private ContentServer.ContentServer? _server;

    public string PackagedDirectory { get; private set; } = "";
    public string? ServerRoot { get; private set; }
    public string ConfigUri { get; private set; } = "";

    /// <summary>The build of a content folder that this run made or checked; null when the content came ready-made.</summary>
    public ContentBuildOptions? Build { get; private set; }

    /// <summary>True when the content server runs inside the client (so that a rebuilt folder is served at once).</summary>
    public bool ServesContent => _server is not null;

    public static async Task<ContentSetup> PrepareAsync(ClientOptions options)
    {
        var setup = new ContentSetup();
        string? content = options.Packaged is null ? options.Content ?? FindSourceContent() : null;
        if (options.Packaged is not null)
        {
            setup.PackagedDirectory = Path.GetFullPath(options.Packaged);
        }
        else if (content is not null)
        {
            var build = ContentBuildStep.OptionsFor(content, options.BuildDir);
            ContentBuildStep.Prepare(build, options.SkipBuild);
            setup.Build = build;
            setup.PackagedDirectory = Path.Combine(Path.GetFullPath(build.OutputDirectory), "packaged");
            setup.ServerRoot = Path.Combine(Path.GetFullPath(build.OutputDirectory), "server");
        }
        else
        {
            setup.PackagedDirectory = Path.Combine(AppContext.BaseDirectory, "packaged");
            var shipped = Path.Combine(AppContext.BaseDirectory, "content");
            if (Directory.Exists(shipped)) setup.ServerRoot = shipped;
        }

        var settings = ProductSettings.Load(Path.Combine(setup.PackagedDirectory, ProductSettings.FileName));
        var configUri = (options.ConfigUri ?? settings.ConfigURI).TrimEnd('/');
        if (configUri.Length == 0)
        {
            if (setup.ServerRoot is null)
                throw new InvalidOperationException("No configuration address is set and there is no content to serve: pass --config URI.");
            setup._server = await ContentServer.ContentServer.StartAsync(new ContentServer.ContentServerOptions
            {
                Root = setup.ServerRoot,
                Port = options.ContentPort,
                Log = line => EngineLog.Info("[content] " + line),
            }).ConfigureAwait(false);
            configUri = setup._server.BaseAddress;
            EngineLog.Info($"Content server serving '{setup.ServerRoot}' at {configUri}/");
        }
        setup.ConfigUri = configUri;
        ProductSettings.Current = settings.WithConfigURI(configUri);
        return setup;
    }

    /// <summary>The game/ folder of the source tree the executable was built from, or null.</summary>
    private static string? FindSourceContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx")) && File.Exists(Path.Combine(dir.FullName, "game", "assetconfig.txt")))
                return Path.Combine(dir.FullName, "game");
        }
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync().ConfigureAwait(false);
    }
}
