using Kiln.Engine.Backend;
using Rl = Raylib_cs.Raylib;

namespace Kiln.Engine.Raylib;

/// <summary>
/// The desktop window. Its size, minimised state and close request are the state after the last
/// poll, which happens in <see cref="PollEvents"/> and inside <see cref="IRenderer.EndFrame"/>; they
/// never change in the middle of a frame. Sizes are drawable pixels, the same unit as the pointer
/// position and the renderer's coordinates. Main thread only.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    private readonly MainThreadGuard _guard;
    private readonly RaylibInput _input;

    internal RaylibWindow(MainThreadGuard guard, RaylibInput input, string title)
    {
        _guard = guard;
        _input = input;
        Title = title;
        Refresh();
    }

    /// <inheritdoc/>
    public int Width { get; private set; }

    /// <inheritdoc/>
    public int Height { get; private set; }

    /// <inheritdoc/>
    public bool IsMinimized { get; private set; }

    /// <inheritdoc/>
    public bool ShouldClose { get; private set; }

    /// <summary>The title last set, as shown in the window's frame.</summary>
    public string Title { get; private set; }

    /// <summary>The frame rate last asked for through <see cref="SetTargetFrameRate"/>; 0 means unpaced.</summary>
    public int TargetFrameRate { get; private set; }

    /// <inheritdoc/>
    public void SetTitle(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        _guard.Check(nameof(SetTitle));
        Rl.SetWindowTitle(title);
        Title = title;
    }

    /// <inheritdoc/>
    public void SetTargetFrameRate(int fps)
    {
        _guard.Check(nameof(SetTargetFrameRate));
        TargetFrameRate = Math.Max(0, fps);
        // The pacer waits (polling input meanwhile); the native library's own wait would not poll.
        _input.Pacer.TargetFrameRate = TargetFrameRate;
        Rl.SetTargetFPS(0);
    }

    /// <summary>
    /// Asks the window system for a new drawable size. The window system answers asynchronously
    /// (and may refuse or adjust it), so <see cref="Width"/> and <see cref="Height"/> show the result
    /// after a later poll. Throws <see cref="ArgumentOutOfRangeException"/> for a size below 1x1.
    /// </summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _guard.Check(nameof(Resize));
        Rl.SetWindowSize(width, height);
    }

    /// <inheritdoc/>
    public void PollEvents()
    {
        _guard.Check(nameof(PollEvents));
        // The frame's present already polled once; polling again here picks up what arrived
        // during the frame wait, and the input source merges the edges of both polls.
        _input.Poll();
        _input.Publish();
        Refresh();
    }

    private void Refresh()
    {
        // Without a high-DPI framebuffer (never requested) the drawable size equals the window
        // size in the same units as the pointer, on every desktop system.
        Width = Math.Max(1, Rl.GetScreenWidth());
        Height = Math.Max(1, Rl.GetScreenHeight());
        IsMinimized = Rl.IsWindowMinimized();
        ShouldClose = Rl.WindowShouldClose();
    }
}
