using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>
/// A fog layer over a map: scripts clear its pixels with a soft round brush (<see cref="SetPixel"/>), fully
/// within <see cref="radius"/> pixels of the centre and fading out to <see cref="alpha"/> pixels; alpha is
/// only ever lowered. The state can be read and restored whole (<see cref="GetPixels"/>, <see cref="SetPixels"/>).
/// Nothing runs until <see cref="Init"/>. Positions are in the image's local UI units from its centre.
/// </summary>
public class UIFogImage : Component
{
    public int radius = 15;
    public int alpha = 40;

    public Image? mImage;
    public Sprite? mSprite;
    public RectTransform? mTransform;
    public Texture? mTexture;
    /// <summary>UI units per pixel on each axis.</summary>
    public Vector2 mScale = Vector2.One;
    public bool mIsInit;

    /// <summary>Makes a fresh writable copy of the image's sprite to clear (the first call captures the image).
    /// Nothing without a sprite.</summary>
    public void Init()
    {
        if (!mIsInit)
        {
            mIsInit = true;
            mImage = Node.GetComponent<Image>();
            mSprite = mImage?.Sprite;
            mTransform = Node.Transform as RectTransform;
        }
        if (mSprite is null || mSprite.IsDestroyed || mImage is null) return;
        var old = mTexture;
        (mTexture, var sprite) = WritableTexture.Copy(mSprite);
        mImage.Sprite = sprite;
        if (old is not null) EngineObject.Destroy(old);
        var size = mTransform?.Rect.Size ?? new Vector2(mTexture.Width, mTexture.Height);
        mScale = new Vector2(size.X / mTexture.Width, size.Y / mTexture.Height);
    }

    /// <summary>The pixel under a local position: x counted from the left, y from the bottom.</summary>
    public (int X, int Y) ToPixel(Vector2 pos)
    {
        var t = mTexture!;
        float sx = mScale.X == 0 ? 1 : mScale.X, sy = mScale.Y == 0 ? 1 : mScale.Y;
        return ((int)MathF.Floor(pos.X / sx + t.Width / 2f), (int)MathF.Floor(pos.Y / sy + t.Height / 2f));
    }

    /// <summary>Clears the fog around a local position; the texture is uploaded only when a pixel changed.</summary>
    public void SetPixel(Vector2 pos)
    {
        var t = mTexture;
        if (t is null || t.IsDestroyed) return;
        var (px, py) = ToPixel(pos);
        int outer = Math.Max(0, alpha), inner = radius;
        var pixels = t.Pixels;
        bool changed = false;
        for (int i = -outer; i < outer; i++)
        {
            for (int j = -outer; j < outer; j++)
            {
                int index = WritableTexture.IndexOf(t, px + j, py + i);
                if (index < 0) continue;
                float m = MathF.Sqrt(j * j + i * i);
                if (m > outer) continue;
                int a = index + 3;
                byte target;
                if (m < inner)
                {
                    target = 0;
                }
                else
                {
                    float share = outer == inner ? 1f : (m - inner) / (outer - inner);
                    target = (byte)Math.Clamp(MathF.Round(share * 255f), 0, 255);
                }
                if (pixels[a] <= target) continue;
                pixels[a] = target;
                changed = true;
            }
        }
        if (changed) t.Apply();
    }

    /// <summary>The alpha (0 to 1) of the pixel under a local position; 0 outside the texture or before <see cref="Init"/>.</summary>
    public float GetPixelAlpha(Vector2 pos)
    {
        if (mTexture is null) return 0f;
        var (x, y) = ToPixel(pos);
        return WritableTexture.Get(mTexture, x, y).A / 255f;
    }

    /// <summary>Every pixel, row by row from the bottom-left; empty before <see cref="Init"/>.</summary>
    public Color[] GetPixels()
    {
        var t = mTexture;
        if (t is null) return [];
        var result = new Color[t.Width * t.Height];
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                var c = WritableTexture.Get(t, x, y);
                result[y * t.Width + x] = new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            }
        }
        return result;
    }

    /// <summary>Replaces every pixel (as <see cref="GetPixels"/> gave them) and uploads.</summary>
    /// <exception cref="ArgumentException">The array does not hold one colour per pixel.</exception>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var t = mTexture;
        if (t is null) return;
        if (colors.Length != t.Width * t.Height)
            throw new ArgumentException($"The fog is {t.Width} x {t.Height} = {t.Width * t.Height} pixels; {colors.Length} colours were given.", nameof(colors));
        var p = t.Pixels;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                Color32 c = colors[y * t.Width + x];
                int i = WritableTexture.IndexOf(t, x, y);
                p[i] = c.R;
                p[i + 1] = c.G;
                p[i + 2] = c.B;
                p[i + 3] = c.A;
            }
        }
        t.Apply();
    }

    protected override void OnCloned(Component source)
    {
        mTexture = null;
        mIsInit = false;
    }

    protected override void OnDestroy()
    {
        if (mTexture is not null) EngineObject.Destroy(mTexture);
        mTexture = null;
    }
}
