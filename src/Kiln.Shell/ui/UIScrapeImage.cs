using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.UI;
using Kiln.Lua;
using Kiln.Shell.Resources;

namespace Kiln.Shell.UI;

/// <summary>
/// A scratch-off card: while the pointer is held on it, the image's pixels under a round brush are made
/// transparent, and once the share of the counted area (the texture less <see cref="padding"/>) revealed
/// by strokes that started inside it reaches <see cref="percent"/>, <see cref="onFinish"/> is called and the
/// card stops erasing until <see cref="Reset"/>. The image is assumed to sit at its parent's origin, centred,
/// one UI unit per pixel. Pixel coordinates count from the bottom-left pixel.
/// </summary>
public class UIScrapeImage : Component, IPointerDownHandler, IPointerUpHandler
{
    public RectOffset padding;
    public int radius = 10;
    public float percent = 1f;
    public LuaFunction? onStart;
    public LuaFunction? onFinish;

    public Image? mImage;
    public RectTransform? mTransform;
    public Sprite? mSprite;
    public Texture? mTexture;
    /// <summary>The counted area: x, y, width, height in pixels.</summary>
    public RectInt mInteraction;
    public int mTotalPixels;
    public int mChangePixels;
    public bool mIsDown;

    protected override void Start()
    {
        mImage = Node.GetComponent<Image>();
        mTransform = Node.Transform as RectTransform;
        mSprite = mImage?.Sprite;
        mInteraction = default;
        Reset();
    }

    /// <summary>A fresh copy of the card to scratch, the count back at 0 and the card enabled. Nothing without a sprite.</summary>
    public void Reset()
    {
        if (mSprite is null || mSprite.IsDestroyed || mImage is null) return;
        var old = mTexture;
        (mTexture, var sprite) = WritableTexture.Copy(mSprite);
        mImage.Sprite = sprite;
        if (old is not null) EngineObject.Destroy(old);
        mChangePixels = 0;
        int w = Math.Max(0, mTexture.Width - padding.Left - padding.Right);
        int h = Math.Max(0, mTexture.Height - padding.Top - padding.Bottom);
        mInteraction = new RectInt(padding.Left, padding.Top, w, h);
        mTotalPixels = w * h;
        percent = Math.Min(1f, percent);
        if (mTotalPixels == 0) Util.LogWarning($"UIScrapeImage '{Node.Name}': the padding leaves no area to count; the card will not finish.");
        Enabled = true;
        mIsDown = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        mIsDown = true;
        if (onStart is { } f && f != null) f.Call();
    }

    public void OnPointerUp(PointerEventData eventData) => mIsDown = false;

    protected override void Update()
    {
        if (!mIsDown || mTexture is null) return;
        var parent = Node.Parent?.Transform as RectTransform ?? mTransform;
        if (parent is null) return;
        var screen = World.Current.Backend.Input.PointerPosition;
        var local = Util.ScreenPointToLocal(parent, screen.X, screen.Y);
        Erase((int)(local.X + mTexture.Width / 2f), (int)(local.Y + mTexture.Height / 2f));
    }

    /// <summary>One stroke of the brush centred on pixel (<paramref name="px"/>, <paramref name="py"/>), counted
    /// from the bottom-left; then the texture is uploaded and the card may finish.</summary>
    public void Erase(int px, int py)
    {
        var t = mTexture;
        if (t is null || t.IsDestroyed) return;
        var pixels = t.Pixels;
        int r = Math.Max(0, radius);
        bool counted = px >= mInteraction.X && px <= mInteraction.X + mInteraction.Width
            && py >= mInteraction.Y && py <= mInteraction.Y + mInteraction.Height;
        int changed = 0;
        int r2 = r * r;
        int width = t.Width, height = t.Height;
        // Rows and, per row, the run of the disc, clipped to the texture once instead of per pixel.
        int iFrom = Math.Max(-r, -py), iTo = Math.Min(r - 1, height - 1 - py);
        for (int i = iFrom; i <= iTo; i++)
        {
            int rest = r2 - i * i, half = (int)MathF.Sqrt(rest);
            while ((half + 1) * (half + 1) <= rest) half++;
            while (half * half > rest) half--;
            int jFrom = Math.Max(Math.Max(-r, -half), -px), jTo = Math.Min(Math.Min(r - 1, half), width - 1 - px);
            int a = ((height - 1 - (py + i)) * width + px + jFrom) * 4 + 3;
            for (int j = jFrom; j <= jTo; j++, a += 4)
            {
                // 1 for a pixel that was not yet clear, 0 for one that was: no branch to mispredict.
                changed += (pixels[a] + 255) >> 8;
                pixels[a] = 0;
            }
        }
        if (counted) mChangePixels += changed;
        t.Apply();
        if (mTotalPixels > 0 && (float)mChangePixels / mTotalPixels >= percent && onFinish is { } f && f != null)
        {
            f.Call();
            Enabled = false;
        }
    }

    protected override void OnCloned(Component source)
    {
        onStart = null;
        onFinish = null;
        mTexture = null;
    }

    protected override void OnDestroy()
    {
        onStart?.Dispose();
        onFinish?.Dispose();
        onStart = onFinish = null;
        if (mTexture is not null) EngineObject.Destroy(mTexture);
        mTexture = null;
    }
}
