using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Conversions between window pixels (origin top-left, y down), world points and the local space of UI
/// rectangles. A null camera means screen-space overlay: world units are pixels with y up from the bottom-left.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The world point where the ray through a window pixel meets the plane of <paramref name="rect"/>.
    /// Returns false (and the origin of the ray) when the ray runs parallel to that plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Vector3 origin, dir;
        if (camera is null || EngineObject.IsNull(camera))
        {
            origin = new Vector3(screenPoint.X, Services.Screen.Height - screenPoint.Y, 0);
            dir = -Vector3.UnitZ;
        }
        else
        {
            (origin, dir) = camera.ScreenPointToRay(screenPoint);
        }
        var m = rect.LocalToWorldMatrix;
        var planePoint = m.Translation;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        if (normal.LengthSquared() == 0)
        {
            worldPoint = origin;
            return false;
        }
        normal = Vector3.Normalize(normal);
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-6f)
        {
            worldPoint = origin;
            return false;
        }
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        worldPoint = origin + dir * t;
        return true;
    }

    /// <summary>The point of <paramref name="rect"/>'s local space (relative to its pivot, y up) under a window pixel.
    /// Returns false when the rectangle's plane cannot be reached (then the point is zero).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = Vector3.Transform(world, rect.WorldToLocalMatrix);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the window pixel lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p) && rect.Rect.Contains(p);

    /// <summary>The window pixel where a world point appears; a null camera means overlay space.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null || EngineObject.IsNull(camera)) return new Vector2(worldPoint.X, Services.Screen.Height - worldPoint.Y);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The bounds of <paramref name="child"/>'s rectangle and all the rectangles below it, in the local
    /// space of <paramref name="root"/> (as a min/max box; only x and y matter to the UI).</summary>
    public static Rect CalculateRelativeRectTransformBounds(RectTransform root, RectTransform child)
    {
        var toRoot = root.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4];
        bool any = false;
        foreach (var n in child.Node.SelfAndDescendants())
        {
            if (n.Transform is not RectTransform rt || !n.ActiveInHierarchy) continue;
            rt.GetWorldCorners(corners);
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(corners[i], toRoot);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            any = true;
        }
        return any ? Rect.MinMax(min.X, min.Y, max.X, max.Y) : default;
    }
}
