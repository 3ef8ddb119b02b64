namespace Kiln.Engine.Services;

/// <summary>
/// What a transfer from a server may cost before it is given up: how long the body may stay silent, how large a
/// body kept in memory may grow, and the lowest average rate a body must keep (see <see cref="TransferRateGuard"/>).
/// Handed to each request or download job by its owner; <see cref="Default"/> holds the product's values.
/// </summary>
public sealed record TransferLimits
{
    /// <summary>The product's limits.</summary>
    public static TransferLimits Default { get; } = new();

    /// <summary>Longest wait for the next bytes of a response before the transfer fails.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest body a request kept in memory may hold; a larger one (announced or received) fails.</summary>
    public long MaxMemoryBytes { get; init; } = 256L << 20;

    /// <summary>Lowest average rate a body may keep over a whole <see cref="RateWindow"/>.</summary>
    public long MinimumBytesPerSecond { get; init; } = 1024;

    /// <summary>The span over which the rate is averaged.</summary>
    public TimeSpan RateWindow { get; init; } = TimeSpan.FromSeconds(30);
}
