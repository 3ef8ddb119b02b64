using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Scenes;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Resources;
using Kiln.Shell.UI;

namespace Kiln.Shell.Scene;

/// <summary>
/// Finds the fixed UI layer roots of the scene, remembers the UI root's size (layout units) and scale,
/// and adapts the layers to screens whose shape differs from 9:16: a centred 720-unit column on wide
/// screens, and on request a band at the top and bottom of tall ones. Main thread.
/// </summary>
public class LayerManager : Manager, IUIScreenSize
{
    /// <summary>Widest shape (width / height) that keeps the width-matched layout.</summary>
    public const float WideThreshold = 0.57f;
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;
    /// <summary>Height of each band that <see cref="Adjust"/> reserves, in layout units.</summary>
    public const float AdjustBand = 58f;

    public Transform? mUIRoot;
    public Transform? mUIBackground;
    public Transform? mUIModule;
    public Transform? mUIWindow;
    public Transform? mUIPopup;
    public Transform? mUIEffect;
    public Transform? mNative;
    public Vector3 mScreenScale;
    public Vector2 mScreenSize;
    public Node? mAdjustor;

    public Vector2 ScreenSize => mScreenSize;
    public Vector3 ScreenScale => mScreenScale;
    public Transform? Native => mNative;
    public Transform? UIRoot => mUIRoot;
    public Transform? UIBackground => mUIBackground;
    public Transform? UIModule => mUIModule;
    public Transform? UIWindow => mUIWindow;
    public Transform? UIPopup => mUIPopup;
    public Transform? UIEffect => mUIEffect;

    /// <summary>Finds the roots, reads the figures afresh and runs the wide-screen adaptation.</summary>
    public override void Initialize()
    {
        var root = World.Current.FindWithTag("UIRoot");
        if (root is null)
        {
            Util.LogError("UIRoot is null!!");
            return;
        }
        // The figures are those of the canvas as its scaler lays it out for the current window.
        Canvas.ForceUpdateCanvases();
        mUIRoot = root.Transform;
        mScreenSize = root.Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;
        mScreenScale = root.Transform.LocalScale;
        mUIBackground = root.Find("UIBackground")?.Transform;
        mUIModule = root.Find("UIModule")?.Transform;
        mUIWindow = root.Find("UIWindow")?.Transform;
        mUIPopup = root.Find("UIPopup")?.Transform;
        mUIEffect = root.Find("UIEffect")?.Transform;
        mNative = new Node("Native").Transform;
        WideScreen();
        base.Initialize();
    }

    private void WideScreen()
    {
        // The ratio comes from layout sizes in single precision; a shape of exactly 0.57 must not tip over.
        if (mScreenSize.Y <= 0 || mScreenSize.X / (double)mScreenSize.Y <= WideThreshold + 1e-6) return;
        mAdjustor = InstantiateDecoration("WideView");
        var scaler = mUIRoot!.Node.GetComponent<CanvasScaler>();
        if (scaler is not null) scaler.MatchWidthOrHeight = 1f;
        float a = mScreenSize.Y / ReferenceHeight;
        float b = mScreenSize.X / a - ReferenceWidth;
        AdjustOffset(new Vector2(-b / 2, 0), new Vector2(b / 2, 0));
        mScreenSize = new Vector2(ReferenceWidth, mScreenSize.Y / a);
        mScreenScale *= a;
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Reserves a band of 58 layout units at the top and the bottom when the UI is taller than
    /// <paramref name="pixel"/> layout units.</summary>
    public void Adjust(float pixel)
    {
        if (mUIRoot is null)
        {
            Util.LogError("UIRoot is null!!");
            return;
        }
        if (mScreenSize.Y <= pixel) return;
        mAdjustor = InstantiateDecoration("AdjustView");
        AdjustOffset(new Vector2(0, -AdjustBand), new Vector2(0, AdjustBand));
        mScreenSize = new Vector2(mScreenSize.X, mScreenSize.Y - 2 * AdjustBand);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>Assigns the corner offsets of the five layer roots.</summary>
    public void AdjustOffset(Vector2 max, Vector2 min)
    {
        foreach (var layer in new[] { mUIBackground, mUIModule, mUIWindow, mUIPopup, mUIEffect })
        {
            if (layer is not RectTransform rt) continue;
            rt.OffsetMax = max;
            rt.OffsetMin = min;
        }
    }

    private Node? InstantiateDecoration(string name)
    {
        var template = Kiln.Engine.Scenes.Resources.Load<NodeTemplate>(name);
        if (template is null) return null;
        if (template is null || mUIRoot is null) return null;
        var node = template.Instantiate(mUIRoot.Node);
        // Decorations sit behind the layers.
        node.SetAsFirstSibling();
        return node;
    }
}
