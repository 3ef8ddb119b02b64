using Kiln.Engine.Core;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// Finds the fixed UI layer roots of the scene. (Screen adaptation comes with the UI toolkit.)
/// </summary>
public class LayerManager : Manager
{
    public Transform? mUIRoot;
    public Transform? mUIBackground;
    public Transform? mUIModule;
    public Transform? mUIWindow;
    public Transform? mUIPopup;
    public Transform? mUIEffect;
    public Transform? mNative;

    public Transform? UIRoot => mUIRoot;
    public Transform? UIBackground => mUIBackground;
    public Transform? UIModule => mUIModule;
    public Transform? UIWindow => mUIWindow;
    public Transform? UIPopup => mUIPopup;
    public Transform? UIEffect => mUIEffect;
    public Transform? Native => mNative;

    public override void Initialize()
    {
        var root = World.Current.FindWithTag("UIRoot");
        if (root is null)
        {
            Util.LogError("UIRoot is null!!");
            return;
        }
        mUIRoot = root.Transform;
        mUIBackground = root.Find("UIBackground")?.Transform;
        mUIModule = root.Find("UIModule")?.Transform;
        mUIWindow = root.Find("UIWindow")?.Transform;
        mUIPopup = root.Find("UIPopup")?.Transform;
        mUIEffect = root.Find("UIEffect")?.Transform;
        mNative = new Node("Native").Transform;
        base.Initialize();
    }
}
