using Kiln.Engine.Tasks;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Net;

/// <summary>
/// The interval timer manager: every <see cref="Interval"/> seconds of game time it calls the
/// registered timers, in registration order, on the main thread. It runs on the engine's repeated
/// invoke and starts with a 1-second interval when the component first becomes active.
/// </summary>
/// <remarks>
/// <para>A pass calls every timer that is neither stopped nor marked for removal and then counts its
/// <see cref="TimerInfo.tick"/>; afterwards the timers marked for removal leave the list. Timers
/// added during a pass are first called in the next one. A callback that throws is logged with its
/// stack (and script traceback); its tick still counts and the other timers go on.</para>
/// <para>A timer whose callback is a script function of a game that has ended (its script state closed, as on a
/// restart) ends with it: the script host removes such timers when it closes the state, and a pass never calls
/// one. The timers of the new game and the shell's own stay.</para>
/// </remarks>
public class TimerManager : Manager
{
    private float interval;
    private readonly List<TimerInfo> objects = new();
    private RepeatedInvoke? running;
    private bool inPass;

    /// <summary>Seconds between passes; set by <see cref="StartTimer"/>.</summary>
    public float Interval
    {
        get => interval;
        set => interval = value;
    }

    /// <summary>The registered timers, in registration order.</summary>
    public IReadOnlyList<TimerInfo> Timers => objects;

    /// <summary>True while passes are being made.</summary>
    public bool IsRunning => running is { IsCancelled: false };

    protected override void Start() => StartTimer(1);

    /// <summary>
    /// Sets <see cref="Interval"/> and (re)starts the passes: the first one in this frame's timer
    /// phase, then one every <paramref name="value"/> seconds. Calling it again replaces the earlier
    /// passes; there is never more than one.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The interval is not a positive number of seconds.</exception>
    public void StartTimer(float value)
    {
        if (!(value > 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "The timer interval must be a positive number of seconds.");
        StopTimer();
        interval = value;
        running = InvokeRepeating(Run, 0f, interval);
    }

    /// <summary>Stops the passes; the registered timers stay as they are.</summary>
    public void StopTimer()
    {
        if (running is null) return;
        CancelInvoke(running);
        running = null;
    }

    /// <summary>Registers <paramref name="info"/> at the end of the list, unless it is already in it.</summary>
    public void AddTimerEvent(TimerInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!objects.Contains(info)) objects.Add(info);
    }

    /// <summary>Marks a registered timer for removal; it leaves the list at the end of the next pass.</summary>
    public void RemoveTimerEvent(TimerInfo info)
    {
        if (info != null && objects.Contains(info)) info.delete = true;
    }

    /// <summary>Pauses a registered timer.</summary>
    public void StopTimerEvent(TimerInfo info)
    {
        if (info != null && objects.Contains(info)) info.stop = true;
    }

    /// <summary>Clears the removal mark of a registered timer (a paused one stays paused).</summary>
    public void ResumeTimerEvent(TimerInfo info)
    {
        if (info != null && objects.Contains(info)) info.delete = false;
    }

    /// <summary>One pass over the timers; called on each interval (and by tests).</summary>
    public void Run()
    {
        int count = objects.Count;
        inPass = true;
        try
        {
            for (int i = 0; i < count && i < objects.Count; i++)
            {
                var info = objects[i];
                if (Kiln.Lua.LuaFunction.IsEndedCallback(info.callback)) info.delete = true;
                if (info.delete || info.stop) continue;
                try
                {
                    info.callback?.Invoke();
                }
                catch (Exception ex)
                {
                    Util.LogError($"TimerManager: a timer callback failed: {ex}");
                }

                info.tick++;
            }
        }
        finally
        {
            inPass = false;
        }

        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i].delete) objects.RemoveAt(i);
        }
    }

    /// <summary>
    /// Removes the timers whose callback only calls script functions that are gone (their game ended with its
    /// script state); paused ones too. During a pass they are marked for removal instead. Returns how many.
    /// </summary>
    public int RemoveEndedScriptTimers()
    {
        int removed = 0;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (!Kiln.Lua.LuaFunction.IsEndedCallback(objects[i].callback)) continue;
            removed++;
            if (inPass) objects[i].delete = true;
            else objects.RemoveAt(i);
        }
        return removed;
    }

    protected override void OnDestroy()
    {
        StopTimer();
        base.OnDestroy();
    }
}
