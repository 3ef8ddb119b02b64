namespace Kiln.Engine.Tweens;

/// <summary>
/// Tweens on one time line: <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/> runs
/// it with the last appended one, <see cref="Insert"/> places it at a time. The sequence has its own delay,
/// loops, ease (applied to its time line, linear unless set) and callbacks; the tweens in it keep theirs (each one's delay is part
/// of its place). A tween put into a sequence no longer plays on its own; a tween that loops for ever plays once
/// there. A sequence cannot change once it has started.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _items = new();
    private float _lastAppendAt;
    private int _renderLoop;
    private float _lastT = -1f;

    internal Sequence()
    {
        // The time line runs evenly unless the author eases it; the tweens in it ease themselves.
        SetEase(Ease.Linear);
    }

    /// <summary>The tweens and callbacks of the sequence with their start times, in the order they were added.</summary>
    public int Count => _items.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        float at = Duration;
        Add(at, tween);
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendAt, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="seconds"/> from the start of the sequence.</summary>
    public Sequence Insert(float seconds, Tween tween)
    {
        CheckFinite(seconds, nameof(seconds));
        Add(Math.Max(0f, seconds), tween);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckFinite(seconds, nameof(seconds));
        EnsureNotStarted(nameof(AppendInterval));
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the current end of the sequence.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Append(new CallbackTween(callback));
    }

    /// <summary>Calls <paramref name="callback"/> at <paramref name="seconds"/> from the start.</summary>
    public Sequence InsertCallback(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Insert(seconds, new CallbackTween(callback));
    }

    private void Add(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureNotStarted(nameof(Append));
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("A killed tween cannot be put into a sequence.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("A tween that has started cannot be put into a sequence.", nameof(tween));
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == tween) throw new ArgumentException("A sequence cannot contain one of its own parents.", nameof(tween));
        tween.Manager?.Detach(tween);
        tween.Parent = this;
        if (tween.Loops < 0) tween.SetLoops(1, tween.LoopType);
        _items.Add((at, tween));
        Duration = Math.Max(Duration, at + tween.TotalDuration);
    }

    internal override bool HasCallback(Func<Delegate, bool> match)
    {
        if (base.HasCallback(match)) return true;
        foreach (var (_, tween) in _items)
        {
            if (tween.HasCallback(match)) return true;
        }
        return false;
    }

    private protected override void OnStart()
    {
    }

    private protected override void Render(float position, float eased, int loop)
    {
        if (loop != _renderLoop)
        {
            // A new loop of a restarting sequence plays its tweens from their start again.
            if (LoopType == LoopType.Restart) RewindItems();
            _renderLoop = loop;
        }
        float t = eased * Duration;
        float previous = _lastT;
        _lastT = t;
        // Going back: the tweens that begin after t return to their start, last first, so that a tween that
        // wrote the same value earlier on the time line has the final word.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var (at, tween) = _items[i];
            if (at > t && tween.HasStarted && tween.IsActive) tween.Rewind();
        }
        for (int i = 0; i < _items.Count; i++)
        {
            var (at, tween) = _items[i];
            if (!tween.IsActive) continue;
            if (tween is CallbackTween callback)
            {
                // A callback runs whenever the time line passes its point, either way (a yoyo passes it twice).
                if ((previous < at && t >= at) || (previous > at && t <= at)) callback.Fire();
                continue;
            }
            if (at <= t) tween.SeekTo(t - at);
        }
    }

    private protected override void OnRewind()
    {
        RewindItems();
        _renderLoop = 0;
    }

    private void RewindItems()
    {
        _lastT = -1f;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            if (tween.HasStarted && tween.IsActive) tween.Rewind();
        }
    }

    private protected override void OnKilled()
    {
        foreach (var (_, tween) in _items) tween.Kill();
    }

    /// <summary>A point on a sequence's time line that calls a function when the time line passes it.</summary>
    private sealed class CallbackTween : Tween
    {
        private readonly Action _callback;

        public CallbackTween(Action callback) => _callback = callback;

        public void Fire() => Invoke(_callback, "sequence callback");

        internal override bool HasCallback(Func<Delegate, bool> match) => base.HasCallback(match) || match(_callback);

        private protected override void OnStart()
        {
        }

        private protected override void Render(float position, float eased, int loop)
        {
        }
    }
}
