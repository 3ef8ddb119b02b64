namespace Kiln.Engine.Backend;

/// <summary>
/// A backend with no display, no native library and no sound: the window has a size that tests or
/// the command line set, draws are counted, input comes from a <see cref="SimulatedInput"/>.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public HeadlessBackend(int width = 540, int height = 960)
    {
        Window = new HeadlessWindow(width, height);
    }

    public string Name => "headless";
    public HeadlessWindow Window { get; }
    public HeadlessRenderer Renderer { get; } = new();
    public SimulatedInput Input { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public HeadlessDesktop Desktop { get; } = new();

    IWindow IPlatformBackend.Window => Window;
    IRenderer IPlatformBackend.Renderer => Renderer;
    IInputSource IPlatformBackend.Input => Input;
    IAudioDevice IPlatformBackend.Audio => Audio;
    IDesktopServices IPlatformBackend.Desktop => Desktop;

    public void Dispose()
    {
    }
}
