/*
 * Times each frame in three consecutive spans, from stamps that PollEvents, LayoutUI and
 * EndInputFrame take in that order.
 */
using System.Diagnostics;

namespace Kiln.Engine.Core;

public sealed partial class World
{
    private long _frameStartTs;
    private long _layoutStartTs;
    private long _layoutEndTs;

    /// <summary>The time split of the last whole frame (the profiler overlay shows it).</summary>
    public FrameProfile LastProfile { get; private set; }

    private void MarkFrameStart() => _frameStartTs = Stopwatch.GetTimestamp();

    private void MarkLayoutStart() => _layoutStartTs = Stopwatch.GetTimestamp();

    private void MarkLayoutEnd() => _layoutEndTs = Stopwatch.GetTimestamp();

    /// <summary>
    /// Called before the AfterPresent steps and the audio update, so no span counts them.
    /// </summary>
    private void MarkFrameEnd()
    {
        long end = Stopwatch.GetTimestamp();
        // The double 1000.0 keeps fractions that long division would drop.
        static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
        // Stamps at 0, 4, 6 and 10 ms give 4, 2, 4 and total 10.
        LastProfile = new FrameProfile(Ms(_frameStartTs, _layoutStartTs), Ms(_layoutStartTs, _layoutEndTs), Ms(_layoutEndTs, end), Ms(_frameStartTs, end));
    }
}
