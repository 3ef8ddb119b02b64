using System.Diagnostics;

namespace Kiln.Engine.Services;

/// <summary>
/// Fails a transfer whose body trickles: over every <see cref="TransferLimits.RateWindow"/> the body must bring at least
/// <see cref="TransferLimits.MinimumBytesPerSecond"/> on average. An idle time-out alone does not catch a server that
/// sends one byte just before each time-out; this does, while a real slow link (a few KB/s) passes.
/// One guard per attempt, used by the thread that reads the body.
/// </summary>
public sealed class TransferRateGuard(TransferLimits limits)
{
    private readonly TimeSpan _window = limits.RateWindow;
    private readonly long _floor = limits.MinimumBytesPerSecond;
    private long _windowStart = Stopwatch.GetTimestamp();
    private long _windowBytes;

    /// <summary>Counts <paramref name="bytes"/> just received.</summary>
    /// <exception cref="TimeoutException">A whole window went by below the lowest rate.</exception>
    public void Add(int bytes)
    {
        _windowBytes += bytes;
        var elapsed = Stopwatch.GetElapsedTime(_windowStart);
        if (elapsed < _window) return;
        double rate = _windowBytes / elapsed.TotalSeconds;
        if (rate < _floor)
            throw new TimeoutException($"Transfer too slow: {_windowBytes} bytes in {elapsed.TotalSeconds:0.#} s, below {_floor} bytes/s");
        _windowStart = Stopwatch.GetTimestamp();
        _windowBytes = 0;
    }
}
