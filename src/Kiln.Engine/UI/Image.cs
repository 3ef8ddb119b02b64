using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one) over the node's rectangle: stretched, nine-sliced by the
/// sprite's borders, or filled in part. One layout unit shows <see cref="PixelsPerUnit"/> sprite pixels less:
/// a sprite of 100 pixels per unit on a canvas with the default reference of 100 shows one pixel per unit.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod;
    private FillOrigin _fillOrigin;
    private float _fillAmount = 1f;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite == value) return; _sprite = value; SetAllDirty(); }
    }

    /// <summary>A sprite shown instead of <see cref="Sprite"/> while set (sprite-swap transitions use it).</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set { if (_overrideSprite == value) return; _overrideSprite = value; SetAllDirty(); }
    }

    /// <summary>The sprite drawn: the override when set, else <see cref="Sprite"/>; a destroyed sprite counts as none.</summary>
    public Sprite? ActiveSprite
    {
        get
        {
            var s = _overrideSprite ?? _sprite;
            return s is null || s.IsDestroyed || s.Texture.IsDestroyed ? null : s;
        }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type == value) return; _type = value; SetVerticesDirty(); }
    }

    /// <summary>For simple and filled images: keep the sprite's shape, centred on the pivot inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); }
    }

    /// <summary>For sliced images: draw the middle slice.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); }
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); }
    }

    /// <summary>Share of a filled image that is shown, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (_fillAmount == v) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Scales the sprite's pixels per unit (bigger borders below 1, smaller above).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set { var v = MathF.Max(0.01f, value); if (_pixelsPerUnitMultiplier == v) return; _pixelsPerUnitMultiplier = v; SetAllDirty(); }
    }

    /// <summary>Sprite pixels per layout unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference * _pixelsPerUnitMultiplier;
        }
    }

    /// <summary>True when the sprite has nine-slice borders.</summary>
    public bool HasBorder => ActiveSprite is { } s && s.Border != Vector4.Zero;

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>Sizes the node to the sprite's pixel size divided by <see cref="PixelsPerUnit"/>; the anchors are
    /// brought together at the minimum anchor.</summary>
    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.Size / PixelsPerUnit;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var s = ActiveSprite;
        if (s is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        switch (_type)
        {
            case ImageType.Sliced when HasBorder:
                GenerateSliced(vh, s);
                break;
            case ImageType.Filled:
                GenerateFilled(vh, s);
                break;
            default:
                GenerateSimple(vh, s);
                break;
        }
    }

    /// <summary>The sprite's texture coordinates, bottom-left origin: (u0, v0) bottom-left, (u1, v1) top-right.</summary>
    private static (Vector2 Min, Vector2 Max) OuterUV(Sprite s)
    {
        var (tl, br) = s.UV;
        return (new Vector2(tl.X, 1f - br.Y), new Vector2(br.X, 1f - tl.Y));
    }

    private Rect DrawingRect(Sprite s)
    {
        var r = GetPixelAdjustedRect();
        if (!_preserveAspect || s.Size.X <= 0 || s.Size.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = s.Size.X / s.Size.Y;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void GenerateSimple(VertexHelper vh, Sprite s)
    {
        var r = DrawingRect(s);
        var (uvMin, uvMax) = OuterUV(s);
        AddQuad(vh, r.Min, r.Max, Color, uvMin, uvMax);
    }

    private void GenerateFilled(VertexHelper vh, Sprite s)
    {
        if (_fillAmount < 0.001f) return;
        var r = DrawingRect(s);
        var (uvMin, uvMax) = OuterUV(s);
        var min = r.Min;
        var max = r.Max;
        float f = _fillAmount;
        if (_fillMethod == FillMethod.Horizontal)
        {
            if (_fillOrigin == FillOrigin.Right)
            {
                min.X = max.X - r.Width * f;
                uvMin.X = uvMax.X - (uvMax.X - uvMin.X) * f;
            }
            else
            {
                max.X = min.X + r.Width * f;
                uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * f;
            }
        }
        else
        {
            if (_fillOrigin == FillOrigin.Top)
            {
                min.Y = max.Y - r.Height * f;
                uvMin.Y = uvMax.Y - (uvMax.Y - uvMin.Y) * f;
            }
            else
            {
                max.Y = min.Y + r.Height * f;
                uvMax.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * f;
            }
        }
        AddQuad(vh, min, max, Color, uvMin, uvMax);
    }

    private void GenerateSliced(VertexHelper vh, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var border = s.Border; // left, bottom, right, top in sprite pixels
        float ppu = PixelsPerUnit;
        var b = border / ppu;
        // A rectangle smaller than its borders shrinks them in proportion rather than overlapping them.
        float bw = b.X + b.Z, bh = b.Y + b.W;
        if (bw > r.Width && bw > 0)
        {
            float k = r.Width / bw;
            b.X *= k;
            b.Z *= k;
        }
        if (bh > r.Height && bh > 0)
        {
            float k = r.Height / bh;
            b.Y *= k;
            b.W *= k;
        }
        var (uvMin, uvMax) = OuterUV(s);
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax];
        Span<float> us = [uvMin.X, uvMin.X + border.X / tw, uvMax.X - border.Z / tw, uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y + border.Y / th, uvMax.Y - border.W / th, uvMax.Y];
        Color32 c = Color;
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    // ---- layout ------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => _type == ImageType.Sliced && ActiveSprite is { } s ? (s.Border.X + s.Border.Z) / PixelsPerUnit : 0;

    public virtual float PreferredWidth => ActiveSprite is { } s ? s.Size.X / PixelsPerUnit : 0;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => _type == ImageType.Sliced && ActiveSprite is { } s ? (s.Border.Y + s.Border.W) / PixelsPerUnit : 0;

    public virtual float PreferredHeight => ActiveSprite is { } s ? s.Size.Y / PixelsPerUnit : 0;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;
}
