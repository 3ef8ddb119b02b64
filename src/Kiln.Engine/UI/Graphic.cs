using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in <see cref="OnPopulateMesh"/> (in local layout
/// units, y up), mesh effects on the node change it, and the canvas draws it in tree order. The mesh is built
/// again only after something it depends on changed: call <see cref="SetVerticesDirty"/> from any setter that
/// changes what is drawn. Vertex colours are the mesh colours (normally <see cref="Color"/>, alpha included)
/// times the tint that control transitions apply (<see cref="CrossFadeColor"/>).
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;
    private Material? _material;
    private readonly GraphicCache _cache = new();

    /// <summary>The colour of the graphic; its alpha makes it transparent.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>True when the pointer can hit this graphic (and so the controls it belongs to).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget == value) return; _raycastTarget = value; MarkCanvasDirty(); }
    }

    /// <summary>
    /// The material the graphic is drawn with; null is the default. A material whose shader the UI knows
    /// changes the mesh before it is drawn, on every backend alike (<see cref="MaterialMeshEffects"/>);
    /// other shaders draw as the default. Call <see cref="SetVerticesDirty"/> after changing its values.
    /// </summary>
    public Material? Material
    {
        get => _material;
        set { if (ReferenceEquals(_material, value)) return; _material = value; SetVerticesDirty(); }
    }

    /// <summary>The texture the mesh samples; null draws untextured (white).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The nearest live canvas at or above this node, or null when the graphic is not under a canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var n = Node; n is not null; n = n.Parent)
                if (n.Transform is RectTransform rt && rt.OwnCanvas is { } c && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Position in the last drawn frame's order over all canvases (higher is on top), or -1 when the
    /// graphic was not drawn. The pointer only hits graphics that have been drawn.</summary>
    public int Depth => _cache.LocalDepth >= 0 && _cache.DrawnBy is { } c ? c.Cache.DrawBase + _cache.LocalDepth : -1;

    /// <summary>The tint that transitions currently apply on top of the mesh colours.</summary>
    public Color TintColor => _cache.Tint;

    internal GraphicCache Cache => _cache;

    /// <summary>The mesh must be built again before the next draw.</summary>
    public virtual void SetVerticesDirty()
    {
        _cache.MeshDirty = true;
        MarkContentChanged();
    }

    /// <summary>The layout that this graphic's preferred size feeds must run again.</summary>
    public virtual void SetLayoutDirty()
    {
        if (Node is null) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    /// <summary>Builds the mesh into the given helper now, as the next draw would (for tests and mesh effects).</summary>
    public void PopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.Clear();
        OnPopulateMesh(vh);
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier m && comps[i].IsActiveAndEnabled) m.ModifyMesh(vh);
        if (_material is { IsDestroyed: false } mat) MaterialMeshEffects.Apply(this, mat, vh);
    }

    /// <summary>Fills the mesh: the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = _color;
        AddQuad(vh, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), c, Vector2.Zero, Vector2.One);
    }

    /// <summary>Adds a quad from corner <paramref name="min"/> to <paramref name="max"/> with texture coordinates from
    /// <paramref name="uvMin"/> to <paramref name="uvMax"/> (bottom-left origin): corners bottom-left, top-left, top-right,
    /// bottom-right.</summary>
    protected static void AddQuad(VertexHelper vh, Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, max.Y, 0), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>The rectangle the mesh fills (the node's rectangle).</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>A further test after the pointer fell inside the rectangle (an alpha test, a round button).
    /// The default accepts every point.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>Resizes the node to the natural size of what the graphic shows; the default does nothing.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (at once for 0).
    /// Without <paramref name="useAlpha"/> the tint keeps its alpha.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target = target with { a = _cache.Fading ? _cache.FadeTo.a : _cache.Tint.a };
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds, keeping its colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var baseColor = _cache.Fading ? _cache.FadeTo : _cache.Tint;
        StartFade(baseColor with { a = alpha }, duration, ignoreTimeScale);
    }

    private void StartFade(Color target, float duration, bool unscaled)
    {
        var c = _cache;
        if (c.Fading ? c.FadeTo == target : c.Tint == target) return;
        if (duration <= 0 || Node is null || !World.HasCurrent)
        {
            c.Fading = false;
            SetTint(target);
            return;
        }
        c.FadeFrom = c.Tint;
        c.FadeTo = target;
        c.FadeDuration = duration;
        c.FadeUnscaled = unscaled;
        c.FadeStart = unscaled ? Time.RealtimeSinceStartup : Time.TimeSinceStart;
        if (!c.Fading)
        {
            c.Fading = true;
            UISystem.Current.AddFade(this);
        }
    }

    /// <summary>Advances a running fade; false once it has finished.</summary>
    internal bool StepFade()
    {
        var c = _cache;
        if (!c.Fading) return false;
        double now = c.FadeUnscaled ? Time.RealtimeSinceStartup : Time.TimeSinceStart;
        float t = (float)((now - c.FadeStart) / c.FadeDuration);
        if (t >= 1)
        {
            c.Fading = false;
            SetTint(c.FadeTo);
            return false;
        }
        SetTint(Color.Lerp(c.FadeFrom, c.FadeTo, t));
        return true;
    }

    private void SetTint(Color tint)
    {
        if (_cache.Tint == tint) return;
        _cache.Tint = tint;
        _cache.TintVersion++;
        MarkContentChanged();
    }

    protected override void OnEnable()
    {
        _cache.MeshDirty = true;
        MarkCanvasDirty();
        SetLayoutDirty();
    }

    protected override void OnDisable()
    {
        _cache.LocalDepth = -1;
        _cache.DrawnBy = null;
        MarkCanvasDirty();
        SetLayoutDirty();
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (!IsActiveAndEnabled) return;
        SetVerticesDirty();
        if (!LayoutRebuilder.IsRebuilding) SetLayoutDirty();
    }

    protected internal override void OnTransformParentChanged()
    {
        _cache.MeshDirty = true;
        MarkCanvasDirty();
    }

    /// <summary>Its mesh or tint changed, nothing else: the canvas that drew it may patch it in place.</summary>
    internal void MarkContentChanged()
    {
        if (Node is null) return;
        if (!UISystem.QueuePatch(this)) UISystem.MarkCanvasDirtyFrom(Node);
    }

    internal void MarkCanvasDirty()
    {
        if (Node is null) return;
        UISystem.MarkCanvasDirtyFrom(Node);
    }
}
