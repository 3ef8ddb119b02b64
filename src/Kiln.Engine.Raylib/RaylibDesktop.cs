using Kiln.Engine.Backend;
using Rl = Raylib_cs.Raylib;

namespace Kiln.Engine.Raylib;

/// <summary>The window's clipboard (the X clipboard of the display), the system browser and the window's screen position.</summary>
public sealed class RaylibDesktop : IDesktopServices
{
    private readonly MainThreadGuard _guard;

    internal RaylibDesktop(MainThreadGuard guard) => _guard = guard;

    /// <inheritdoc/>
    public bool HasDisplay => true;

    /// <inheritdoc/>
    public (int X, int Y) WindowPosition
    {
        get
        {
            _guard.Check(nameof(WindowPosition));
            var p = Rl.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    /// <inheritdoc/>
    public void SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _guard.Check(nameof(SetClipboardText));
        Rl.SetClipboardText(text);
    }

    /// <inheritdoc/>
    public string? GetClipboardText()
    {
        _guard.Check(nameof(GetClipboardText));
        var text = Rl.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <inheritdoc/>
    public bool OpenUrl(string url) => SystemBrowser.Open(url);
}
