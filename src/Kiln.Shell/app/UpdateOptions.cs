using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Shell.App;

/// <summary>
/// The knobs of the start-up update that are not product settings: how long it waits before asking again, how
/// long a silent transfer may last, how many threads unpack. One set per world (<see cref="Current"/>), so that a
/// test changes them for its own world only. Read on the main thread when a stage starts; the background work of
/// that stage keeps the values it was given.
/// </summary>
public sealed class UpdateOptions
{
    /// <summary>Seconds before the configuration or a version file is asked for again.</summary>
    public float ConfigRetrySeconds { get; set; } = 3f;

    /// <summary>Seconds before a failed file is tried again.</summary>
    public float FileRetrySeconds { get; set; } = 2f;

    /// <summary>What a download may cost before the attempt fails: silence, a trickle (the idle time-out and the
    /// lowest rate of these limits).</summary>
    public TransferLimits Transfer { get; set; } = TransferLimits.Default;

    /// <summary>Threads that decrypt and write files while the packaged resources are unpacked.</summary>
    public int UnpackWorkerThreads { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>The options of the current world.</summary>
    public static UpdateOptions Current => World.Current.GetService<UpdateOptions>();
}
