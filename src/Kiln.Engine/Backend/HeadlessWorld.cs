using Kiln.Engine.Core;

namespace Kiln.Engine.Backend;

/// <summary>
/// A world on the headless backend with a hand-driven clock and its own temporary data directory:
/// what tests, benchmarks and the client's --headless mode build on. Disposing it removes the world
/// and, when it made it, the data directory.
/// </summary>
public sealed class HeadlessWorld : IDisposable
{
    private readonly bool _ownsDataDir;

    public HeadlessWorld(int width = 540, int height = 960, string? dataDirectory = null, string? packagedDirectory = null, string? builtinDirectory = null)
    {
        _ownsDataDir = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "kiln-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Backend = new HeadlessBackend(width, height);
        Clock = new ManualClock();
        World = new World(Backend, Clock, new EngineOptions
        {
            DataDirectory = DataDirectory,
            PackagedDirectory = packagedDirectory,
            BuiltinDirectory = builtinDirectory,
        });
        Services.Preferences.Reset();
    }

    public HeadlessBackend Backend { get; }
    public ManualClock Clock { get; }
    public World World { get; }
    public string DataDirectory { get; }
    public SimulatedInput Input => Backend.Input;

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        World.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Steps(int frames, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    public void Dispose()
    {
        World.Dispose();
        Services.Preferences.Reset();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
