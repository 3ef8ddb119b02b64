using Kiln.Engine.Core;
using Kiln.Engine.Notifications;
using Kiln.Lua;
using Kiln.Shell.Platform;
using Kiln.Shell.Resources;
using Kiln.Shell.Script;
using Kiln.Shell.UI;

namespace Kiln.Shell.App;

/// <summary>
/// The application's facade: the hub of notifications, commands and mediators, with the registry of
/// managers. Every manager is a component of the entry node <see cref="MainObject"/> and is registered
/// under its simple class name. It also answers the utility library for the subsystems above it
/// (<see cref="IUtilServices"/>). Main thread, except <see cref="Instance"/>, which is safe to ask from any thread.
/// </summary>
public class AppFacade : Facade, IUtilServices
{
    private static volatile AppFacade? _instance;

    public Node? mMainObject;
    public Dictionary<string, object> mManagers;

    protected AppFacade()
    {
        mManagers = new Dictionary<string, object>(StringComparer.Ordinal);
    }

    /// <summary>The singleton; the first call creates it (once, even when two threads ask together).</summary>
    public static new AppFacade Instance
    {
        get
        {
            if (_instance is null)
            {
                lock (SyncRoot)
                {
                    _instance ??= new AppFacade();
                }
            }
            return _instance;
        }
    }

    /// <summary>Forgets the singleton and the framework's, so that a new world (a test, a second run in one
    /// process) starts from nothing.</summary>
    public static void Reset()
    {
        lock (SyncRoot)
        {
            _instance = null;
            ResetInstance();
        }
    }

    /// <summary>Puts the whole application frame back to its state before start-up: no facade, the settings
    /// at their defaults, an empty configuration. Each run of the client (and each test world) starts here.</summary>
    public static void ResetApplication()
    {
        Reset();
        AppConst.ResetToDefaults();
        Config.ClearLocal();
        Config.Set("");
    }

    public Node? MainObject => mMainObject;

    protected override void InitializeController()
    {
        base.InitializeController();
        RegisterCommand<SplashCommand>(NotiConst.SPLASH);
        RegisterCommand<PreloadCommand>(NotiConst.PRELOAD);
        RegisterCommand<StartupCommand>(NotiConst.STARTUP);
    }

    /// <summary>Stores the entry node and sends "Splash".</summary>
    public void Startup(Node main)
    {
        mMainObject = main;
        SendNotification(NotiConst.SPLASH);
    }

    /// <summary>The manager of type <typeparamref name="T"/>, added to the entry node on first call.</summary>
    public T AddManager<T>() where T : Manager, new()
    {
        var key = typeof(T).Name;
        if (mManagers.TryGetValue(key, out var existing)) return (T)existing;
        if (mMainObject is null || mMainObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot add {key}: the facade has no entry node (Startup has not run).");
        var manager = mMainObject.AddComponent<T>();
        mManagers[key] = manager;
        Util.Log("Add manager: " + key);
        return manager;
    }

    /// <summary>The manager of type <typeparamref name="T"/>, or null; never creates one.</summary>
    public T? GetManager<T>() where T : Manager => mManagers.TryGetValue(typeof(T).Name, out var m) ? (T)m : null;

    LuaFunction? IUtilServices.GetFunction(string name) => GetManager<LuaManager>()?.GetFunction(name);

    void IUtilServices.LogUI(string? text) => UIDebug.Log(text);

    void IUtilServices.CopyText(string text) => NativePlugins.Current.Call("copyText", text);

    /// <summary>The first registered manager that is a <typeparamref name="T"/> (an interface by which a folder
    /// below asks a manager above it for what it needs), or null.</summary>
    internal T? FindManager<T>() where T : class
    {
        foreach (var manager in mManagers.Values)
        {
            if (manager is T found) return found;
        }
        return null;
    }

    /// <summary>Destroys the manager of type <typeparamref name="T"/> and forgets it; nothing when there is none.</summary>
    public void RemoveManager<T>() where T : Manager
    {
        var key = typeof(T).Name;
        if (!mManagers.TryGetValue(key, out var m)) return;
        EngineObject.Destroy((Component)m);
        mManagers.Remove(key);
    }
}
