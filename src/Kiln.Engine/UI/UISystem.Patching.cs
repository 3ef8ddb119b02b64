using Kiln.Engine.Core;

namespace Kiln.Engine.UI;

public sealed partial class UISystem
{
    private int _patchSerial;

    /// <summary>
    /// Notes that a graphic's mesh or tint changed. When the canvas that drew it has an up-to-date drawing list in
    /// which the graphic's quads sit whole, the graphic is queued to be patched in place and true is returned; false
    /// means the caller must mark the canvas for a full rebuild.
    /// </summary>
    internal static bool QueuePatch(Graphic g)
    {
        var cache = g.Cache;
        var canvas = cache.DrawnBy;
        if (canvas is null || canvas.IsDestroyed || !canvas.IsActiveAndEnabled) return false;
        var st = canvas.Cache;
        if (st.Dirty) return true; // rebuilt whole anyway
        if (cache.DrawStart == GraphicCache.NotPatchable || cache.DrawBuild != st.BuildVersion) return false;
        st.Changed.Add(g);
        return true;
    }

    /// <summary>
    /// Notes that a rectangle (and so everything below it) moved. Queued for patching like
    /// <see cref="QueuePatch"/>; false when the node is a canvas itself or no canvas draws it.
    /// </summary>
    internal static bool QueueMoved(RectTransform rt)
    {
        if (rt.OwnCanvas is not null) return false;
        for (var n = rt.Node.Parent; n is not null; n = n.Parent)
        {
            if (n.Transform is RectTransform prt && prt.OwnCanvas is { } c && c.IsActiveAndEnabled)
            {
                var st = c.DrawingCanvas.Cache;
                if (!st.Dirty) st.Moved.Add(rt);
                return true;
            }
        }
        return false;
    }

    /// <summary>Copies the queued changes of a canvas over their old quads in its drawing list. Any change that
    /// would alter the list's shape (another texture, another quad count, a quad leaving the view, a moved mask)
    /// marks the canvas for a full rebuild instead.</summary>
    private void Patch(Canvas canvas, ref UIFrameStats stats)
    {
        var st = canvas.Cache;
        if (st.Changed.Count == 0 && st.Moved.Count == 0) return;
        int mark = ++_patchSerial;
        bool ok = true;
        for (int i = 0; i < st.Moved.Count && ok; i++)
        {
            var rt = st.Moved[i];
            ok = !rt.IsDestroyed && rt.Node.ActiveInHierarchy && CollectGraphics(rt.Node, st.Changed);
        }
        // Patching a text can grow its font atlas, which queues the texts that use it: they are in the list by then.
        for (int i = 0; i < st.Changed.Count && ok && !st.Dirty; i++)
        {
            var g = st.Changed[i];
            if (g.Cache.PatchMark == mark) continue;
            g.Cache.PatchMark = mark;
            ok = PatchGraphic(g, canvas, ref stats);
        }
        st.Changed.Clear();
        st.Moved.Clear();
        if (!ok) st.Dirty = true;
    }

    private static bool CollectGraphics(Node node, List<Graphic> into)
    {
        if (!node.ActiveInHierarchy) return true;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectMask2D { IsActiveAndEnabled: true }:
                    return false; // its clip moved with it
                case Graphic { IsActiveAndEnabled: true } g:
                    into.Add(g);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (!CollectGraphics(children[i], into)) return false;
        return true;
    }

    private bool PatchGraphic(Graphic g, Canvas canvas, ref UIFrameStats stats)
    {
        var cache = g.Cache;
        var st = canvas.Cache;
        if (g.IsDestroyed || !g.IsActiveAndEnabled || cache.DrawnBy != canvas || cache.DrawStart == GraphicCache.NotPatchable
            || cache.DrawBuild != st.BuildVersion)
        {
            return false;
        }
        var rt = g.RectTransform;
        if (cache.MeshDirty || rt.Rect != cache.MeshRect)
        {
            var texture = cache.Texture;
            RebuildMesh(g);
            stats.MeshesRebuilt++;
            if (cache.Texture != texture) return false;
        }
        if (cache.ScreenMeshVersion != cache.MeshVersion || cache.ScreenMatrixVersion != rt.MatrixVersion
            || cache.ScreenCanvas != canvas || cache.ScreenCanvasVersion != st.ScreenMatrixVersion || cache.ScreenTintVersion != cache.TintVersion)
        {
            ToScreen(g, rt, canvas);
        }
        int n = cache.ScreenQuadCount * 4;
        var view = cache.DrawView;
        if (cache.DrawStart == GraphicCache.CulledWhole)
        {
            // Still wholly outside its view: nothing to draw, nothing to patch.
            return n == 0 || cache.BoundsMax.X <= view.X || cache.BoundsMin.X >= view.Z || cache.BoundsMax.Y <= view.Y || cache.BoundsMin.Y >= view.W;
        }
        if (n != cache.DrawCount) return false;
        if (!cache.DrawClipped && (cache.BoundsMin.X < view.X || cache.BoundsMin.Y < view.Y || cache.BoundsMax.X > view.Z || cache.BoundsMax.Y > view.W))
            return false;
        cache.Screen.AsSpan(0, n).CopyTo(st.Vertices.AsSpan(cache.DrawStart, n));
        stats.GraphicsPatched++;
        return true;
    }
}
