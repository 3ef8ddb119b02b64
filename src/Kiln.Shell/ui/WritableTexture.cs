using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Shell.UI;

/// <summary>
/// The writable copy of an image's sprite that the scratch card and the fog erase, with pixel access in
/// coordinates counted from the bottom-left pixel (the texture itself keeps row 0 at the top). Reads and
/// writes outside the texture are ignored (reads give a transparent black). Main thread.
/// </summary>
internal static class WritableTexture
{
    /// <summary>A copy of the sprite's whole texture, and a sprite on it with the same rectangle and pivot.
    /// The captured texture is left as it is.</summary>
    public static (Texture Texture, Sprite Sprite) Copy(Sprite source)
    {
        var from = source.Texture;
        var texture = new Texture(from.Width, from.Height, (byte[])from.Pixels.Clone()) { Name = from.Name + " (copy)", Smooth = from.Smooth };
        texture.Apply();
        var sprite = new Sprite(texture, source.Rect, source.Pivot, source.PixelsPerUnit, source.Border, source.Name);
        return (texture, sprite);
    }

    /// <summary>Index of the pixel's red byte, or -1 outside the texture.</summary>
    public static int IndexOf(Texture t, int x, int y) =>
        (uint)x < (uint)t.Width && (uint)y < (uint)t.Height ? ((t.Height - 1 - y) * t.Width + x) * 4 : -1;

    public static Color32 Get(Texture t, int x, int y)
    {
        int i = IndexOf(t, x, y);
        if (i < 0) return default;
        var p = t.Pixels;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
