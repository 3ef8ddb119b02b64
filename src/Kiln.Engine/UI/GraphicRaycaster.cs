using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Input;

namespace Kiln.Engine.UI;

/// <summary>
/// Lets the pointer hit the graphics of the canvas on its node: those whose nearest canvas is that canvas, that
/// are raycast targets, live, drawn in the last frame and not clipped away at the point. A nested canvas needs
/// its own raycaster for its graphics to be hit.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>The canvas on the same node, or null.</summary>
    public Canvas? Canvas => Node.GetComponent<Canvas>();

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var drawing = canvas.DrawingCanvas;
        var list = drawing.Cache.Raycast;
        var p = eventData.Position;
        var cam = canvas.EventCamera;
        int index = results.Count;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.Owner != canvas) continue;
            var g = e.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget || g.Cache.LocalDepth < 0) continue;
            if (e.Clipped && (p.X < e.ClipXMin || p.X > e.ClipXMax || p.Y < e.ClipYMin || p.Y > e.ClipYMax)) continue;
            if (!g.Cache.ContainsScreenPoint(p)) continue;
            if (!g.IsRaycastLocationValid(p, cam)) continue;
            RectTransformUtility.ScreenPointToWorldPointInRectangle(g.RectTransform, p, cam, out var world);
            float distance = 0;
            if (cam is not null) distance = Vector3.Distance(cam.Transform.Position, world);
            results.Add(new RaycastResult
            {
                Node = g.Node,
                Module = this,
                Distance = distance,
                Index = index++,
                Depth = g.Depth,
                SortingOrder = drawing.SortingOrder,
                ScreenPosition = p,
                WorldPosition = world,
            });
        }
    }
}
