namespace Kiln.Shell.Platform;

/// <summary>Where a channel shows its pages: the game's web view (or the system browser when there is none).</summary>
public interface IChannelPageHost
{
    /// <summary>Shows <paramref name="url"/>; the page's "channel?done" message (or a new page) ends it.</summary>
    void Open(string url);

    /// <summary>Takes the page away; nothing when none is shown.</summary>
    void Close();

    /// <summary>Raised on the main thread when the user closed the page's window.</summary>
    event Action? Closed;
}
