using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// The UI of one world: its canvases, and the draw pass that lays out and draws every canvas each frame. It is
/// made the first time the world's UI needs it and registers itself as a draw pass (order
/// <see cref="UIDrawOrder"/>). Main thread only.
/// </summary>
/// <remarks>
/// Each frame, before drawing: root canvases take the window size (through their scalers), pending layouts run,
/// running colour fades advance. Then every canvas in drawing order is drawn from its cached list of batches;
/// a canvas whose content changed (a graphic, a rectangle, the tree, the window) first rebuilds its list, and
/// within that only the graphics that changed rebuild their meshes. A screen that does not change costs one
/// draw call per batch and little else.
/// </remarks>
public sealed partial class UISystem : IDrawPass
{
    /// <summary>Draw order of the UI pass among the world's draw passes: after the world's own drawing.</summary>
    public const int UIDrawOrder = 1000;

    private static readonly ConditionalWeakTable<World, UISystem> Systems = new();

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _drawOrder = new();
    private readonly List<Graphic> _fades = new();
    private readonly VertexHelper _vh = new();
    private bool _sortDirty = true;

    /// <summary>Roots of layouts waiting for the next layout pass.</summary>
    internal List<RectTransform> PendingLayouts { get; } = new();

    private UISystem(World world)
    {
        _world = world;
        world.AddDrawPass(this);
        world.AddFrameStep(FrameStage.InputDispatch, DispatchInput);
        world.AddFrameStep(FrameStage.Layout, Layout);
    }

    /// <summary>The input step of the frame: the live event system turns this frame's pointer and keys into UI
    /// events.</summary>
    private void DispatchInput()
    {
        var es = EventSystemRegistry.Of(_world).EventSystem;
        if (es is not null && !es.IsDestroyed && es.IsActiveAndEnabled) es.Process();
    }

    /// <summary>The layout step of the frame: canvases take the window size, pending layouts and fades run, and
    /// the canvases whose content changed rebuild their batches, so that drawing only issues draw calls.</summary>
    private void Layout()
    {
        var window = _world.Backend.Window;
        Prepare(window.Width, window.Height);
    }

