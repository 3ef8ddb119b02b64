/*
 * Turns the node tree of a drawing canvas into one vertex list cut into batches, plus a list of
 * raycast targets. Build resets the canvas's cache and starts Walk, which goes down the tree in
 * drawing order, narrows the clip at masks and hands each active graphic to AddGraphic. There the
 * graphic goes through up to three stages: its local mesh as quads (RebuildMesh, StoreQuads),
 * those quads in window pixels (ToScreen), and their copy in the canvas's list (Append). The first
 * two results stay in the graphic's cache under version stamps, so a rebuild redoes only stale
 * ones. Patching reuses the same two stages and relies on the draw position that Append records.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>A clip rectangle in window pixels, both as floats (for culling and hit tests) and as the whole
    /// pixels handed to the renderer.</summary>
    private readonly record struct Clip(float XMin, float YMin, float XMax, float YMax, RectInt Pixels);

    /// <summary>
    /// Set by Build and read by the whole walk, so the helpers below make sense only during a
    /// build. It is the canvas that receives the quads, which can differ from the nested canvas
    /// passed along as owner.
    /// </summary>
    private Canvas _building = null!;
    private int _screenW, _screenH;

    /// <summary>Builds the drawing list and the raycast list of one drawing canvas: a walk of its tree in order,
    /// skipping inactive nodes and the subtrees of canvases that draw on their own.</summary>
    private void Build(Canvas canvas, int screenW, int screenH, ref UIFrameStats stats)
    {
        var st = canvas.Cache;
        // Cleared before the walk, not after: populating a text can grow a font atlas and dirty
        // this canvas again, and that mark must survive so that Prepare makes another pass.
        st.Dirty = false;
        st.Batches.Clear();
        st.Raycast.Clear();
        st.VertexCount = 0;
        st.GraphicCount = 0;
        // Outdates the draw positions recorded by earlier builds. A graphic this walk does not
        // reach keeps its old number, so patching refuses it instead of writing over another
        // graphic's vertices.
        st.BuildVersion++;
        // Changes queued so far need no patch, since the walk brings every graphic it reaches up
        // to date.
        st.Changed.Clear();
        st.Moved.Clear();
        _building = canvas;
        _screenW = screenW;
        _screenH = screenH;
        stats.CanvasesRebuilt++;
        Walk(canvas.Node, null, canvas, ref stats);
    }

    /// <summary>
    /// The clip and owner are passed by value, so a mask or nested canvas found here affects this
    /// node and its descendants but not its siblings.
    /// </summary>
    private void Walk(Node node, Clip? clip, Canvas owner, ref UIFrameStats stats)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        // The canvas being built is excluded because it may override sorting itself, and the walk
        // would then stop at its own root.
        if (node.Transform is RectTransform rt && rt.OwnCanvas is { } own && own != _building && own.IsActiveAndEnabled)
        {
            // Such a canvas has its own entry in the drawing order and its own list. Other nested
            // canvases are drawn into this list and only become the owner noted in raycast
            // entries.
            if (own.OverrideSorting) return;
            owner = own;
        }
        // Masks are looked for before any graphic is added, so a mask also clips graphics on its
        // own node whatever the component order. Only the first active mask counts.
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask2D mask && mask.IsActiveAndEnabled)
            {
                clip = MaskClip(mask, clip);
                break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) AddGraphic(g, clip, owner, ref stats);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], clip, owner, ref stats);
    }

    /// <summary>
    /// The clip is the upright box around the mask's four transformed corners, so a rotated mask
    /// clips to its bounds and not to its slanted edges.
    /// </summary>
    private Clip MaskClip(RectMask2D mask, Clip? outer)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        mask.RectTransform.GetLocalCorners(corners);
        var m = mask.RectTransform.LocalToWorldMatrix * _building.Cache.ScreenMatrix;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], m);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        // Applied after the transform, so padding counts in window pixels. With y down, W moves
        // the top edge in and Y the bottom one.
        var pad = mask.Padding;
        xMin += pad.X;
        yMin += pad.W;
        xMax -= pad.Z;
        yMax -= pad.Y;
        if (outer is { } o)
        {
            xMin = MathF.Max(xMin, o.XMin);
            yMin = MathF.Max(yMin, o.YMin);
            xMax = MathF.Min(xMax, o.XMax);
            yMax = MathF.Min(yMax, o.YMax);
        }
        // Masks that do not overlap would give a negative size: an outer 0..100 and an inner
        // 150..200 leave 150..100, which becomes the empty 150..150.
        if (xMax < xMin) xMax = xMin;
        if (yMax < yMin) yMax = yMin;
        // Rounded outwards so that partly covered edge pixels stay visible: 10.3..20.2 becomes
        // 10..21, a width of 11.
        int px = (int)MathF.Floor(xMin), py = (int)MathF.Floor(yMin);
        int pr = (int)MathF.Ceiling(xMax), pb = (int)MathF.Ceiling(yMax);
        var pixels = new RectInt(px, py, pr - px, pb - py).Intersect(new RectInt(0, 0, _screenW, _screenH));
        return new Clip(xMin, yMin, xMax, yMax, pixels);
    }

    private void AddGraphic(Graphic g, Clip? clip, Canvas owner, ref UIFrameStats stats)
    {
        var cache = g.Cache;
        var st = _building.Cache;
        var rt = g.RectTransform;
        // Comparing the rectangle as well catches a resize that did not set the dirty flag.
        if (cache.MeshDirty || rt.Rect != cache.MeshRect)
        {
            RebuildMesh(g);
            stats.MeshesRebuilt++;
        }
        // Five stamps cover what the window vertices depend on: mesh, node matrix, canvas, canvas
        // matrix and tint. If all match, the vertices of an earlier frame are reused.
        if (cache.ScreenMeshVersion != cache.MeshVersion || cache.ScreenMatrixVersion != rt.MatrixVersion
            || cache.ScreenCanvas != _building || cache.ScreenCanvasVersion != st.ScreenMatrixVersion || cache.ScreenTintVersion != cache.TintVersion)
        {
            ToScreen(g, rt, _building);
        }
        // Counted before culling, so graphics outside the view take a depth too. DrawBatches adds
        // up these counts to give each canvas its base depth.
        cache.LocalDepth = st.GraphicCount++;
        cache.DrawnBy = _building;
        // The default until Append stores a real position or CulledWhole, so this must come before
        // that call. It stays when quads may have been dropped one by one.
        cache.DrawStart = GraphicCache.NotPatchable;
        cache.DrawBuild = st.BuildVersion;
        if (g.RaycastTarget)
        {
            st.Raycast.Add(clip is { } c
                ? new RaycastEntry(g, owner, true, c.XMin, c.YMin, c.XMax, c.YMax)
                : new RaycastEntry(g, owner, false, 0, 0, 0, 0));
        }
        Append(cache, clip);
    }

    /// <summary>
    /// Raises MeshVersion so that the caller's stamp check then runs ToScreen. The texture is read
    /// after populating, and the quads are copied out because the helper is shared by all graphics
    /// of this system.
    /// </summary>
    private void RebuildMesh(Graphic g)
    {
        var cache = g.Cache;
        g.PopulateMesh(_vh);
        cache.MeshDirty = false;
        cache.MeshRect = g.RectTransform.Rect;
        cache.Texture = g.MainTexture;
        cache.MeshVersion++;
        StoreQuads(cache, _vh);
    }

    /// <summary>Turns the helper's triangles into quads: a pair of triangles (a, b, c) (c, d, a) - by index or by
    /// equal vertices, as a triangle stream gives them - is one quad; any other triangle is a quad with a doubled corner.</summary>
    private static void StoreQuads(GraphicCache cache, VertexHelper vh)
    {
        var verts = vh.Vertices;
        var idx = vh.Indices;
        int triangles = idx.Count / 3;
        // Enough for the worst case, where no triangles pair up and each takes a quad of its own.
        // Old contents need no copying as they are rewritten.
        if (cache.Local.Length < triangles * 4) cache.Local = new UIVertex[Math.Max(triangles * 4, cache.Local.Length * 2)];
        var local = cache.Local;
        int q = 0;
        for (int t = 0; t < triangles; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if (t + 1 < triangles)
            {
                int a2 = idx[t * 3 + 3], b2 = idx[t * 3 + 4], c2 = idx[t * 3 + 5];
                // Indices (0,1,2) (2,3,0) pair up here and give the quad 0,1,2,3. A stream (0,1,2)
                // (3,4,5) pairs only if vertex 3 equals 2 and vertex 5 equals 0, giving 0,1,2,4.
                bool byIndex = a2 == c && c2 == a;
                if (byIndex || (verts[a2] == verts[c] && verts[c2] == verts[a]))
                {
                    local[q * 4] = verts[a];
                    local[q * 4 + 1] = verts[b];
                    local[q * 4 + 2] = verts[c];
                    local[q * 4 + 3] = verts[b2];
                    q++;
                    // Together with the loop's own step this skips the second triangle, which is
                    // already part of the quad.
                    t++;
                    continue;
                }
            }
            local[q * 4] = verts[a];
            local[q * 4 + 1] = verts[b];
            local[q * 4 + 2] = verts[c];
            local[q * 4 + 3] = verts[c];
            q++;
        }
        cache.QuadCount = q;
    }

    /// <summary>Places the mesh in window pixels with the tint applied, in the renderer's corner order.</summary>
    private static void ToScreen(Graphic g, RectTransform rt, Canvas canvas)
    {
        var cache = g.Cache;
        var st = canvas.Cache;
        // Vectors multiply from the left, so the node's matrix applies first and the canvas's
        // screen matrix second.
        var m = rt.LocalToWorldMatrix * st.ScreenMatrix;
        cache.ScreenMeshVersion = cache.MeshVersion;
        cache.ScreenMatrixVersion = rt.MatrixVersion;
        cache.ScreenCanvasVersion = st.ScreenMatrixVersion;
        cache.ScreenCanvas = canvas;
        cache.ScreenTintVersion = cache.TintVersion;
        int n = cache.QuadCount * 4;
        if (cache.Screen.Length < n) cache.Screen = new Vertex[Math.Max(n, cache.Screen.Length * 2)];
        var dst = cache.Screen;
        var src = cache.Local;
        var tint = cache.Tint;
        bool tinted = tint != Color.white;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        int kept = 0;
        for (int q = 0; q < cache.QuadCount; q++)
        {
            int s = q * 4;
            // The mesh winds its quads clockwise with y up; the renderer wants top-left, bottom-left, bottom-right,
            // top-right with y down, so the corners go in reverse and are swapped back if a mirror flipped them.
            var v0 = MakeVertex(src[s], m, tint, tinted);
            var v1 = MakeVertex(src[s + 3], m, tint, tinted);
            var v2 = MakeVertex(src[s + 2], m, tint, tinted);
            var v3 = MakeVertex(src[s + 1], m, tint, tinted);
            var e1 = v1.Position - v0.Position;
            var e2 = v2.Position - v0.Position;
            // For top-left (0,0), bottom-left (0,10), bottom-right (10,10) the cross product is
            // 0*10 - 10*10 = -100, the wanted winding. A positive value means the quad is
            // mirrored.
            if (e1.X * e2.Y - e1.Y * e2.X > 0) (v1, v3) = (v3, v1);
            // Start at the top-left corner (the smallest x + y), keeping the winding.
            int first = 0;
            float best = v0.Position.X + v0.Position.Y;
            float k1 = v1.Position.X + v1.Position.Y, k2 = v2.Position.X + v2.Position.Y, k3 = v3.Position.X + v3.Position.Y;
            if (k1 < best) { best = k1; first = 1; }
            if (k2 < best) { best = k2; first = 2; }
            // With corners (10,90), (60,90), (60,50), (10,50) the sums are 100, 150, 110, 60, so
            // the fourth corner leads and the order becomes v3, v0, v1, v2.
            if (k3 < best) first = 3;
            float qx0 = MathF.Min(MathF.Min(v0.Position.X, v1.Position.X), MathF.Min(v2.Position.X, v3.Position.X));
            float qx1 = MathF.Max(MathF.Max(v0.Position.X, v1.Position.X), MathF.Max(v2.Position.X, v3.Position.X));
            float qy0 = MathF.Min(MathF.Min(v0.Position.Y, v1.Position.Y), MathF.Min(v2.Position.Y, v3.Position.Y));
            float qy1 = MathF.Max(MathF.Max(v0.Position.Y, v1.Position.Y), MathF.Max(v2.Position.Y, v3.Position.Y));
            // Fully transparent and empty quads (the spaces of a text) are not kept for drawing.
            if ((v0.Color.A == 0 && v1.Color.A == 0 && v2.Color.A == 0 && v3.Color.A == 0) || qx1 <= qx0 || qy1 <= qy0) continue;
            // Indexed by kept quads, which leaves no gaps. A quad fading to or from full
            // transparency therefore changes the count, which patching detects and answers with a
            // rebuild.
            int d = kept * 4;
            kept++;
            switch (first)
            {
                case 0: dst[d] = v0; dst[d + 1] = v1; dst[d + 2] = v2; dst[d + 3] = v3; break;
                case 1: dst[d] = v1; dst[d + 1] = v2; dst[d + 2] = v3; dst[d + 3] = v0; break;
                case 2: dst[d] = v2; dst[d + 1] = v3; dst[d + 2] = v0; dst[d + 3] = v1; break;
                default: dst[d] = v3; dst[d + 1] = v0; dst[d + 2] = v1; dst[d + 3] = v2; break;
            }
            minX = MathF.Min(minX, qx0);
            maxX = MathF.Max(maxX, qx1);
            minY = MathF.Min(minY, qy0);
            maxY = MathF.Max(maxY, qy1);
        }
        // Covers kept quads only. With none kept the values are still the float extremes, so the
        // quad count has to be checked before they are used.
        cache.BoundsMin = new Vector2(minX, minY);
        cache.BoundsMax = new Vector2(maxX, maxY);
        cache.ScreenQuadCount = kept;
        // These corners come from the node's rectangle, not from the mesh, and are set even when
        // no quad was kept.
        var r = rt.Rect;
        cache.C0 = ToPixel(new Vector2(r.XMin, r.YMin), m);
        cache.C1 = ToPixel(new Vector2(r.XMin, r.YMax), m);
        cache.C2 = ToPixel(new Vector2(r.XMax, r.YMax), m);
        cache.C3 = ToPixel(new Vector2(r.XMax, r.YMin), m);
    }

    private static Vector2 ToPixel(Vector2 p, Matrix4x4 m) => Vector2.Transform(p, m);

    private static Vertex MakeVertex(in UIVertex v, Matrix4x4 m, Color tint, bool tinted)
    {
        var c = v.Color;
        if (tinted)
            c = new Color32(Mul(c.R, tint.r), Mul(c.G, tint.g), Mul(c.B, tint.b), Mul(c.A, tint.a));
        // Flips the texture's vertical coordinate along with the y axis: 0.25 becomes 0.75. The
        // vertex's depth is dropped.
        return new Vertex(Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), m), new Vector2(v.Uv0.X, 1f - v.Uv0.Y), c);
    }

    /// <summary>
    /// Rounds, then clamps so that the cast cannot wrap: 200 * 1.5 = 300 gives 255.
    /// </summary>
    private static byte Mul(byte b, float f) => (byte)Math.Clamp((int)MathF.Round(b * f), 0, 255);

    /// <summary>Adds the visible quads of a graphic to the canvas's vertices, starting a new batch when the
    /// texture or the clip differs from the last batch's.</summary>
    private void Append(GraphicCache cache, Clip? clip)
    {
        int quads = cache.ScreenQuadCount;
        float vx0 = 0, vy0 = 0, vx1 = _screenW, vy1 = _screenH;
        if (clip is { } c)
        {
            vx0 = MathF.Max(vx0, c.XMin);
            vy0 = MathF.Max(vy0, c.YMin);
            vx1 = MathF.Min(vx1, c.XMax);
            vy1 = MathF.Min(vy1, c.YMax);
        }
        // Merely touching an edge counts as outside. The view is stored so that patching can leave
        // the graphic alone for as long as it stays out.
        if (quads == 0 || cache.BoundsMax.X <= vx0 || cache.BoundsMin.X >= vx1 || cache.BoundsMax.Y <= vy0 || cache.BoundsMin.Y >= vy1)
        {
            cache.DrawStart = GraphicCache.CulledWhole;
            cache.DrawView = new Vector4(vx0, vy0, vx1, vy1);
            return;
        }

        var st = _building.Cache;
        RectInt? clipPixels = clip?.Pixels;
        var tex = cache.Texture;
        // Only the last batch is a candidate, since joining an earlier one would break the drawing
        // order: textures A, B, A make three batches.
        int batchIndex = st.Batches.Count - 1;
        if (batchIndex < 0 || st.Batches[batchIndex].Texture != tex || st.Batches[batchIndex].Clip != clipPixels)
        {
            st.Batches.Add(new UIBatch { Texture = tex, Clip = clipPixels, Start = st.VertexCount, Count = 0 });
            batchIndex++;
        }
        int need = st.VertexCount + quads * 4;
        // Resizing keeps the vertices of graphics already added but replaces the array, so
        // references to it must be taken afterwards.
        if (st.Vertices.Length < need) Array.Resize(ref st.Vertices, Math.Max(need, st.Vertices.Length * 2));
        int added;
        // Under a mask the renderer's clip hides whatever lies outside, so a graphic that straddles the mask's edge (a
        // list row scrolling out) keeps all its quads: the list keeps its shape while the row moves, and the row can be
        // patched in place.
        bool inside = clip is not null
            || (cache.BoundsMin.X >= vx0 && cache.BoundsMax.X <= vx1 && cache.BoundsMin.Y >= vy0 && cache.BoundsMax.Y <= vy1);
        // Copied as one block, the quads can later be overwritten in place as long as their number
        // stays the same.
        if (inside)
        {
            cache.Screen.AsSpan(0, quads * 4).CopyTo(st.Vertices.AsSpan(st.VertexCount));
            added = quads * 4;
            cache.DrawStart = st.VertexCount;
            cache.DrawCount = added;
            cache.DrawView = new Vector4(vx0, vy0, vx1, vy1);
            cache.DrawClipped = clip is not null;
        }
        else
        {
            // An unmasked graphic that crosses the window's edge loses its outside quads one by
            // one. Its quads no longer match the cached block, so it stays not patchable.
            added = 0;
            var src = cache.Screen;
            var dst = st.Vertices;
            int at = st.VertexCount;
            for (int q = 0; q < quads; q++)
            {
                int s = q * 4;
                ref var a = ref src[s];
                ref var b = ref src[s + 1];
                ref var d = ref src[s + 2];
                ref var e = ref src[s + 3];
                float minX = MathF.Min(MathF.Min(a.Position.X, b.Position.X), MathF.Min(d.Position.X, e.Position.X));
                float maxX = MathF.Max(MathF.Max(a.Position.X, b.Position.X), MathF.Max(d.Position.X, e.Position.X));
                float minY = MathF.Min(MathF.Min(a.Position.Y, b.Position.Y), MathF.Min(d.Position.Y, e.Position.Y));
                float maxY = MathF.Max(MathF.Max(a.Position.Y, b.Position.Y), MathF.Max(d.Position.Y, e.Position.Y));
                if (maxX <= vx0 || minX >= vx1 || maxY <= vy0 || minY >= vy1) continue;
                dst[at + added] = a;
                dst[at + added + 1] = b;
                dst[at + added + 2] = d;
                dst[at + added + 3] = e;
                added += 4;
            }
        }
        // Possible when the bounds overlap the view but no single quad does, as with two quads on
        // opposite sides of the window. A batch opened just for this graphic is taken out again.
        if (added == 0)
        {
            if (st.Batches[batchIndex].Count == 0) st.Batches.RemoveAt(batchIndex);
            return;
        }
        st.VertexCount += added;
        // UIBatch is a struct, so the list hands out a copy that must be written back.
        var batch = st.Batches[batchIndex];
        batch.Count += added;
        st.Batches[batchIndex] = batch;
    }
}
