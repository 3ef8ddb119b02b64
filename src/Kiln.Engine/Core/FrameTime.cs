namespace Kiln.Engine.Core;

/// <summary>The time figures of the world's current frame. Read them through <see cref="Time"/>.</summary>
public sealed class FrameTime
{
    /// <summary>Longest frame delta taken into account, so that a stall (a debugger, a blocking load)
    /// does not make everything jump.</summary>
    public const float MaxDelta = 1f / 3f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; internal set; }
    public double TimeSinceStart { get; internal set; }
    public double UnscaledTimeSinceStart { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    internal double FixedAccumulator;
}
