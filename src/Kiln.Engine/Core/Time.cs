namespace Kiln.Engine.Core;

/// <summary>Time of the current frame of the current world, as components and scripts read it.</summary>
public static class Time
{
    private static FrameTime T => World.Current.Time;

    /// <summary>Seconds of the last frame, times <see cref="TimeScale"/>.</summary>
    public static float DeltaTime => T.DeltaTime;

    /// <summary>Seconds of the last frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = Math.Max(0f, value);
    }

    public static int FrameCount => T.FrameCount;

    /// <summary>Scaled seconds since the world started.</summary>
    public static float TimeSinceStart => (float)T.TimeSinceStart;

    /// <summary>Real seconds since the world started.</summary>
    public static float RealtimeSinceStartup => (float)T.UnscaledTimeSinceStart;

    public static float FixedDeltaTime
    {
        get => T.FixedDeltaTime;
        set => T.FixedDeltaTime = Math.Max(0.001f, value);
    }
}
