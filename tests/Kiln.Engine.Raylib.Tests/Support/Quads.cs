/*
 * Makes vertex arrays for drawing rectangles straight through the renderer, with y growing
 * downwards.
 */
using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>Builds quads in the renderer's vertex order: top-left, bottom-left, bottom-right, top-right.</summary>
public static class Quads
{
    /// <summary>
    /// Covers the whole texture, from (0, 0) to (1, 1).
    /// </summary>
    public static Vertex[] Rect(float x, float y, float width, float height, Color32 color) =>
        Rect(x, y, width, height, color, new Vector2(0, 0), new Vector2(1, 1));

    public static Vertex[] Rect(float x, float y, float width, float height, Color32 color, Vector2 uvTopLeft, Vector2 uvBottomRight) =>
    [
        new(new Vector2(x, y), uvTopLeft, color),
        new(new Vector2(x, y + height), new Vector2(uvTopLeft.X, uvBottomRight.Y), color),
        new(new Vector2(x + width, y + height), uvBottomRight, color),
        new(new Vector2(x + width, y), new Vector2(uvBottomRight.X, uvTopLeft.Y), color),
    ];

    /// <summary>
    /// Keeps the order of the arguments and of the vertices within each, so every group of four
    /// still forms one quad.
    /// </summary>
    public static Vertex[] Concat(params Vertex[][] quads) => quads.SelectMany(q => q).ToArray();
}
