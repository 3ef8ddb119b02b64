/*
 * Builds the layers, then the loading screen on their UI root, then the remaining managers. The
 * order matters because GameManager's Awake starts the update sequence, whose progress
 * notifications reach the screen through the mediator registered here. A loading screen that
 * cannot be built is logged, and the managers are still added.
 */
using Kiln.Engine.Core;
using Kiln.Engine.Notifications;
using Kiln.Engine.Scenes;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;
using Kiln.Shell.Net;
using Kiln.Shell.Script;

namespace Kiln.Shell.App;

/// <summary>Second start-up step: the loading screen and its mediator, then every manager in a fixed order.</summary>
public class PreloadCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        Util.Log("Command: " + NotiConst.PRELOAD);
        var facade = AppFacade.Instance;
        var layers = facade.AddManager<LayerManager>();
        AttachLoadingScreen(facade, layers);

        facade.AddManager<LangManager>();
        facade.AddManager<AssetManager>();
        facade.AddManager<LuaManager>();
        facade.AddManager<AudioManager>();
        facade.AddManager<TimerManager>();
        facade.AddManager<NetworkManager>();
        // GameManager removes this manager when an update completes and adds it again if it has to
        // unpack files.
        facade.AddManager<ThreadManager>();
        facade.AddManager<PoolManager>();
        // Stays last, so that the screen and the other managers are registered before its sequence
        // starts.
        facade.AddManager<GameManager>();
    }

    /// <summary>Instantiates the built-in "PreloadView" under the UI root and registers its mediator.
    /// The restart sequence does the same.</summary>
    public static void AttachLoadingScreen(AppFacade facade, LayerManager layers)
    {
        var template = Kiln.Engine.Scenes.Resources.Load<NodeTemplate>("PreloadView");
        if (template is null)
        {
            Util.LogError("The built-in resource PreloadView is missing; the loading screen cannot be shown.");
            return;
        }
        var root = layers.UIRoot;
        var node = template.Instantiate(root?.Node);
        var view = node.GetComponent<PreloadView>();
        if (view is null)
        {
            Util.LogError("The built-in resource PreloadView has no PreloadView component.");
            // Without a view no mediator is registered, so the instantiated node is removed rather
            // than left on screen.
            EngineObject.Destroy(node);
            return;
        }
        facade.RegisterMediator(new PreloadMediator(view));
    }
}
