using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// The UI's materials, done on the mesh so that every backend draws them the same. "UI/MaskHollow" draws
/// the graphic everywhere but inside a rectangular hole: its floats "_centerX", "_centerY" (the hole's
/// centre) and "_sizeX", "_sizeY" (its half size) are fractions of the graphic's rectangle, from its
/// bottom-left corner. Quads are taken as axis-aligned rectangles (what images and texts build).
/// </summary>
public static class MaterialMeshEffects
{
    public const string MaskHollow = "UI/MaskHollow";

    /// <summary>Changes the mesh for the material's shader; unknown shaders leave it as it is.</summary>
    public static void Apply(Graphic graphic, Material material, VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(vh);
        if (material.Shader == MaskHollow) CutHole(vh, graphic.GetPixelAdjustedRect(), material);
    }

    private static void CutHole(VertexHelper vh, Rect rect, Material m)
    {
        float cx = rect.XMin + m.GetFloat("_centerX") * rect.Width, cy = rect.YMin + m.GetFloat("_centerY") * rect.Height;
        float hx = MathF.Abs(m.GetFloat("_sizeX")) * rect.Width, hy = MathF.Abs(m.GetFloat("_sizeY")) * rect.Height;
        if (hx <= 0 || hy <= 0) return;
        var hole = (X0: cx - hx, Y0: cy - hy, X1: cx + hx, Y1: cy + hy);
        var verts = vh.Vertices;
        int quads = verts.Count / 4;
        if (quads * 4 != verts.Count || vh.CurrentIndexCount != quads * 6) return;
        var source = verts.ToArray();
        vh.Clear();
        for (int q = 0; q < quads; q++)
        {
            var quad = source.AsSpan(q * 4, 4);
            Bounds(quad, out var min, out var max, out var uvMin, out var uvMax, out var color);
            if (max.X <= min.X || max.Y <= min.Y) continue;
            // Outside the hole: the quad as it is; otherwise up to four bands around the hole.
            if (hole.X1 <= min.X || hole.X0 >= max.X || hole.Y1 <= min.Y || hole.Y0 >= max.Y)
            {
                vh.AddUIVertexQuad(quad);
                continue;
            }
            float ix0 = MathF.Max(hole.X0, min.X), ix1 = MathF.Min(hole.X1, max.X);
            float iy0 = MathF.Max(hole.Y0, min.Y), iy1 = MathF.Min(hole.Y1, max.Y);
            Band(vh, min.X, min.Y, max.X, iy0, min, max, uvMin, uvMax, color);
            Band(vh, min.X, iy1, max.X, max.Y, min, max, uvMin, uvMax, color);
            Band(vh, min.X, iy0, ix0, iy1, min, max, uvMin, uvMax, color);
            Band(vh, ix1, iy0, max.X, iy1, min, max, uvMin, uvMax, color);
        }
    }

    private static void Bounds(ReadOnlySpan<UIVertex> quad, out Vector2 min, out Vector2 max, out Vector2 uvMin, out Vector2 uvMax, out Color32 color)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var v in quad)
        {
            min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
            max = Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y));
        }
        uvMin = uvMax = quad[0].Uv0;
        foreach (var v in quad)
        {
            if (v.Position.X == min.X && v.Position.Y == min.Y) uvMin = v.Uv0;
            if (v.Position.X == max.X && v.Position.Y == max.Y) uvMax = v.Uv0;
        }
        color = quad[0].Color;
    }

    private static void Band(VertexHelper vh, float x0, float y0, float x1, float y1, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        if (x1 - x0 <= 0 || y1 - y0 <= 0) return;
        Vector2 Uv(float x, float y) => new(
            uvMin.X + (uvMax.X - uvMin.X) * (x - min.X) / (max.X - min.X),
            uvMin.Y + (uvMax.Y - uvMin.Y) * (y - min.Y) / (max.Y - min.Y));
        Span<UIVertex> q =
        [
            new(new Vector3(x0, y0, 0), color, Uv(x0, y0)),
            new(new Vector3(x0, y1, 0), color, Uv(x0, y1)),
            new(new Vector3(x1, y1, 0), color, Uv(x1, y1)),
            new(new Vector3(x1, y0, 0), color, Uv(x1, y0)),
        ];
        vh.AddUIVertexQuad(q);
    }
}
