using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

/// <summary>
/// How one sprite is cut from a texture entry of a bundle: its name, pixel rectangle (origin
/// top-left), pivot (fraction of the rectangle, (0,0) bottom-left), pixels per unit and nine-slice
/// borders (left, bottom, right, top).
/// </summary>
public readonly record struct SpriteDefinition(string Name, RectInt Rect, Vector2 Pivot, float PixelsPerUnit = 100f, Vector4 Border = default)
{
    /// <summary>A sprite covering a whole <paramref name="width"/> × <paramref name="height"/> image, pivot in the centre.</summary>
    public static SpriteDefinition Whole(string name, int width, int height, Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(name, new RectInt(0, 0, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);
}
