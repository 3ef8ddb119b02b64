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
    private GameServer.GameServer? _game;

    /// <summary>The configuration key that tells the scripts the game server's "host:port".</summary>
    public const string GameServerKey = "GAMESERVER";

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
        setup.StartGameServer(options);
        ProductSettings.Current = settings.WithConfigURI(configUri);
        return setup;
    }

    /// <summary>Starts the sample game server on loopback unless another one is named, and tells the scripts its
    /// address (and the command line's other configuration values) through the configuration.</summary>
    private void StartGameServer(ClientOptions options)
    {
        string address;
        if (options.GameServer is not null)
        {
            address = options.GameServer;
        }
        else
        {
            try
            {
                _game = GameServer.GameServer.Start(new GameServer.GameServerOptions { Port = options.GamePort, Log = static line => EngineLog.Info("[game] " + line) });
            }
            catch (System.Net.Sockets.SocketException ex)
            {
                throw new InvalidOperationException($"The game server could not listen on port {options.GamePort}: {ex.Message}", ex);
            }

            address = _game.Address;
            EngineLog.Info($"Game server listening at {address}");
        }

        Config.SetLocal(GameServerKey, address);
        foreach (var (key, value) in options.ConfigValues) Config.SetLocal(key, value);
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
        if (_game is not null) await _game.DisposeAsync().ConfigureAwait(false);
        if (_server is not null) await _server.DisposeAsync().ConfigureAwait(false);
    }
}
