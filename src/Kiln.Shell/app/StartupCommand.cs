using Kiln.Engine.Core;
using Kiln.Engine.Notifications;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;
using Kiln.Shell.Net;
using Kiln.Shell.Script;

namespace Kiln.Shell.App;

/// <summary>Last start-up step, once the resources are up to date: the managers in dependency order,
/// then the loading screen goes.</summary>
public class StartupCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        Util.Log("Command: " + NotiConst.STARTUP);
        var facade = AppFacade.Instance;
        var lang = Required(facade.GetManager<LangManager>());
        var lua = Required(facade.GetManager<LuaManager>());
        var asset = Required(facade.GetManager<AssetManager>());
        var net = Required(facade.GetManager<NetworkManager>());
        var audio = Required(facade.GetManager<AudioManager>());

        lang.Initialize();
        try
        {
            asset.Initialize();
        }
        catch (InvalidDataException ex) when (facade.GetManager<GameManager>() is { } game)
        {
            // The game cannot start without these files; a damaged cached copy is fetched again.
            Util.LogError(ex.Message);
            game.RecheckCache(asset.FailedStartupFile ?? "index.ab");
            return;
        }
        StartScripts(lua, facade.GetManager<LayerManager>());
        net.Initialize();
        audio.Initialize();

        var mediator = facade.RetrieveMediator(PreloadMediator.NAME)
            ?? throw new InvalidOperationException("Startup needs the PreloadMediator, which is not registered.");
        if (mediator.ViewComponent is not Component view)
            throw new InvalidOperationException("The PreloadMediator has no view component.");
        EngineObject.Destroy(view.Node);
        facade.RemoveMediator(PreloadMediator.NAME);
    }

    /// <summary>Starts main.lua; when it fails (a syntax error, an error in main) the error is logged
    /// in the script-error form and shown on the script-error screen instead of the game.</summary>
    private static void StartScripts(LuaManager lua, LayerManager? layers)
    {
        try
        {
            lua.Initialize();
        }
        catch (Kiln.Lua.LuaException ex)
        {
            Kiln.Engine.Services.EngineLog.Exception(ex, LuaManager.MainScript);
            ScriptErrorView.Show(layers, ex.Describe(LuaManager.MainScript));
        }
    }

    private static T Required<T>(T? manager) where T : Manager =>
        manager ?? throw new InvalidOperationException($"Startup needs {typeof(T).Name}, which was never added.");
}
