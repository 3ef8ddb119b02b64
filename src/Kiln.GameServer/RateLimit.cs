namespace Kiln.GameServer;

/// <summary>
/// A token bucket: <see cref="TryTake"/> succeeds while the caller keeps to <c>perSecond</c> on average,
/// with up to <c>burst</c> at once. Time comes from a monotonic clock in ticks of <see cref="TimeProvider"/>.
/// Not thread-safe: each session reads its own frames on one task.
/// </summary>
internal sealed class RateLimit
{
    private readonly double perTick;
    private readonly double burst;
    private readonly TimeProvider time;
    private double tokens;
    private long last;

    public RateLimit(double perSecond, int burst, TimeProvider time)
    {
        this.time = time;
        perTick = perSecond / time.TimestampFrequency;
        this.burst = Math.Max(1, burst);
        tokens = this.burst;
        last = time.GetTimestamp();
    }

    public bool TryTake()
    {
        long now = time.GetTimestamp();
        tokens = Math.Min(burst, tokens + (now - last) * perTick);
        last = now;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
