using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its node from the window size, every frame, so that a layout made
/// for <see cref="ReferenceResolution"/> fills the window. With the default width matching, a 720 × 1280 reference
/// on a 1080 × 1920 window gives a scale of 1.5 and a canvas of 720 × 1280 units; on 1536 × 2048 it gives 2.1333
/// and 720 × 960, and with <see cref="MatchWidthOrHeight"/> = 1 it gives 1.6 and 960 × 1280. Changes of its
/// settings take effect at the next frame's drawing, or at once through <see cref="Canvas.ForceUpdateCanvases"/>.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    private Vector2 _referenceResolution = new(800, 600);
    private float _match;
    private float _scaleFactor = 1f;

    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The scale factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor must be a positive number.");
            _scaleFactor = value;
        }
    }

    /// <summary>The window size, in layout units, that the UI was designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive on both axes.");
            _referenceResolution = value;
        }
    }

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend the two logarithmically; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sprite pixels per layout unit at scale 1, handed to the canvas.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor these settings give for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ComputeScaleFactor(int width, int height) => (float)ComputeScaleFactorExact(width, height);

    /// <summary>The scale factor in double precision: the canvas divides the window by it, so that matching the
    /// width of 1536 pixels to 720 units gives exactly 720.</summary>
    internal double ComputeScaleFactorExact(int width, int height)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        double sx = width / (double)_referenceResolution.X, sy = height / (double)_referenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(sx, sy),
            ScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ when _match == 0 => sx,
            _ when _match == 1 => sy,
            _ => Math.Pow(2, double.Lerp(Math.Log2(sx), Math.Log2(sy), _match)),
        };
    }

    protected override void OnEnable() => Apply();

    protected override void OnDisable() => Apply();

    /// <summary>Hands the current figures to the canvas on the node (called by the frame's drawing).</summary>
    internal void Apply()
    {
        var canvas = Node.GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return;
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
        canvas.UpdateRootRect();
    }
}
