using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.WorldSpace;

/// <summary>
/// The world pass of one world: it draws every live <see cref="Renderer2D"/> under each live camera, before the
/// UI (draw order <see cref="WorldDrawOrder"/>). Made with the first renderer of the world. Main thread only.
/// </summary>
/// <remarks>
/// <para>Order, back to front: by sorting layer (<see cref="SortingLayers"/>), then by
/// <see cref="Renderer2D.SortingOrder"/> (lower first), then by depth: the renderer whose node has the larger
/// world z is drawn first, so that a smaller z covers a larger one. A map that sets z = y × 0.001 on its
/// characters therefore shows the one lower on the screen in front. Equal keys keep the order in which the
/// renderers became live.</para>
/// <para>Each camera draws into its viewport (clipped to it); renderers whose quads lie wholly outside the
/// viewport are skipped. Consecutive renderers with the same texture are drawn with one call.</para>
/// </remarks>
public sealed class WorldRenderer : IDrawPass
{
    /// <summary>Draw order of the world pass: below the UI.</summary>
    public const int WorldDrawOrder = 0;

    private static readonly ConditionalWeakTable<World, WorldRenderer> Passes = new();

    private readonly List<Renderer2D> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private Entry[] _entries = new Entry[64];
    private Vertex[] _scratch = new Vertex[256];
    private Vertex[] _batch = new Vertex[256];
    private long _sequence;
    private int _cameraStamp;
    private Matrix4x4 _lastMatrix;

    private readonly List<Renderer2D> _reorder = new();

