using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Draws a texture (or a plain colour without one) over the node's rectangle, showing the window
/// <see cref="UvRect"/> of it: (x, y, width, height) in texture coordinates with the origin at the bottom-left,
/// so (0, 0, 0.5, 0.5) is the bottom-left quarter. Used for sprite sheets and downloaded pictures.
/// </summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set { if (_texture == value) return; _texture = value; SetVerticesDirty(); }
    }

    /// <summary>The part of the texture shown, in texture coordinates from the bottom-left.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); }
    }

    public override Texture? MainTexture => _texture is null || _texture.IsDestroyed ? null : _texture;

    /// <summary>Sizes the node to the texture's pixels times the size of <see cref="UvRect"/>.</summary>
    public override void SetNativeSize()
    {
        var t = MainTexture;
        if (t is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(MathF.Round(t.Width * _uvRect.Width), MathF.Round(t.Height * _uvRect.Height));
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        AddQuad(vh, r.Min, r.Max, Color, _uvRect.Min, _uvRect.Max);
    }
}
