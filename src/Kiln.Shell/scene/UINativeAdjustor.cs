using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Shell.App;

namespace Kiln.Shell.Scene;

/// <summary>Cancels the UI root's scale for non-UI content placed under the UI, once, when it first becomes active.</summary>
public class UINativeAdjustor : Component
{
    public float scale = 1f;

    protected override void Start()
    {
        var layers = AppFacade.Instance.GetManager<LayerManager>();
        if (layers is null) return;
        Apply(layers.ScreenScale);
    }

    /// <summary>The authoring-time reset: the same with the current scale of the node tagged "UIRoot".</summary>
    public void Reset()
    {
        var root = World.Current.FindWithTag("UIRoot");
        if (root is not null) Apply(root.Transform.LocalScale);
    }

    // A scale with a zero part (no UI root was found, so none was measured) cancels nothing.
    private void Apply(Vector3 s)
    {
        if (s.X == 0 || s.Y == 0 || s.Z == 0 || !float.IsFinite(s.X + s.Y + s.Z)) return;
        Transform.LocalScale = new Vector3(scale / s.X, scale / s.Y, scale / s.Z);
    }
}
