/*
 * Initializes the layer manager on the shared facade, then hands start-up on by notification.
 */
using Kiln.Engine.Notifications;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;

namespace Kiln.Shell.App;

/// <summary>First start-up step: the UI layers, then "Preload".</summary>
public class SplashCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        Util.Log("Command: " + NotiConst.SPLASH);
        var facade = AppFacade.Instance;
        // StartupCommand later looks this manager up to show its script-error screen.
        facade.AddManager<LayerManager>().Initialize();
        facade.SendNotification(NotiConst.PRELOAD);
    }
}
