using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Engine.Tweens;

/// <summary>
/// Something that changes over time: a <see cref="Tweener"/> moves one value from where it is to a target, a
/// <see cref="Sequence"/> plays tweens one after another or together. A tween made by one of the static
/// factories (<see cref="Move"/>, <see cref="Fade(UI.Graphic, float, float)"/>, <see cref="Float"/>, ...) starts
/// playing in the next frame's tween step of the current world; the setters return the tween, so a set-up reads
/// as one chain: <c>Tween.LocalMove(t, to, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(done)</c>.
/// </summary>
/// <remarks>
/// <para>Time: the delay passes first (once, not per loop), then <see cref="Loops"/> loops of
/// <see cref="Duration"/> seconds each. A frame's time is scaled by the world's time scale unless
/// <see cref="SetIgnoreTimeScale"/> says otherwise; the remainder of a frame is carried, nothing is rounded to
/// frames.</para>
/// <para>A tween linked to an engine object (its target's node by default) is killed, without completion,
/// in the first tween step after that object is destroyed. A finished tween is killed unless
/// <see cref="SetAutoKill"/> keeps it for <see cref="Restart"/>. A callback that throws is logged and the
/// tween goes on. Everything here runs on the main thread.</para>
/// </remarks>
public abstract partial class Tween
{
    private float _delay;
    private int _loops = 1;
    private float _time;
    private int _completedLoops;
    private Action? _onComplete;
    private Action? _onStepComplete;
    private Action? _onUpdate;
    private Action? _onKill;

    internal TweenManager? Manager;
    internal int ManagerSlot = -1;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay => _delay;

    /// <summary>Number of loops; -1 plays for ever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    /// <summary>The curve of each loop; the default is <see cref="DefaultEase"/>.</summary>
    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>The ease of tweens made from now on when none is set: <see cref="Ease.OutQuad"/>.</summary>
    public static Ease DefaultEase => Ease.OutQuad;

    /// <summary>True when the tween runs on real time, whatever the time scale.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>True when a finished tween is killed (the default).</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>What the tween changes (a transform, a graphic...), or null; <see cref="KillAll(object)"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>The engine object whose destruction kills this tween, or null.</summary>
    public EngineObject? Link { get; private set; }

    /// <summary>The sequence that plays this tween, or null for a tween that plays on its own.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>False once the tween was killed; a killed tween does nothing more.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the tween advances with time (not paused, not finished, not killed).</summary>
    public bool IsPlaying => IsActive && !_paused && !IsComplete;

    /// <summary>True once every loop has played.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played since the tween was first played, the delay included.</summary>
    public float Elapsed => _time;

    /// <summary>Seconds of the delay plus every loop; infinity for a tween that loops for ever.</summary>
    public float TotalDuration => _loops < 0 ? float.PositiveInfinity : _delay + _loops * Duration;

    private bool _paused;
    private bool _started;
    private int _lastLoop;

    private protected Tween()
    {
    }

