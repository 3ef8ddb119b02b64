using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Shell.App;

namespace Kiln.Shell.Scene;

/// <summary>Scales its node to make up for a screen shape other than 9:16, once, when it first becomes active.</summary>
public class UIScreenAdjustor : Component
{
    public const float Reference = 0.5625f;

    protected override void Start()
    {
        var layers = AppFacade.Instance.GetManager<LayerManager>();
        if (layers is null || layers.ScreenSize.Y <= 0) return;
        float r = layers.ScreenSize.X / layers.ScreenSize.Y;
        if (r != Reference) Transform.LocalScale = new Vector3(Reference / r, Reference / r, 1f);
    }
}
