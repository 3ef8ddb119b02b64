namespace Kiln.Engine.Backend;

/// <summary>
/// The desktop's own services that a game reaches outside its window: the system clipboard, the
/// system browser and where the window sits on the screen (for native views laid over it). Main thread only.
/// </summary>
public interface IDesktopServices
{
    /// <summary>True when there is a real display (native windows can be opened over the game).</summary>
    bool HasDisplay { get; }

    /// <summary>Screen position of the top-left corner of the window's drawable area, in pixels.</summary>
    (int X, int Y) WindowPosition { get; }

    /// <summary>Puts <paramref name="text"/> on the system clipboard (an empty text empties it).</summary>
    void SetClipboardText(string text);

    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetClipboardText();

    /// <summary>
    /// Opens an http or https address in the system browser. False (with a log line) when the address
    /// is not such an address or no browser could be started.
    /// </summary>
    bool OpenUrl(string url);
}
