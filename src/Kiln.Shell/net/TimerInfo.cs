namespace Kiln.Shell.Net;

/// <summary>
/// One timer of the <see cref="TimerManager"/>: a callback called once per interval while the timer
/// is registered, not stopped and not marked for removal. Scripts make their own with
/// <c>TimerInfo(function() ... end)</c>. Main thread only.
/// </summary>
public class TimerInfo
{
    /// <summary>Calls so far (counted after each call), starting at 0.</summary>
    public long tick;

    /// <summary>Paused: the timer stays registered and keeps its <see cref="tick"/>, but is not called.</summary>
    public bool stop;

    /// <summary>Marked for removal: the timer is not called again and leaves the list at the end of the next pass.</summary>
    public bool delete;

    /// <summary>What the timer calls; null calls nothing (the tick still counts).</summary>
    public Action? callback;

    /// <summary>A timer without a callback (set <see cref="callback"/> before registering it).</summary>
    public TimerInfo()
    {
    }

    /// <summary>A timer calling <paramref name="callback"/>.</summary>
    public TimerInfo(Action? callback)
    {
        this.callback = callback;
    }
}