    private struct Entry
    {
        public long Key;
        public long Sequence;
        public int Start;
        public int Quads;
        public Texture? Texture;
        public Renderer2D? Renderer;
    }

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare(Entry a, Entry b) => Before(a, b) ? -1 : Before(b, a) ? 1 : 0;
    }

    private static bool Before(in Entry a, in Entry b) => a.Key < b.Key || (a.Key == b.Key && a.Sequence < b.Sequence);

    private readonly World _world;

    private WorldRenderer(World world)
    {
        _world = world;
        world.AddDrawPass(this);
    }

    /// <summary>The world pass of <paramref name="world"/>, made on first use.</summary>
    public static WorldRenderer For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Passes.GetValue(world, static w => new WorldRenderer(w));
    }

    /// <summary>The world pass of the current world.</summary>
    public static WorldRenderer Current => For(World.Current);

    public int DrawOrder => WorldDrawOrder;

    /// <summary>The sorting layers, back to front.</summary>
    public SortingLayers SortingLayers { get; } = new();

    /// <summary>Live renderers, in the order they became live (swapped on removal).</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>Figures of the last drawn frame.</summary>
    public WorldFrameStats LastFrame { get; private set; }

    internal void Add(Renderer2D r)
    {
        if (r.PassSlot >= 0) return;
        r.PassSlot = _renderers.Count;
        r.PassSequence = _sequence++;
        _renderers.Add(r);
    }

    internal void Remove(Renderer2D r)
    {
        int i = r.PassSlot;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.PassSlot = i;
        }
        _renderers.RemoveAt(last);
        r.PassSlot = -1;
    }

    public void Draw(IRenderer renderer, int screenWidth, int screenHeight)
    {
        if (_renderers.Count == 0)
        {
            LastFrame = default;
            return;
        }
        CollectCameras();
        int drawn = 0, quads = 0, calls = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var (d, q, c) = DrawCamera(_cameras[i], renderer, screenWidth, screenHeight, keepOrder: i == 0);
            drawn += d;
            quads += q;
            calls += c;
        }
        LastFrame = new WorldFrameStats(_cameras.Count, _renderers.Count, drawn, quads, calls);
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        var all = _world.GetService<CameraList>().Live;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _cameras.Add(all[i]);
        // Few cameras: an insertion sort by depth keeps equal depths in their order and allocates nothing.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private (int Drawn, int Quads, int Calls) DrawCamera(Camera cam, IRenderer renderer, int screenW, int screenH, bool keepOrder)
    {
        var m = cam.WorldToScreenMatrix(screenW, screenH);
        if (m != _lastMatrix)
        {
            _lastMatrix = m;
            _cameraStamp++;
        }
        var px = cam.PixelRectFor(screenW, screenH);
        float vx0 = MathF.Max(0, px.X), vy0 = MathF.Max(0, px.Y);
        float vx1 = MathF.Min(screenW, px.X + px.Width), vy1 = MathF.Min(screenH, px.Y + px.Height);
        if (vx1 <= vx0 || vy1 <= vy0) return (0, 0, 0);

        var layers = SortingLayers;
        int count = 0, used = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            int n = r.QuadCountIn(m, vx0, vy0, vx1, vy1);
            if (n == 0) continue;
            EnsureScratch(used + n * 4);
            r.CameraStamp = _cameraStamp;
            int written = r.WriteQuads(m, _scratch.AsSpan(used, n * 4), out float z);
            if (written == 0 || !AnyVisible(_scratch.AsSpan(used, written * 4), vx0, vy0, vx1, vy1)) continue;
            if (count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            ref var e = ref _entries[count++];
            e.Key = SortKey(r.SortingLayerIndex(layers), r.SortingOrder, z);
            e.Sequence = r.PassSequence;
            e.Start = used;
            e.Quads = written;
            e.Texture = r.DrawTexture;
            e.Renderer = r;
            used += written * 4;
        }
        if (count == 0) return (0, 0, 0);
        // Drawn in the order the list already has, the list needs no change for the next frame.
        bool moved = Sort(_entries.AsSpan(0, count));
        if (moved && keepOrder) KeepOrder(count);
        // Unsorted by the sort, the quads already lie in drawing order where they were written. (The batch buffer
        // may grow first: the source is taken after that.)
        if (moved) EnsureBatch(used);
        var source = moved ? _batch : _scratch;

        bool clip = px.X > 0 || px.Y > 0 || px.X + px.Width < screenW || px.Y + px.Height < screenH;
        if (clip) renderer.SetClip(new RectInt((int)vx0, (int)vy0, (int)MathF.Ceiling(vx1 - vx0), (int)MathF.Ceiling(vy1 - vy0)));
        int calls = 0, batchStart = 0, at = 0;
        Texture? batchTex = _entries[0].Texture;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Texture != batchTex)
            {
                Flush(renderer, source, batchTex, batchStart, at, ref calls);
                batchStart = at;
                batchTex = e.Texture;
            }
            if (moved) _scratch.AsSpan(e.Start, e.Quads * 4).CopyTo(_batch.AsSpan(at));
            at += e.Quads * 4;
            e.Texture = null;
            e.Renderer = null;
        }
        Flush(renderer, source, batchTex, batchStart, at, ref calls);
        if (clip) renderer.SetClip(null);
        return (count, at / 4, calls);
    }

    /// <summary>Sorts the frame's entries; true when the order changed. They are made in the order of the last frame's drawing, so they are
    /// nearly sorted and an insertion sort does it in one pass; a list in much disorder (the first frame, a
    /// scene that moved a lot) goes to the general sort instead.</summary>
    private static bool Sort(Span<Entry> entries)
    {
        long budget = 8L * entries.Length + 64;
        bool moved = false;
        for (int i = 1; i < entries.Length; i++)
        {
            if (!Before(entries[i], entries[i - 1])) continue;
            moved = true;
            var item = entries[i];
            int j = i - 1;
            while (j >= 0 && Before(item, entries[j]))
            {
                entries[j + 1] = entries[j];
                j--;
                if (--budget < 0)
                {
                    entries[j + 1] = item;
                    entries.Sort(EntryOrder.Instance);
                    return true;
                }
            }
            entries[j + 1] = item;
        }
        return moved;
    }

    /// <summary>Puts the renderers in the order just drawn (those not drawn after them), so that the next frame
    /// starts from it.</summary>
    private void KeepOrder(int count)
    {
        _reorder.Clear();
        for (int i = 0; i < count; i++)
        {
            var r = _entries[i].Renderer!;
            r.PassSlot = -2; // marks the drawn ones for the second walk
            _reorder.Add(r);
        }
        foreach (var r in _renderers)
            if (r.PassSlot != -2) _reorder.Add(r);
        _renderers.Clear();
        for (int i = 0; i < _reorder.Count; i++)
        {
            var r = _reorder[i];
            r.PassSlot = i;
            _renderers.Add(r);
        }
        _reorder.Clear();
    }

    private static void Flush(IRenderer renderer, Vertex[] source, Texture? tex, int start, int end, ref int calls)
    {
        if (end <= start) return;
        var handle = tex is null ? TextureHandle.White : tex.GetHandle(renderer);
        renderer.DrawQuads(handle, source.AsSpan(start, end - start));
        calls++;
    }

    /// <summary>Layer, then order, then z from the largest down, in one number that sorts ascending.</summary>
    private static long SortKey(int layer, int order, float z)
    {
        // 16 bits of layer, 16 of order (clamped), 32 of depth: the float's bits made to sort as signed
        // numbers, then turned round so that a larger z comes first.
        long l = Math.Clamp(layer, 0, 0x7FFF);
        long o = Math.Clamp(order, short.MinValue, short.MaxValue) - short.MinValue;
        if (float.IsNaN(z)) z = 0f;
        int bits = BitConverter.SingleToInt32Bits(z);
        uint sortable = bits < 0 ? ~(uint)bits : (uint)bits | 0x8000_0000u;
        uint depth = ~sortable;
        return (l << 48) | (o << 32) | depth;
    }

    private static bool AnyVisible(ReadOnlySpan<Vertex> quads, float x0, float y0, float x1, float y1)
    {
        for (int q = 0; q < quads.Length; q += 4)
        {
            float minX = quads[q].Position.X, maxX = minX, minY = quads[q].Position.Y, maxY = minY;
            for (int k = 1; k < 4; k++)
            {
                var p = quads[q + k].Position;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
            if (maxX > x0 && minX < x1 && maxY > y0 && minY < y1) return true;
        }
        return false;
    }

    private void EnsureScratch(int n)
    {
        if (_scratch.Length < n) Array.Resize(ref _scratch, Math.Max(n, _scratch.Length * 2));
    }

    private void EnsureBatch(int n)
    {
        if (_batch.Length < n) Array.Resize(ref _batch, Math.Max(n, _batch.Length * 2));
    }
}
