using Kiln.Engine.Core;

namespace Kiln.Engine.Tasks;

/// <summary>Runs the step tasks and repeated invokes of a world, once per frame and at the end of it.</summary>
public sealed class Scheduler
{
    private readonly List<StepTask> _tasks = new();
    private readonly List<RepeatedInvoke> _invokes = new();
    private readonly FrameTime _time;

    internal Scheduler(FrameTime time)
    {
        _time = time;
    }

    public int TaskCount => _tasks.Count;

    internal void Add(StepTask task)
    {
        // The first stretch runs at once, inside StartTask, as callers expect; a task never resumes twice
        // in one frame, so one started during the frame's pass waits for the next frame.
        if (task.Step(_time)) _tasks.Add(task);
    }

    internal void Add(RepeatedInvoke invoke)
    {
        invoke.NextAt = _time.TimeSinceStart + invoke.Delay;
        _invokes.Add(invoke);
    }

    /// <summary>Cancels every repeated invoke whose action satisfies <paramref name="match"/> (those of a script
    /// game that has ended, for one); returns how many.</summary>
    public int CancelInvokes(Func<Action, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        int n = 0;
        foreach (var inv in _invokes)
        {
            if (inv.IsCancelled || !match(inv.Action)) continue;
            inv.Cancel();
            n++;
        }
        return n;
    }

    /// <summary>Frame phase: resumes the tasks whose waits are over, then fires due invokes.</summary>
    internal void RunFrame()
    {
        for (int i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (t.IsDone) continue;
            if (t.Ready(_time, endOfFrame: false)) t.Step(_time);
        }
        _tasks.RemoveAll(t => t.IsDone);

        for (int i = 0; i < _invokes.Count; i++)
        {
            var inv = _invokes[i];
            if (inv.IsCancelled) continue;
            if (inv.Owner.IsDestroyed || inv.Owner.IsDestroyPending)
            {
                inv.Cancel();
                continue;
            }
            if (!inv.Owner.IsActiveAndEnabled || _time.TimeSinceStart < inv.NextAt) continue;
            inv.Owner.SafeCall(inv.Action, "repeated invoke");
            if (inv.Interval > 0f) inv.NextAt += Math.Max(inv.Interval, 1e-4);
            else inv.Cancel();
            if (inv.NextAt < _time.TimeSinceStart) inv.NextAt = _time.TimeSinceStart; // after a long stall, no burst
        }
        _invokes.RemoveAll(i => i.IsCancelled);
    }

    /// <summary>End-of-frame phase: resumes the tasks that wait for it.</summary>
    internal void RunEndOfFrame()
    {
        for (int i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (!t.IsDone && t.WaitsForEndOfFrame && t.Ready(_time, endOfFrame: true)) t.Step(_time);
        }
    }
}
