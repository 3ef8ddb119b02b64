using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Platform;

/// <summary>
/// Shows a web page in a native web view laid over the game, <see cref="top"/>, <see cref="bottom"/>,
/// <see cref="left"/> and <see cref="right"/> window pixels in from the window's edges. It loads
/// addresses, calls the page's JavaScript functions and passes the page's messages (a name, or a name,
/// "?" and an argument) to the callbacks registered under the name. The view is made on the first
/// <see cref="Show"/> or <see cref="Load"/>; when none can be made, <see cref="Load"/> opens the address
/// in the system browser. Main thread only.
/// </summary>
public class UIWebView : Component
{
    /// <summary>Margins of the view from the window's edges, in window pixels.</summary>
    public int top;

    /// <inheritdoc cref="top"/>
    public int bottom;

    /// <inheritdoc cref="top"/>
    public int left;

    /// <inheritdoc cref="top"/>
    public int right;

    /// <summary>Makes the view for a node path and a message receiver (called on the main thread);
    /// null when no view can be made. The default is <see cref="CreateChromium"/>.</summary>
    public Func<string, Action<string>, IWebView?> Factory { get; set; } = CreateChromium;

    private IWebView? _webview;
    private bool _creationFailed;
    private bool _shown;
    private (int, int, int, int) _placedOver;
    private readonly Dictionary<string, Action<string?>> _jsActions = new(StringComparer.Ordinal);

    /// <summary>Raised on the main thread when the user closed the view's window (not through <see cref="Close"/>).</summary>
    public event Action? ClosedByUser;

    /// <summary>The view, or null before the first <see cref="Show"/> or <see cref="Load"/> (or when none could be made).</summary>
    public IWebView? WebView => _webview;

    /// <summary>Shows the view at the node's margins, making it first when needed.</summary>
    public void Show()
    {
        if (!Create()) return;
        _webview!.Show(top, bottom, left, right);
        _shown = true;
        _placedOver = WindowPlace();
    }

    /// <summary>Loads <paramref name="url"/> (http, https, data or about:blank) into the view; without a view, opens it in the system browser.</summary>
    /// <exception cref="ArgumentException">The address is of another kind.</exception>
    public void Load(string url)
    {
        if (!IsLoadable(url)) throw new ArgumentException($"The web view loads http, https, data and about:blank addresses, not '{url}'.", nameof(url));
        if (Create()) _webview!.Load(url);
        else World.Current.Backend.Desktop.OpenUrl(url);
    }

    /// <summary>Takes the view away; nothing before the view exists.</summary>
    public void Close()
    {
        _shown = false;
        _webview?.Close();
    }

    /// <summary>Calls the page's function <paramref name="funName"/> with <paramref name="msg"/>; nothing before the view exists.</summary>
    public void CallJS(string funName, string msg) => _webview?.CallJS(funName, msg);

    /// <summary>Registers <paramref name="action"/> for the messages named <paramref name="name"/>; a name already registered keeps its first callback.</summary>
    public void RegistJS(string name, Action<string?> action)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        _jsActions.TryAdd(name, action);
    }

    /// <summary>Removes the callback registered under <paramref name="name"/>, whatever <paramref name="action"/> is.</summary>
    public void UnregistJS(string name, Action<string?>? action) => _jsActions.Remove(name);

    /// <summary>
    /// Handles a message from the page: the part before the first "?" names the callback, the rest
    /// (if there is a "?") is its argument. A name without a callback is only logged.
    /// </summary>
    public void OnJsCall(string msg)
    {
        Util.Log("UIWebView: call from the page: " + msg);
        try
        {
            var q = msg.IndexOf('?', StringComparison.Ordinal);
            var name = q < 0 ? msg : msg[..q];
            string? argument = q < 0 ? null : msg[(q + 1)..];
            if (_jsActions.TryGetValue(name, out var action)) action(argument);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Util.LogWarning($"ULiteWebView：Wrong JS Msg [{msg}]");
            Util.LogWarning(ex.Message);
        }
    }

    /// <summary>The node's full path: the names of its ancestors and its own, root first, joined by "/".</summary>
    public string FullPathName()
    {
        var names = new List<string>();
        for (var n = Node; n is not null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>A shown view follows the game window when it moves or changes size.</summary>
    protected override void LateUpdate()
    {
        if (!_shown || _webview is null) return;
        var now = WindowPlace();
        if (now == _placedOver) return;
        _placedOver = now;
        _webview.Show(top, bottom, left, right);
    }

    private static (int, int, int, int) WindowPlace()
    {
        var backend = World.Current.Backend;
        var (x, y) = backend.Desktop.WindowPosition;
        return (x, y, backend.Window.Width, backend.Window.Height);
    }

    protected override void OnDestroy()
    {
        (_webview as IDisposable)?.Dispose();
        _webview = null;
    }

    private bool Create()
    {
        if (_webview is not null) return true;
        if (_creationFailed) return false;
        var self = this;
        _webview = Factory(FullPathName(), message =>
        {
            if (!IsNull(self)) self.OnJsCall(message);
        });
        _creationFailed = _webview is null;
        if (_webview is ChromiumWebView chromium)
        {
            var world = World.Current;
            chromium.ClosedByUser += () => world.Post(() =>
            {
                if (IsNull(self)) return;
                self._shown = false;
                self.ClosedByUser?.Invoke();
            });
        }
        return !_creationFailed;
    }

    private static bool IsLoadable(string? url) =>
        url == "about:blank" || url is not null && (SystemBrowser.IsWebAddress(url) || url.StartsWith("data:", StringComparison.OrdinalIgnoreCase));

    /// <summary>A Chromium view over the game window (headless without a display), or null without Chromium.</summary>
    public static IWebView? CreateChromium(string nodePath, Action<string> onMessage)
    {
        var settings = ChromiumSettings.Find();
        if (settings is null) return null;
        var world = World.Current;
        var desktop = world.Backend.Desktop;
        Func<(int, int, int, int)?> bounds = desktop.HasDisplay
            ? () =>
            {
                var (x, y) = desktop.WindowPosition;
                return (x, y, world.Backend.Window.Width, world.Backend.Window.Height);
            }
            : () => null;
        return new ChromiumWebView(settings, bounds, m => world.Post(() => onMessage(m)), world.Post,
            url => { if (SystemBrowser.IsWebAddress(url)) desktop.OpenUrl(url); });
    }
}