    /// <summary>The UI of the given world, made on first use.</summary>
    public static UISystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Systems.GetValue(world, static w => new UISystem(w));
    }

    /// <summary>The UI of the current world.</summary>
    public static UISystem Current => For(World.Current);

    public int DrawOrder => UIDrawOrder;

    /// <summary>Figures of the last drawn frame.</summary>
    public UIFrameStats LastFrame { get; private set; }

    /// <summary>Live canvases, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The canvases drawn as units (root canvases and those that override sorting) in drawing order, as
    /// of the last frame.</summary>
    public IReadOnlyList<Canvas> DrawingCanvases => _drawOrder;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _sortDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _sortDirty = true;
        MarkAllDirty();
    }

    internal void AddFade(Graphic g) => _fades.Add(g);

    /// <summary>Marks the canvas that draws <paramref name="node"/> (the nearest live canvas at or above it) as changed.</summary>
    internal static void MarkCanvasDirtyFrom(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.Transform is RectTransform rt && rt.OwnCanvas is { } c && c.IsActiveAndEnabled)
            {
                c.MarkDirty();
                return;
            }
        }
    }

    /// <summary>The tree changed shape (a parent, a sibling order, a canvas's sorting): the drawing order is sorted
    /// again and every canvas rebuilds its list.</summary>
    internal static void HierarchyChanged()
    {
        if (!World.HasCurrent) return;
        var sys = Current;
        sys._sortDirty = true;
        sys.MarkAllDirty();
    }

    private void MarkAllDirty()
    {
        foreach (var c in _canvases) c.Cache.Dirty = true;
    }

    /// <summary>Applies window size, canvas scalers and pending layouts now (what <see cref="Canvas.ForceUpdateCanvases"/> does).</summary>
    public void UpdateCanvases()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.RectTransform.CheckForeignParentMoved();
            var scaler = c.Node.GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.IsActiveAndEnabled) scaler.Apply();
            else c.UpdateRootRect();
        }
        LayoutRebuilder.RunPending();
    }

    /// <inheritdoc/>
    public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
    {
        // Drawn outside the frame loop (or at another size than the layout step saw): lay out first.
        if (!_prepared || _preparedW != screenWidth || _preparedH != screenHeight) Prepare(screenWidth, screenHeight);
        _prepared = false;
        var stats = _stats;
        DrawBatches(renderer, ref stats);
    }

    private bool _prepared;
    private int _preparedW, _preparedH;
    private UIFrameStats _stats;

    /// <summary>Lays out and batches every canvas for a screen of the given size.</summary>
    private void Prepare(int screenWidth, int screenHeight)
    {
        UpdateCanvases();
        StepFades();
        if (_sortDirty) SortCanvases();

        var stats = new UIFrameStats();
        foreach (var c in _drawOrder)
        {
            var st = c.Cache;
            var m = c.WorldToScreen(screenWidth, screenHeight);
            if (m != st.ScreenMatrix || st.ScreenW != screenWidth || st.ScreenH != screenHeight)
            {
                st.ScreenMatrix = m;
                st.ScreenMatrixVersion++;
                st.ScreenW = screenWidth;
                st.ScreenH = screenHeight;
                st.Dirty = true;
            }
        }
        // A canvas whose list still has its shape gets its changed graphics patched in; any other is rebuilt.
        // Building can grow a font atlas, which makes the texts built before it stale: go round again then.
        for (int pass = 0; pass < 3; pass++)
        {
            foreach (var c in _drawOrder)
            {
                if (!c.Cache.Dirty) Patch(c, ref stats);
                if (c.Cache.Dirty) Build(c, screenWidth, screenHeight, ref stats);
            }
            bool pending = false;
            foreach (var c in _drawOrder) pending |= c.Cache.Dirty || c.Cache.Changed.Count > 0 || c.Cache.Moved.Count > 0;
            if (!pending) break;
        }
        _stats = stats;
        _prepared = true;
        _preparedW = screenWidth;
        _preparedH = screenHeight;
    }

    private void DrawBatches(IRenderer renderer, ref UIFrameStats stats)
    {
        int drawBase = 0, order = 0;
        RectInt? clip = null;
        bool clipSet = false;
        foreach (var c in _drawOrder)
        {
            var st = c.Cache;
            st.DrawBase = drawBase;
            drawBase += st.GraphicCount;
            st.RenderOrder = order++;
            foreach (var b in st.Batches)
            {
                if (!clipSet || b.Clip != clip)
                {
                    renderer.SetClip(b.Clip);
                    clip = b.Clip;
                    clipSet = true;
                }
                var handle = b.Texture is null ? TextureHandle.White : b.Texture.GetHandle(renderer);
                renderer.DrawQuads(handle, st.Vertices.AsSpan(b.Start, b.Count));
                stats.DrawCalls++;
                stats.Quads += b.Count / 4;
            }
        }
        if (clipSet && clip is not null) renderer.SetClip(null);
        stats.Canvases = _drawOrder.Count;
        LastFrame = stats;
        EventSystemRegistry.Of(_world).TargetsChangedLastFrame = stats.CanvasesRebuilt != 0 || stats.GraphicsPatched != 0;
    }

    private void StepFades()
    {
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var g = _fades[i];
            if (g.IsDestroyed || !g.StepFade()) _fades.RemoveAt(i);
        }
    }

    private void SortCanvases()
    {
        _sortDirty = false;
        _drawOrder.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!c.OverrideSorting && !c.IsRootCanvas) continue;
            c.Cache.TreePath = TreePath(c.Node);
            c.Cache.Dirty = true;
            _drawOrder.Add(c);
        }
        _drawOrder.Sort(static (a, b) =>
        {
            int ma = a.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
            int mb = b.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
            if (ma != mb) return ma.CompareTo(mb);
            int so = a.SortingOrder.CompareTo(b.SortingOrder);
            if (so != 0) return so;
            return ComparePaths(a.Cache.TreePath, b.Cache.TreePath);
        });
        foreach (var c in _canvases)
            if (!_drawOrder.Contains(c)) c.Cache.RenderOrder = -1;
    }

    private static int[] TreePath(Node n)
    {
        var list = new List<int>();
        for (var x = n; x is not null; x = x.Parent) list.Add(x.SiblingIndex);
        list.Reverse();
        return list.ToArray();
    }

    private static int ComparePaths(int[] a, int[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }

    internal static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
