namespace Kiln.Shell.Platform;

/// <summary>
/// A native web view laid over the game window. Calls return at once; the view does its work in
/// the background, in call order. Main thread only.
/// </summary>
public interface IWebView
{
    /// <summary>Shows the view inside the game window, the given number of window pixels in from each edge.</summary>
    void Show(int top, int bottom, int left, int right);

    /// <summary>Loads an address into the view.</summary>
    void Load(string url);

    /// <summary>Takes the view away; a later <see cref="Show"/> or <see cref="Load"/> brings it back.</summary>
    void Close();

    /// <summary>Calls the page's global function <paramref name="funName"/> with the text <paramref name="msg"/>.</summary>
    void CallJS(string funName, string msg);
}
