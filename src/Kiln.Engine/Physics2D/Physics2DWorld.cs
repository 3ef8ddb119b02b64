using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Engine.Physics2D;

/// <summary>
/// The live 2-D colliders of one world and the overlaps among them. <see cref="Step"/> runs once a
/// frame, in the frame's trigger-check step: it finds every overlapping pair in which at least one
/// collider is a trigger (a sweep over the boxes sorted by their left edge), and tells both nodes of
/// each pair that began overlapping, then of each pair that stopped since the last check (a collider
/// that was disabled or destroyed counts as stopped). A steady frame allocates nothing.
/// </summary>
public sealed class Physics2DWorld
{
    private readonly List<Collider2D> _colliders = new();
    private Entry[] _entries = new Entry[16];
    private Dictionary<long, (Collider2D A, Collider2D B)> _current = new();
    private Dictionary<long, (Collider2D A, Collider2D B)> _previous = new();
    private readonly List<(Collider2D A, Collider2D B)> _events = new();
    private int _nextId;
    private bool _stepping;

    private struct Entry
    {
        public Collider2D Collider;
        public Bounds2D Bounds;
    }

    /// <summary>The 2-D colliders of <paramref name="world"/> and their trigger overlaps (kept in the world's
    /// services), checked in the frame's physics stage from the first time it is asked for.</summary>
    public static Physics2DWorld For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var physics = world.GetService<Physics2DWorld>();
        if (!physics._stepping)
        {
            physics._stepping = true;
            world.AddFrameStep(FrameStage.Physics, physics.Step);
        }
        return physics;
    }

    /// <summary>Colliders taking part now.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Number of overlapping pairs found by the last check.</summary>
    public int OverlapCount => _previous.Count;

    internal void Add(Collider2D c)
    {
        if (c.PhysicsId < 0) c.PhysicsId = _nextId++;
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Remove(Collider2D c) => _colliders.Remove(c);

    /// <summary>The first live collider that contains the world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        foreach (var c in _colliders)
            if (c.OverlapPoint(point)) return c;
        return null;
    }

    /// <summary>Finds the overlaps of this frame and reports the pairs that began and stopped overlapping.</summary>
    public void Step()
    {
        int n = _colliders.Count;
        if (_entries.Length < n) _entries = new Entry[Math.Max(n, _entries.Length * 2)];
        for (int i = 0; i < n; i++) _entries[i] = new Entry { Collider = _colliders[i], Bounds = _colliders[i].Bounds };
        SortByLeft(_entries, n);

        _current.Clear();
        for (int i = 0; i < n; i++)
        {
            ref var a = ref _entries[i];
            for (int j = i + 1; j < n; j++)
            {
                ref var b = ref _entries[j];
                if (b.Bounds.Min.X > a.Bounds.Max.X) break;
                if (!a.Collider.IsTrigger && !b.Collider.IsTrigger) continue;
                if (a.Collider.Node == b.Collider.Node) continue;
                if (b.Bounds.Min.Y > a.Bounds.Max.Y || a.Bounds.Min.Y > b.Bounds.Max.Y) continue;
                if (!a.Collider.Overlaps(b.Collider)) continue;
                var (first, second) = a.Collider.PhysicsId < b.Collider.PhysicsId ? (a.Collider, b.Collider) : (b.Collider, a.Collider);
                _current[Key(first, second)] = (first, second);
            }
        }
        for (int i = 0; i < n; i++) _entries[i].Collider = null!;

        _events.Clear();
        foreach (var (key, pair) in _current)
            if (!_previous.ContainsKey(key)) _events.Add(pair);
        foreach (var pair in _events) Tell(pair.A, pair.B, enter: true);
        _events.Clear();
        foreach (var (key, pair) in _previous)
            if (!_current.ContainsKey(key)) _events.Add(pair);
        foreach (var pair in _events) Tell(pair.A, pair.B, enter: false);
        _events.Clear();

        (_previous, _current) = (_current, _previous);
    }

    private static long Key(Collider2D a, Collider2D b) => ((long)a.PhysicsId << 32) | (uint)b.PhysicsId;

    private static void SortByLeft(Entry[] entries, int n)
    {
        // Insertion sort: from one frame to the next the order barely changes.
        for (int i = 1; i < n; i++)
        {
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Bounds.Min.X > e.Bounds.Min.X)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
    }

    private static void Tell(Collider2D a, Collider2D b, bool enter)
    {
        Notify(a, b, enter);
        Notify(b, a, enter);
    }

    private static void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (self.IsDestroyed || self.Node.IsDestroyed) return;
        var comps = self.Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler2D h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) h.OnTriggerEnter2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"{comps[i].GetType().Name}.{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} on '{self.Node.Name}'");
            }
        }
    }
}
