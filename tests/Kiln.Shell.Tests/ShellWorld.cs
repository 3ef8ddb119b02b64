using Kiln.Engine.Backend;
using Kiln.Engine.Scenes;
using Kiln.Shell.App;

namespace Kiln.Shell.Tests;

/// <summary>
/// A headless world with a fresh facade and default settings, a built-in folder holding a plain
/// "PreloadView" and a start scene with the entry node and the UI root.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    /// <summary>The client's own built-in folder in the source tree: the tests run on the shipped start
    /// scene and loading screen.</summary>
    public static readonly string ClientBuiltin = FindClientBuiltin();

    public ShellWorld(string? builtinDirectory = null, string? dataDirectory = null, int width = 540, int height = 960)
    {
        AppFacade.ResetApplication();
        ProductSettings.Current = new ProductSettings { AppID = "com.kiln.test", AppChannel = "test", KEY = ":Vtr5064#pq93051[#[wemxoturgcwe]]" };
        Root = Path.Combine(Path.GetTempPath(), "kiln-shell-" + Guid.NewGuid().ToString("N"));
        var builtin = builtinDirectory ?? ClientBuiltin;
        Directory.CreateDirectory(Path.Combine(Root, "packaged"));
        Headless = new HeadlessWorld(width: width, height: height, dataDirectory: dataDirectory ?? Path.Combine(Root, "data"), packagedDirectory: Path.Combine(Root, "packaged"), builtinDirectory: builtin);
        Kiln.Engine.Scenes.Resources.ClearCache();
        Headless.World.Scenes.AddFile(Path.Combine(builtin, "scenes", "start.json"));
    }

    public string Root { get; }
    public HeadlessWorld Headless { get; }

    public void Step(int frames = 1) => Headless.Steps(frames);

    private static string FindClientBuiltin()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Kiln.Client", "builtin");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("The client's built-in folder (src/Kiln.Client/builtin) was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        Headless.Dispose();
        AppFacade.Reset();
        ProductSettings.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
