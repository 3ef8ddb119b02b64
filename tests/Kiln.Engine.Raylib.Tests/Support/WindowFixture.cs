using System.Collections.Concurrent;
using Kiln.Engine.Rendering;
using Kiln.Engine.Services;

namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>The one window of this test run (360 x 640, point sampling), with the engine log of the run.</summary>
public sealed class WindowFixture : WindowThread
{
    public const int Width = 360;
    public const int Height = 640;
    public const int StreamingThreshold = 64 * 1024;

    public static readonly Color32 Background = new(20, 30, 40, 255);

    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _log = new();

    public WindowFixture()
        : base(static () => new RaylibBackendOptions
        {
            Width = Width,
            Height = Height,
            Title = Title,
            TextureFilter = TextureFilterMode.Point,
            StreamingThresholdBytes = StreamingThreshold,
        })
    {
        // From the start, so that lines logged once per run (the audio device's) are not missed.
        EngineLog.MessageLogged += (level, message) => _log.Enqueue((level, message));
    }

    public static string Title { get; } = $"Kiln window tests {Environment.ProcessId}";

    /// <summary>Every engine log line of the run so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Log => _log.ToArray();
}
