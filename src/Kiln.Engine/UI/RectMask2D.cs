using System.Numerics;

namespace Kiln.Engine.UI;

/// <summary>
/// Clips the graphics of its node and everything below it to its rectangle (as seen on screen, an upright box
/// around it), for scroll viewports. Nested masks clip to the intersection of their rectangles. The pointer
/// does not hit the clipped-away parts. A canvas below that overrides sorting is not clipped.
/// </summary>
public sealed class RectMask2D : UIBehaviour
{
    private Vector4 _padding;

    /// <summary>Inset of the clip from the rectangle, in window pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 Padding
    {
        get => _padding;
        set { _padding = value; UISystem.MarkCanvasDirtyFrom(Node); }
    }

    protected override void OnEnable() => UISystem.MarkCanvasDirtyFrom(Node);

    protected override void OnDisable() => UISystem.MarkCanvasDirtyFrom(Node);
}
