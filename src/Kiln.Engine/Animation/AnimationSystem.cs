using System.Runtime.CompilerServices;
using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Engine.Animation;

/// <summary>
/// The frame animations and particle systems of one world, advanced in the world's animation step (after the
/// end-of-frame work, before the UI layout and the drawing), in the order they joined. Members join and leave
/// with <see cref="Add"/> and <see cref="Remove"/>, usually from their enable and disable callbacks; one that
/// joins during the step is advanced from the next frame. An exception thrown by a member is logged and the
/// others go on. Main thread only.
/// </summary>
public sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<World, AnimationSystem> Systems = new();

    private readonly World _world;
    private readonly List<IFrameAnimation?> _items = new();
    private readonly Dictionary<IFrameAnimation, int> _slots = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    private AnimationSystem(World world)
    {
        _world = world;
        world.AddFrameStep(FrameStage.Animation, Advance);
    }

    public static AnimationSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Systems.GetValue(world, static w => new AnimationSystem(w));
    }

    public static AnimationSystem Current => For(World.Current);

    /// <summary>Number of members.</summary>
    public int Count => _items.Count - _holes;

    public void Add(IFrameAnimation item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_slots.ContainsKey(item)) return;
        _slots[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(IFrameAnimation item)
    {
        if (item is null || !_slots.Remove(item, out int i)) return;
        _items[i] = null;
        _holes++;
    }

    /// <summary>The world's animation step.</summary>
    public void Advance()
    {
        var time = _world.Time;
        float dt = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            try
            {
                item.AdvanceFrame(dt, unscaled);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"{item.GetType().Name} frame");
            }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            _items[w] = item;
            _slots[item] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
