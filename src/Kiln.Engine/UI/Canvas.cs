using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Input;

namespace Kiln.Engine.UI;

/// <summary>
/// The root of a drawn UI tree, or a nested canvas that gives part of a tree its own drawing order. A root
/// canvas in screen space sizes its rectangle to the window divided by <see cref="ScaleFactor"/> (which a
/// <see cref="CanvasScaler"/> on the same node sets) every frame. Canvases are drawn by sorting order (lower
/// first), then in tree order; a nested canvas draws inside its parent's order unless
/// <see cref="OverrideSorting"/> is set. The first canvas that becomes live creates an <see cref="EventSystem"/>
/// when the world has none.
/// </summary>
public sealed partial class Canvas : UIBehaviour
{
    private RenderMode _renderMode;
    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    private Camera? _worldCamera;
    private readonly CanvasState _state = new();

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { if (_renderMode == value) return; _renderMode = value; SortingChanged(); }
    }

    /// <summary>Camera of the screen-space-camera and world-space modes; null in overlay mode.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set { _worldCamera = value; MarkDirty(); }
    }

    /// <summary>Distance in front of the camera at which a screen-space-camera canvas stands.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Drawing order among canvases: higher is drawn later, on top. Used by root canvases and by nested
    /// canvases with <see cref="OverrideSorting"/>.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; SortingChanged(); }
    }

    /// <summary>For a nested canvas: take its own place in the drawing order instead of drawing inside its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; SortingChanged(); }
    }

    /// <summary>Window pixels per layout unit of a root canvas (its local scale in screen space). A canvas scaler
    /// sets it; without one it can be set by hand. A nested canvas reports its root canvas's figure.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor of a canvas must be a positive number.");
            if (_scaleFactor == value) return;
            _scaleFactor = value;
            if (Node is not null && IsActiveAndEnabled) UpdateRootRect();
        }
    }

    /// <summary>Sprite pixels per layout unit at a scale factor of 1: an image of a sprite with this many pixels per
    /// unit shows one sprite pixel per layout unit.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>True when no live canvas stands above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>The top-most live canvas of this tree (this one for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Position of this canvas in the last frame's drawing order (0 first), or -1 when it was not drawn
    /// as a canvas of its own.</summary>
    public int RenderOrder => _state.RenderOrder;

    /// <summary>Runs what the frame's drawing would run first, now: canvas scalers, root rectangles, layout groups
    /// and size fitters, and the vertices of changed graphics. Call it after changing the UI when figures that
    /// depend on layout (sizes, positions, preferred sizes) must be read at once.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current.UpdateCanvases();

    /// <summary>The camera through which the pointer meets this canvas: null for overlay canvases.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root._worldCamera,
                _ => root._worldCamera ?? Camera.Main,
            };
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RectTransform.OwnCanvas = this;
    }

    protected override void OnEnable()
    {
        RectTransform.OwnCanvas = this;
        var sys = UISystem.Current;
        sys.AddCanvas(this);
        UISystem.MarkCanvasDirtyFrom(Node.Parent);
        MarkDirty();
        if (IsRootCanvas) UpdateRootRect();
        EventSystem.EnsureExists();
    }

    protected override void OnDisable()
    {
        UISystem.Current.RemoveCanvas(this);
        UISystem.MarkCanvasDirtyFrom(Node.Parent);
        _state.RenderOrder = -1;
    }

    protected override void OnDestroy()
    {
        if (RectTransform.OwnCanvas == this) RectTransform.OwnCanvas = null;
    }

    protected internal override void OnTransformParentChanged()
    {
        SortingChanged();
        if (IsActiveAndEnabled && IsRootCanvas) UpdateRootRect();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        RectTransform.OwnCanvas = this;
    }

    private void SortingChanged()
    {
        if (Node is null || State == ComponentState.Attached) return;
        UISystem.HierarchyChanged();
        MarkDirty();
    }

    internal CanvasState Cache => _state;

    /// <summary>The nearest live canvas above this node, or null.</summary>
    internal Canvas? FindParentCanvas()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            if (n.Transform is RectTransform rt && rt.OwnCanvas is { } c && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>The canvas whose drawing list includes this one's graphics: itself when it is a root or overrides
    /// sorting, otherwise its parent's.</summary>
    internal Canvas DrawingCanvas
    {
        get
        {
            var c = this;
            while (!c._overrideSorting)
            {
                var p = c.FindParentCanvas();
                if (p is null) break;
                c = p;
            }
            return c;
        }
    }

    /// <summary>Asks for the drawing list of this canvas to be built again at the next draw.</summary>
    internal void MarkDirty()
    {
        if (Node is null) return;
        DrawingCanvas._state.Dirty = true;
    }

    /// <summary>Places the rectangle of a root screen-space canvas over the window (or the camera's view).</summary>
    internal void UpdateRootRect()
    {
        if (_renderMode == RenderMode.WorldSpace) return;
        var scaler = Node.GetComponent<CanvasScaler>();
        int w = Math.Max(1, Services.Screen.Width), h = Math.Max(1, Services.Screen.Height);
        double exact = _scaleFactor;
        if (scaler is not null && scaler.Enabled)
        {
            exact = scaler.ComputeScaleFactorExact(w, h);
            _scaleFactor = (float)exact;
        }
        float s = _scaleFactor;
        var rt = RectTransform;
        var size = new Vector2((float)(w / exact), (float)(h / exact));
        var cam = _renderMode == RenderMode.ScreenSpaceCamera ? _worldCamera : null;
        if (cam is not null && !IsNull(cam))
        {
            float worldPerPixel = cam.OrthographicSize * 2f / h;
            float k = worldPerPixel * s;
            var camPos = cam.Transform.Position;
            var target = new Vector3(camPos.X, camPos.Y, camPos.Z - PlaneDistance);
            var parentInv = rt.Parent?.WorldToLocalMatrix ?? Matrix4x4.Identity;
            var local = Vector3.Transform(target, parentInv);
            rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(local.X, local.Y), size);
            if (rt.LocalPosition.Z != local.Z) rt.LocalPosition = new Vector3(rt.LocalPosition.X, rt.LocalPosition.Y, local.Z);
            if (rt.LocalScale != new Vector3(k, k, k)) rt.LocalScale = new Vector3(k, k, k);
            if (rt.LocalRotation != cam.Transform.LocalRotation) rt.LocalRotation = cam.Transform.LocalRotation;
        }
        else
        {
            if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero || rt.Pivot != new Vector2(0.5f, 0.5f)
                || rt.AnchoredPosition != new Vector2(w * 0.5f, h * 0.5f) || rt.SizeDelta != size)
            {
                rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(w * 0.5f, h * 0.5f), size);
            }
            if (rt.LocalPosition.Z != 0) rt.LocalPosition = new Vector3(rt.LocalPosition.X, rt.LocalPosition.Y, 0);
            if (rt.LocalScale != new Vector3(s, s, s)) rt.LocalScale = new Vector3(s, s, s);
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        }
        if (_state.LastScale != s)
        {
            _state.LastScale = s;
            // Text is rasterised at the canvas's pixel size, so a new scale needs new glyphs.
            foreach (var t in Node.GetComponentsInChildren<Text>(includeInactive: true)) t.SetVerticesDirty();
        }
    }

    /// <summary>Matrix from this (drawing) canvas's world space to window pixels (origin top-left, y down).</summary>
    internal Matrix4x4 WorldToScreen(int screenW, int screenH)
    {
        var root = RootCanvas;
        Camera? cam = root._renderMode switch
        {
            RenderMode.ScreenSpaceOverlay => null,
            RenderMode.ScreenSpaceCamera => root._worldCamera,
            _ => root._worldCamera ?? Camera.Main,
        };
        if (cam is not null && !IsNull(cam)) return cam.WorldToScreenMatrix(screenW, screenH);
        return OverlayToScreen(screenH);
    }

    internal static Matrix4x4 OverlayToScreen(int screenH) => new(
        1, 0, 0, 0,
        0, -1, 0, 0,
        0, 0, 1, 0,
        0, screenH, 0, 1);
}
