namespace Kiln.Engine.Backend;

/// <summary>
/// Everything the engine needs of the machine it runs on. The client picks one implementation at
/// start-up: the headless one (tests, --headless) or the windowed one.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }
    IWindow Window { get; }
    IRenderer Renderer { get; }
    IInputSource Input { get; }
    IAudioDevice Audio { get; }
    IDesktopServices Desktop { get; }
}
