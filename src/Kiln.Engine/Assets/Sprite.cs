using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

/// <summary>
/// A rectangle of a texture with a pivot and a pixels-per-unit figure; one texture may carry many
/// sprites (a sliced sheet). <see cref="Border"/> gives the nine-slice borders in pixels
/// (left, bottom, right, top).
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, RectInt rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The sprite rectangle must lie inside the {texture.Width}x{texture.Height} texture.");
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite covering the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture texture, string? name = null) =>
        new(texture, new RectInt(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, default, name);

    public Texture Texture { get; }

    /// <summary>Pixel rectangle inside the texture, origin top-left.</summary>
    public RectInt Rect { get; }

    /// <summary>Pivot as a fraction of the rectangle, (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 Border { get; }

    /// <summary>Texture coordinates of the rectangle: (u0, v0) top-left, (u1, v1) bottom-right.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) UV =>
        (new Vector2((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height),
         new Vector2((float)Rect.Right / Texture.Width, (float)Rect.Bottom / Texture.Height));

    /// <summary>Size in pixels.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);
}
