namespace Kiln.Engine.Backend;

/// <summary>
/// Desktop services with no display: a clipboard held in memory and a list of the addresses that
/// would have been opened, for tests and headless runs.
/// </summary>
public sealed class HeadlessDesktop : IDesktopServices
{
    private readonly List<string> _opened = new();
    private string? _clipboard;

    /// <inheritdoc/>
    public bool HasDisplay => false;

    /// <inheritdoc/>
    public (int X, int Y) WindowPosition => (0, 0);

    /// <summary>Every address passed to <see cref="OpenUrl"/> that was accepted, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <inheritdoc/>
    public void SetClipboardText(string text) => _clipboard = text ?? throw new ArgumentNullException(nameof(text));

    /// <inheritdoc/>
    public string? GetClipboardText() => _clipboard;

    /// <inheritdoc/>
    public bool OpenUrl(string url)
    {
        if (!SystemBrowser.IsWebAddress(url)) return SystemBrowser.Refuse(url);
        _opened.Add(url);
        Services.EngineLog.Info("No display: the address " + url + " would open in the system browser.");
        return true;
    }
}
