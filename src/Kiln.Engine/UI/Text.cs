using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Draws a string in a font (the engine's default font unless <see cref="Font"/> is set), laid out in the node's
/// rectangle: aligned by <see cref="Alignment"/>, wrapped to the width (per word in Latin text, per character in
/// CJK text), truncated to the height unless the overflow modes say otherwise. Glyphs are rasterised at the
/// canvas's pixel size, so text stays sharp at any canvas scale. Rich-text tags are not interpreted.
/// <see cref="FontSize"/> is the em size in layout units; a line is the font's ascent, descent and line gap tall,
/// times <see cref="LineSpacing"/>.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private Font? _font;
    private string _value = "";
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private readonly TextState _state = new();

    /// <summary>The font; null means <see cref="UI.Font.UIDefault"/>, or <see cref="UI.Font.Default"/> when that is not set.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (_font == value) return;
            Unsubscribe();
            _font = value;
            if (IsActiveAndEnabled) Subscribe();
            SetAllDirty();
        }
    }

    /// <summary>The font in use.</summary>
    public Font ActiveFont => _font is { IsDestroyed: false } f ? f : UI.Font.UIDefault ?? UI.Font.Default;

    /// <summary>The string shown (null is taken as empty).</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (_value == value) return;
            _value = value;
            SetAllDirty();
        }
    }

    /// <summary>The em size in layout units (at least 1).</summary>
    public int FontSize
    {
        get => _fontSize;
        set { var v = Math.Max(1, value); if (_fontSize == v) return; _fontSize = v; SetAllDirty(); }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; SetAllDirty(); }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set { if (_verticalOverflow == value) return; _verticalOverflow = value; SetAllDirty(); }
    }

    /// <summary>Multiplies the height of each line.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing == value) return; _lineSpacing = value; SetAllDirty(); }
    }

    public override Texture? MainTexture => ActiveFont.Texture;

    /// <summary>Window pixels per layout unit at which the glyphs are rasterised (the canvas's scale factor).</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    /// <summary>The layout of the current string in the current rectangle (computed on demand, cached).</summary>
    public TextGeneration Generation
    {
        get
        {
            var settings = Settings(RectTransform.Rect);
            if (_state.GenerationKey is not { } key || key != settings)
            {
                TextGenerator.Generate(settings, _state.Generation, null, default);
                _state.GenerationKey = settings;
            }
            return _state.Generation;
        }
    }

    internal TextGenerator.Settings Settings(Rect rect) => new(
        ActiveFont, _value, _fontSize, PixelsPerUnit, _alignment,
        _horizontalOverflow == HorizontalWrapMode.Wrap, _verticalOverflow == VerticalWrapMode.Truncate, _lineSpacing, rect);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var settings = Settings(GetPixelAdjustedRect());
        TextGenerator.Generate(settings, _state.Generation, vh, Color);
        _state.GenerationKey = settings;
        ActiveFont.Atlas.FlushNotifications();
    }

    // ---- layout ------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0;

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public virtual float PreferredWidth => Measure(float.MaxValue).X;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    /// <summary>Height of all lines when wrapped at the current width.</summary>
    public virtual float PreferredHeight =>
        Measure(_horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.MaxValue).Y;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;

    private Vector2 Measure(float width)
    {
        var settings = Settings(default);
        if (_state.MeasureKey is { } k && k.Settings == settings && k.Width == width) return _state.MeasureResult;
        var r = TextGenerator.Measure(settings, width);
        _state.MeasureKey = (settings, width);
        _state.MeasureResult = r;
        return r;
    }

    // ---- life ------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
        UI.Font.UIDefaultChanged += OnUIDefaultChanged;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
        UI.Font.UIDefaultChanged -= OnUIDefaultChanged;
    }

    private void OnUIDefaultChanged()
    {
        if (_font is { IsDestroyed: false }) return;
        Unsubscribe();
        Subscribe();
        SetAllDirty();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _state.Subscribed = null;
    }

    private void Subscribe()
    {
        if (_state.Subscribed is not null) return;
        var f = ActiveFont;
        f.AtlasRebuilt += OnAtlasRebuilt;
        _state.Subscribed = f;
    }

    private void Unsubscribe()
    {
        if (_state.Subscribed is null) return;
        _state.Subscribed.AtlasRebuilt -= OnAtlasRebuilt;
        _state.Subscribed = null;
    }

    private void OnAtlasRebuilt() => SetVerticesDirty();
}
