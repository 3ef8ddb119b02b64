namespace Kiln.Engine.Core;

/// <summary>
/// The calendar clock, for the few reads that need real dates (milliseconds since 1970 in step
/// reports sent to a server). The frame loop never uses it; tests replace it with a
/// <see cref="ManualWallClock"/>.
/// </summary>
public interface IWallClock
{
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    long UnixMilliseconds { get; }
}

/// <summary>The system's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public long UnixMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

/// <summary>A calendar clock that tests set and move by hand.</summary>
public sealed class ManualWallClock(long startMilliseconds = 1_700_000_000_000) : IWallClock
{
    public long UnixMilliseconds { get; set; } = startMilliseconds;

    public void Advance(long milliseconds) => UnixMilliseconds += milliseconds;
}
