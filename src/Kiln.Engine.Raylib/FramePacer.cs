using System.Diagnostics;

namespace Kiln.Engine.Raylib;

/// <summary>
/// Holds the frames to the target rate after each present, and polls the window system about every
/// millisecond while it waits. The native library keeps only the last state of a button per poll, so
/// a press and a release a few milliseconds apart that fell into one poll (a fast click, between
/// two frames) would both be lost where the window's own button events cannot be watched (see
/// <see cref="X11ButtonWatch"/>); polled this often, they land in different polls, and the input
/// source latches both edges for the next frame. Main thread only.
/// </summary>
internal sealed class FramePacer
{
    private long _next;

    /// <summary>Frames per second to hold to; 0 runs unpaced.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Waits until the next frame is due, polling and capturing input meanwhile.</summary>
    public void Wait(RaylibInput input)
    {
        if (TargetFrameRate <= 0)
        {
            _next = 0;
            return;
        }
        long period = Stopwatch.Frequency / TargetFrameRate;
        long now = Stopwatch.GetTimestamp();
        // More than a frame late (a long frame, the first one): start the schedule afresh rather than rush.
        if (_next == 0 || now - _next > period) _next = now;
        _next += period;
        long spinAt = Stopwatch.Frequency / 1000;
        while (true)
        {
            long left = _next - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            if (left > spinAt) Thread.Sleep(1);
            else Thread.SpinWait(64);
            input.Poll();
        }
    }
}
