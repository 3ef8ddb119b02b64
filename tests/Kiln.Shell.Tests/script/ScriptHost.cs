using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Shell.App;
using Kiln.Shell.Resources;
using Kiln.Shell.Script;
using Kiln.Shell.Tests.Resources;

namespace Kiln.Shell.Tests.Script;

/// <summary>
/// A shell world with an entry node in the facade, ready for a script host: either over the sample
/// game built and installed into the cache directory (the real bundle path), or over plain script
/// files in a folder (for tests about the host rather than the loading).
/// </summary>
internal sealed class ScriptHost : IDisposable
{
    public ScriptHost()
    {
        Log = new LogCapture();
        W = new ShellWorld();
        AppConst.AppVersion = "1.0.4";
        AppConst.IsDebug = false;
        AssetBundle.UnloadAllAssetBundles(false);
        Main = new Node("GameManager");
        AppFacade.Instance.mMainObject = Main;
    }

    public LogCapture Log { get; }
    public ShellWorld W { get; }
    public Node Main { get; }
    public AppFacade Facade => AppFacade.Instance;
    public World World => W.Headless.World;

    /// <summary>Copies the server's platform and data folders into the cache directory (what an update leaves there)
    /// and starts an asset manager on them. <paramref name="skip"/> leaves files out.</summary>
    public AssetManager InstallSample(BuiltSample sample, Func<string, bool>? skip = null)
    {
        var cache = AppConst.CachePath;
        foreach (var dir in new[] { sample.PlatformDir, sample.DataDir })
        {
            foreach (var (name, bytes) in ResourceFixtures.ReadTree(dir))
            {
                if (skip?.Invoke(name) == true) continue;
                var path = Path.Combine(cache, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
        }

        var assets = Facade.AddManager<AssetManager>();
        assets.Initialize();
        return assets;
    }

    /// <summary>Adds the script host; its state is set up, no script has run.</summary>
    public LuaManager AddLua() => Facade.AddManager<LuaManager>();

    /// <summary>A script host whose reader reads plain files (name → Lua source) from a folder of the test.</summary>
    public LuaManager FromFiles(params (string Name, string Source)[] files)
    {
        var lua = AddLua();
        UseFiles(lua, files);
        return lua;
    }

    /// <summary>Points the host's current reader at a folder holding <paramref name="files"/>.</summary>
    public void UseFiles(LuaManager lua, params (string Name, string Source)[] files)
    {
        var dir = Path.Combine(W.Root, "scripts-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, source) in files)
        {
            var path = Path.Combine(dir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, source);
        }

        Directory.CreateDirectory(dir);
        lua.luaLoader!.ReadFromBundles = false;
        lua.luaLoader.AddSearchPath(dir);
    }

    public void Step(int frames = 1) => W.Step(frames);

    public void Dispose()
    {
        if (!Main.IsDestroyed) EngineObject.DestroyImmediate(Main);
        AssetBundle.UnloadAllAssetBundles(false);
        W.Dispose();
        Log.Dispose();
    }
}
