using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.Client.Tests.Support;

/// <summary>
/// The client's world as the program builds it, on the backend a test gives and with a hand-driven clock:
/// the client's own built-in folder (copied beside this assembly, as beside the program), a fresh facade
/// and settings, and the start scene added. The configuration server is an address where nothing
/// listens, so once started the sequence stays at its first stage and the loading screen shows what the
/// test hands it. Build, use and dispose it on one thread.
/// </summary>
public sealed class ClientWorld : IDisposable
{
    public static string Builtin { get; } = Path.Combine(AppContext.BaseDirectory, "builtin");

    public ClientWorld(IPlatformBackend backend)
    {
        if (!File.Exists(Path.Combine(Builtin, "scenes", "start.json")))
            throw new DirectoryNotFoundException($"The client's built-in folder with scenes/start.json is not beside the tests: {Builtin}");
        AppFacade.ResetApplication();
        Kiln.Engine.HarfBuzz.HarfBuzzShaper.Install();
        ProductSettings.Current = new ProductSettings { AppID = "com.kiln.test", AppChannel = "test", ConfigURI = "http://127.0.0.1:9", KEY = "kiln client tests" };
        Root = Path.Combine(Path.GetTempPath(), "kiln-client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "packaged"));
        World = new World(backend, Clock, new EngineOptions
        {
            DataDirectory = Path.Combine(Root, "data"),
            PackagedDirectory = Path.Combine(Root, "packaged"),
            BuiltinDirectory = Builtin,
            ApplicationIdentifier = "com.kiln.test",
        });
        Preferences.Reset();
        Kiln.Engine.Scenes.Resources.ClearCache();
        World.Scenes.AddFile(Path.Combine(Builtin, "scenes", "start.json"));
    }

    public string Root { get; }
    public ManualClock Clock { get; } = new();
    public World World { get; }

    /// <summary>Loads the start scene and runs its first frame: the facade starts and the loading screen is up.</summary>
    public PreloadView Start()
    {
        Assert.True(World.Scenes.LoadSceneNow(0), "The start scene did not load.");
        Step();
        var mediator = AppFacade.Instance.RetrieveMediator(PreloadMediator.NAME) as PreloadMediator;
        Assert.NotNull(mediator);
        return mediator.View;
    }

    /// <summary>Runs frames of 1/60 s each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(1.0 / 60);
            World.RunFrame();
        }
    }

    public void Dispose()
    {
        World.Dispose();
        AppFacade.Reset();
        ProductSettings.Reset();
        Preferences.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
