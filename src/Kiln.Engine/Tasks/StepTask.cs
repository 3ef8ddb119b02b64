using System.Collections;
using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Engine.Tasks;

/// <summary>
/// A routine that waits across frames, owned by a component. It yields null (next frame), a wait
/// object (<see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>), an <see cref="IAsyncOperation"/>, a
/// <see cref="System.Threading.Tasks.Task"/>, or another routine or task (nested: resumes when that ends).
/// An exception ends the task and is logged.
/// </summary>
public sealed class StepTask : IAsyncOperation
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private double _resumeAt;
    private int _lastStepFrame = -1;

    internal StepTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>True when the task waits for the end of the frame.</summary>
    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _wait = null;
        Owner.ForgetTask(this);
    }

    /// <summary>Whether the current wait is over (called once per frame step, or at end of frame).</summary>
    internal bool Ready(FrameTime time, bool endOfFrame)
    {
        // A routine never resumes twice in one frame step: "next frame" means the next one.
        if (!endOfFrame && time.FrameCount <= _lastStepFrame) return false;
        switch (_wait)
        {
            case null: return !endOfFrame;
            case WaitForEndOfFrame: return endOfFrame;
            case WaitForSeconds: return !endOfFrame && time.TimeSinceStart >= _resumeAt;
            case WaitForRealSeconds: return !endOfFrame && time.UnscaledTimeSinceStart >= _resumeAt;
            case WaitUntil u: return !endOfFrame && u.Condition();
            case WaitWhile w: return !endOfFrame && !w.Condition();
            case IAsyncOperation op: return !endOfFrame && op.IsDone;
            case System.Threading.Tasks.Task t: return !endOfFrame && t.IsCompleted;
            default: return !endOfFrame;
        }
    }

    /// <summary>Runs the routine up to its next wait. Returns false once the task is done.</summary>
    internal bool Step(FrameTime time)
    {
        if (IsDone) return false;
        _lastStepFrame = time.FrameCount;
        if (Owner.IsDestroyed || Owner.IsDestroyPending)
        {
            Stop();
            return false;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Services.EngineLog.Exception(ex, $"step task of {Owner.GetType().Name} on '{Owner.Node?.Name}'");
                Stop();
                return false;
            }
            if (IsDone) return false; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    _resumeAt = time.TimeSinceStart + s.Seconds;
                    break;
                case WaitForRealSeconds r:
                    _resumeAt = time.UnscaledTimeSinceStart + r.Seconds;
                    break;
            }
            _wait = y;
            // A wait that is already over still resumes no earlier than the next step.
            return true;
        }
        Stop();
        return false;
    }
}
