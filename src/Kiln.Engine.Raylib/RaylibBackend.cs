using Kiln.Engine.Backend;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiln.Engine.Raylib;

/// <summary>
/// The windowed backend: a desktop window drawn with OpenGL through raylib, its mouse and keyboard,
/// and sound output. Opening it opens the window; disposing it closes sound and window. The
/// native library keeps one window per process, so only one backend may be open at a time; a new
/// one may be opened after the previous was disposed. Every member must be used on the thread that
/// constructed the backend.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private static readonly object OpenGate = new();
    private static bool _open;

    private readonly MainThreadGuard _guard;
    private bool _disposed;

    /// <summary>Opens the window described by <paramref name="options"/> (defaults when null).</summary>
    /// <exception cref="ArgumentException">The options are out of range.</exception>
    /// <exception cref="InvalidOperationException">Another backend is open, there is no display to
    /// open a window on, or the native library could not open the window.</exception>
    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        options.Validate();
        // The probe's connection stays open until the window is up: on a busy machine a display that was
        // just left and joined again has refused the native library's own connection, and the library then
        // crashes instead of failing.
        var probe = DisplayProbe.OpenDisplay();
        try
        {
            Initialize(options, out var window, out var renderer, out var input, out var audio, out _guard);
            Window = window;
            Renderer = renderer;
            Input = input;
            Audio = audio;
            Desktop = new RaylibDesktop(_guard);
        }
        finally
        {
            DisplayProbe.Close(probe);
        }
    }

    private static void Initialize(RaylibBackendOptions options, out RaylibWindow window, out RaylibRenderer renderer,
        out RaylibInput input, out RaylibAudioDevice audio, out MainThreadGuard guard)
    {

        lock (OpenGate)
        {
            if (_open)
                throw new InvalidOperationException("A windowed backend is already open in this process; dispose it before opening another.");
            _open = true;
        }
        try
        {
            Rl.SetTraceLogLevel(options.VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
            // No multisampling: quads are pixel-aligned and MSAA would blur their edges and cost fill rate.
            var flags = (ConfigFlags)0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
            Rl.SetConfigFlags(flags);
            Rl.InitWindow(options.Width, options.Height, options.Title);
            if (!Rl.IsWindowReady())
                throw new InvalidOperationException($"The native library could not open a {options.Width}x{options.Height} window (see its log lines above).");
            // Escape belongs to the game (it is the phone's back button), not a quit shortcut.
            Rl.SetExitKey(KeyboardKey.Null);
            Rl.SetTargetFPS(0);

            guard = new MainThreadGuard();
            input = new RaylibInput();
            window = new RaylibWindow(guard, input, options.Title);
            renderer = new RaylibRenderer(guard, input, options.TextureFilter, options.ImmediateQuads);
            audio = new RaylibAudioDevice(guard, options.StreamingThresholdBytes, options.VerboseNativeLog);
            audio.BeginOpening();
            // Every button event of the window, where the window system lets it be seen (X11); elsewhere the
            // native library's own edges stand alone, without a word in the log.
            _ = X11ButtonWatch.Install();
        }
        catch
        {
            X11ButtonWatch.Uninstall();
            if (Rl.IsWindowReady()) Rl.CloseWindow();
            lock (OpenGate) _open = false;
            throw;
        }
    }

    /// <inheritdoc/>
    public string Name => "raylib";

    /// <inheritdoc cref="IPlatformBackend.Window"/>
    public RaylibWindow Window { get; }

    /// <inheritdoc cref="IPlatformBackend.Renderer"/>
    public RaylibRenderer Renderer { get; }

    /// <inheritdoc cref="IPlatformBackend.Input"/>
    public RaylibInput Input { get; }

    /// <inheritdoc cref="IPlatformBackend.Audio"/>
    public RaylibAudioDevice Audio { get; }

    /// <inheritdoc cref="IPlatformBackend.Desktop"/>
    public RaylibDesktop Desktop { get; }

    IWindow IPlatformBackend.Window => Window;
    IRenderer IPlatformBackend.Renderer => Renderer;
    IInputSource IPlatformBackend.Input => Input;
    IAudioDevice IPlatformBackend.Audio => Audio;
    IDesktopServices IPlatformBackend.Desktop => Desktop;

    /// <summary>Closes sound, frees every texture and closes the window. A second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _guard.Check(nameof(Dispose));
        _disposed = true;
        Audio.Dispose();
        Renderer.Dispose();
        X11ButtonWatch.Uninstall();
        Rl.CloseWindow();
        lock (OpenGate) _open = false;
    }
}
