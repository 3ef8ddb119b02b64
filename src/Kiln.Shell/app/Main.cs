using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

/// <summary>
/// The entry component, carried by a node of the first scene. When it first becomes active it
/// starts the facade; a second entry node (the first scene loaded again) removes itself.
/// </summary>
public class Main : Component
{
    protected override void Start()
    {
        var facade = AppFacade.Instance;
        if (facade.MainObject is not null && !facade.MainObject.IsDestroyed)
        {
            Destroy(Node);
            return;
        }
        AppConst.AppID = Application.Identifier;
        Application.SleepTimeout = -1;
        Application.TargetFrameRate = AppConst.GameFrameRate;
        PackagedAssets.Initialize(Application.PackagedAssetsPath);
        facade.Startup(Node);
    }
}
