using System.Runtime.CompilerServices;
using Kiln.Engine.Core;

namespace Kiln.Engine.Tweens;

/// <summary>
/// The tweens that play on their own in one world. It is made with the world's first tween and advances them
/// in the world's tween step, after step tasks and repeated invokes, in the order they were made. Tweens made
/// during the step start in the next frame. Main thread only.
/// </summary>
public sealed class TweenManager
{
    private static readonly ConditionalWeakTable<World, TweenManager> Managers = new();

    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private bool _hasKilled;

    private TweenManager(World world)
    {
        _world = world;
        world.AddFrameStep(FrameStage.Tweens, Advance);
    }

    /// <summary>The tweens of <paramref name="world"/>, made on first use.</summary>
    public static TweenManager For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Managers.GetValue(world, static w => new TweenManager(w));
    }

    /// <summary>The tweens of <paramref name="world"/>, or null when it has made none.</summary>
    public static TweenManager? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Managers.TryGetValue(world, out var manager) ? manager : null;
    }

    /// <summary>The tweens of the current world.</summary>
    public static TweenManager Current => For(World.Current);

    /// <summary>Number of live tweens playing on their own (sequences count once, paused ones count).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Adds a tween made by a factory; it plays from the next tween step.</summary>
    public void Add(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Manager is not null || !tween.IsActive || tween.Parent is not null) return;
        tween.Manager = this;
        tween.ManagerSlot = _tweens.Count;
        _tweens.Add(tween);
    }

    /// <summary>Takes a tween out (it goes into a sequence); it is not killed.</summary>
    internal void Detach(Tween tween)
    {
        if (tween.Manager != this) return;
        int i = tween.ManagerSlot;
        if (i >= 0 && i < _tweens.Count && _tweens[i] == tween) _tweens[i] = Detached.Instance;
        tween.Manager = null;
        tween.ManagerSlot = -1;
        _hasKilled = true;
    }

    internal void MarkKilled() => _hasKilled = true;

    /// <summary>Kills every tween whose <see cref="Tween.Target"/> or <see cref="Tween.Link"/> is
    /// <paramref name="target"/>; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || (!ReferenceEquals(t.Target, target) && !ReferenceEquals(t.Link, target))) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills, without completing them, every tween that has a callback (an event, a getter or setter, a
    /// delayed or inserted call, one of a sequence's tweens' own) for which <paramref name="match"/> is true: the
    /// tweens of a script game that has ended, for one. Returns how many.</summary>
    public int KillWithCallback(Func<Delegate, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.HasCallback(match)) continue;
            t.Kill();
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween of the world, without completing them.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill();
        Compact();
    }

    /// <summary>The world's tween step: every playing tween advances by the frame's scaled or real time.</summary>
    public void Advance()
    {
        var time = _world.Time;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
        }
        if (_hasKilled) Compact();
    }

    private void Compact()
    {
        _hasKilled = false;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive)
            {
                if (t.Manager == this)
                {
                    t.Manager = null;
                    t.ManagerSlot = -1;
                }
                continue;
            }
            t.ManagerSlot = w;
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Holds the place of a tween taken out during a step, so that the step's indices stay valid.</summary>
    private sealed class Detached : Tween
    {
        public static readonly Detached Instance = new();

        private Detached()
        {
            Kill();
        }

        private protected override void OnStart()
        {
        }

        private protected override void Render(float position, float eased, int loop)
        {
        }
    }
}