    // ---- settings --------------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the first loop; negative counts as 0.</summary>
    public Tween SetDelay(float seconds)
    {
        CheckFinite(seconds, nameof(seconds));
        EnsureNotStarted(nameof(SetDelay));
        _delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Number of loops (-1 or any negative number: for ever; 0 counts as 1) and how they follow each other.</summary>
    public Tween SetLoops(int loops, LoopType loopType)
    {
        EnsureNotStarted(nameof(SetLoops));
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetLoops(int loops) => SetLoops(loops, LoopType.Restart);

    /// <summary>True: the tween runs on real time, so it keeps moving while the game's time scale is 0.</summary>
    public Tween SetIgnoreTimeScale(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>False keeps a finished tween so that it can be restarted; it is then killed only by
    /// <see cref="Kill()"/> or by its link.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="link"/> is destroyed (null: never).</summary>
    public Tween SetLink(EngineObject? link)
    {
        Link = link;
        return this;
    }

    /// <summary>Sets what <see cref="KillAll(object)"/> finds the tween by.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once, when the last loop ends (not when the tween is killed).</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Called at the end of every loop, the last included.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        _onStepComplete = callback;
        return this;
    }

    /// <summary>Called after each change of the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween is killed, for whatever reason (finished, killed, link destroyed).</summary>
    public Tween OnKill(Action? callback)
    {
        _onKill = callback;
        return this;
    }

    // ---- control -----------------------------------------------------------------------------

    /// <summary>Stops the tween where it is; <see cref="Play"/> goes on from there.</summary>
    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    public Tween Play()
    {
        _paused = false;
        return this;
    }

    public Tween TogglePause()
    {
        _paused = !_paused;
        return this;
    }

    /// <summary>Goes back to the start (values as they were when the tween first started, delay again) and plays.</summary>
    public Tween Restart()
    {
        if (!IsActive) return this;
        if (_started) Rewind();
        _time = 0f;
        _paused = false;
        return this;
    }

    /// <summary>Jumps to the end: the final value is set and the completion callbacks run. A tween that loops
    /// for ever ends at the end of its current loop.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (_loops < 0) _loops = _completedLoops + 1;
        SeekTo(TotalDuration);
        if (IsComplete && AutoKill && Parent is null) Kill();
    }

    /// <summary>Kills the tween: it stops where it is and does nothing more.</summary>
    public void Kill() => Kill(false);

    /// <summary>Kills the tween, first jumping to the end (with its callbacks) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            if (_loops < 0) _loops = _completedLoops + 1;
            SeekTo(TotalDuration);
        }
        IsActive = false;
        Manager?.MarkKilled();
        OnKilled();
        Invoke(_onKill, "OnKill");
    }

    /// <summary>Moves to <paramref name="seconds"/> since the start (delay included) and applies the value there.
    /// Loops and completion crossed on the way forwards call their callbacks.</summary>
    public void Goto(float seconds)
    {
        CheckFinite(seconds, nameof(seconds));
        if (!IsActive) return;
        SeekTo(Math.Max(0f, seconds));
        if (IsComplete && AutoKill && Parent is null) Kill();
    }

    // ---- the engine side -----------------------------------------------------------------------

    /// <summary>One frame of a tween that plays on its own; <paramref name="dt"/> is the frame's time for it.</summary>
    internal void Advance(float dt)
    {
        if (Link is not null && Link.IsDestroyed)
        {
            Kill();
            return;
        }
        if (_paused || IsComplete) return;
        Seek(_time + dt);
        if (IsComplete && AutoKill) Kill();
    }

    /// <summary>Sets the tween to <paramref name="time"/> seconds since its start, delay included.</summary>
    internal void SeekTo(float time)
    {
        if (!IsActive) return;
        if (Link is not null && Link.IsDestroyed)
        {
            Kill();
            return;
        }
        Seek(time);
    }

    private void Seek(float time)
    {
        bool forwards = time >= _time;
        _time = time;
        if (time < _delay)
        {
            if (_started && !forwards) Rewind();
            return;
        }
        if (!_started)
        {
            _started = true;
            try
            {
                OnStart();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"{GetType().Name} start");
            }
        }

        float e = time - _delay;
        int loop;
        float local;
        bool done;
        if (Duration <= 0f)
        {
            // A tween of no length is at its end as soon as it starts.
            done = _loops > 0;
            loop = _loops > 0 ? _loops - 1 : 0;
            local = 1f;
        }
        else if (_loops > 0 && e >= _loops * Duration)
        {
            done = true;
            loop = _loops - 1;
            local = 1f;
        }
        else
        {
            done = false;
            loop = (int)(e / Duration);
            local = (e - loop * Duration) / Duration;
            if (_loops > 0 && loop >= _loops)
            {
                loop = _loops - 1;
                local = 1f;
            }
        }

        if (forwards && loop > _lastLoop)
        {
            // The end of the loop left behind is shown first, so that what happens at its end (a sequence's
            // last tweens and callbacks) is not skipped by a frame that crosses into the next loop.
            float end = LoopType == LoopType.Yoyo && (_lastLoop & 1) == 1 ? 0f : 1f;
            Render(end, end, _lastLoop);
        }
        _lastLoop = loop;

        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float position = backwards ? 1f - local : local;
        Render(position, EaseFunctions.Evaluate(Ease, position), loop);
        if (_onUpdate is not null) Invoke(_onUpdate, "OnUpdate");

        int completed = done ? _loops : loop;
        if (completed != _completedLoops)
        {
            if (completed < _completedLoops) _completedLoops = completed;
            while (_completedLoops < completed && IsActive)
            {
                _completedLoops++;
                if (_onStepComplete is not null) Invoke(_onStepComplete, "OnStepComplete");
            }
        }
        if (done)
        {
            if (!IsComplete && IsActive)
            {
                IsComplete = true;
                Invoke(_onComplete, "OnComplete");
            }
        }
        else if (IsComplete)
        {
            IsComplete = false;
        }
    }

    /// <summary>Back to the state before the first loop: the value at position 0, no loop played.</summary>
    internal void Rewind()
    {
        if (!_started) return;
        _time = 0f;
        _completedLoops = 0;
        _lastLoop = 0;
        IsComplete = false;
        OnRewind();
    }

    /// <summary>Shows the state before the first loop; a sequence rewinds its tweens instead.</summary>
    private protected virtual void OnRewind() => Render(0f, 0f, 0);

    /// <summary>True when one of the tween's callbacks (its events, and what the kind of tween calls: a getter
    /// and setter, a sequence's calls and tweens) satisfies <paramref name="match"/>.</summary>
    internal virtual bool HasCallback(Func<Delegate, bool> match) =>
        Matches(_onComplete, match) || Matches(_onStepComplete, match) || Matches(_onUpdate, match) || Matches(_onKill, match);

    private protected static bool Matches(Delegate? callback, Func<Delegate, bool> match) => callback is not null && match(callback);

    /// <summary>Runs once, when the delay has passed for the first time: a tweener reads its start value here.</summary>
    private protected abstract void OnStart();

    /// <summary>Applies the state at <paramref name="position"/> (0..1 through the current loop, already turned
    /// back for the backward loops of a yoyo) with <paramref name="eased"/> its eased value.</summary>
    private protected abstract void Render(float position, float eased, int loop);

    /// <summary>Called once when the tween is killed.</summary>
    private protected virtual void OnKilled()
    {
    }

    private protected void EnsureNotStarted(string what)
    {
        if (_started) throw new InvalidOperationException($"{what} cannot change a tween that has started.");
        if (Parent is not null && Parent.HasStarted) throw new InvalidOperationException($"{what} cannot change a tween inside a sequence that has started.");
    }

    internal bool HasStarted => _started;

    private protected static void CheckFinite(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "The time must be a finite number of seconds.");
    }

    private protected void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"tween {what}");
        }
    }
}
