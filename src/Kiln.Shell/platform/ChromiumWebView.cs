using Kiln.Engine.Services;
using PuppeteerSharp;

namespace Kiln.Shell.Platform;

/// <summary>
/// A web view on Chromium, driven through the DevTools protocol: with a display, an app window
/// without browser controls placed over the game window at the view's margins; without one, a
/// headless browser. The page reaches the game with <c>kiln.send(text)</c>; every message is
/// handed to the receiver given at creation (on a pool thread). Each view has its own profile folder,
/// removed when the view closes. Steps run one after another in the background; failures are logged.
/// </summary>
public sealed class ChromiumWebView : IWebView, IDisposable
{
    /// <summary>The script every page gets before its own scripts: the game's message function.</summary>
    public const string BridgeScript = "window.kiln = { send: function (m) { return window.__kilnSend(String(m)); } };";

    private readonly ChromiumSettings _settings;
    private readonly Func<(int X, int Y, int Width, int Height)?> _windowBounds;
    private readonly Action<string> _onMessage;
    private readonly Action<Action> _post;
    private readonly object _gate = new();
    private Task _chain = Task.CompletedTask;
    private IBrowser? _browser;
    private IPage? _page;
    private string? _profile;
    private (int Top, int Bottom, int Left, int Right) _margins;
    private bool _disposed;

    /// <param name="settings">Where Chromium is and where profiles go.</param>
    /// <param name="windowBounds">The game window's drawable area on the screen (main thread), or null for a headless view.</param>
    /// <param name="onMessage">Receives the page's messages, on a pool thread.</param>
    /// <param name="post">Runs an action on the main thread (for log lines).</param>
    public ChromiumWebView(ChromiumSettings settings, Func<(int X, int Y, int Width, int Height)?> windowBounds, Action<string> onMessage, Action<Action> post)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _windowBounds = windowBounds;
        _onMessage = onMessage;
        _post = post;
    }

    /// <summary>The step chain's tail, for tests that wait for the view to settle.</summary>
    public Task Idle
    {
        get { lock (_gate) return _chain; }
    }

    /// <summary>The page's current address, or null while there is no page.</summary>
    public string? CurrentUrl => _page?.Url;

    public void Show(int top, int bottom, int left, int right)
    {
        _margins = (top, bottom, left, right);
        var bounds = Bounds();
        Enqueue("show", async () =>
        {
            await EnsureAsync(bounds).ConfigureAwait(false);
            if (bounds is { } b && _page is not null) await PlaceAsync(_page, b).ConfigureAwait(false);
        });
    }

    public void Load(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var bounds = Bounds();
        Enqueue("load " + url, async () =>
        {
            await EnsureAsync(bounds).ConfigureAwait(false);
            await _page!.GoToAsync(url, new NavigationOptions { Timeout = 20000, WaitUntil = [WaitUntilNavigation.Load] }).ConfigureAwait(false);
        });
    }

    public void Close() => Enqueue("close", ShutDownAsync);

    public void CallJS(string funName, string msg)
    {
        ArgumentNullException.ThrowIfNull(funName);
        Enqueue("call " + funName, async () =>
        {
            if (_page is null) return;
            // The name is looked up as a property of the page's window, never evaluated as code.
            await _page.EvaluateFunctionAsync(
                "(f, m) => { const fn = window[f]; if (typeof fn !== 'function') throw new Error('the page has no function ' + f); fn(m); }",
                funName, msg ?? "").ConfigureAwait(false);
        });
    }

    private (int X, int Y, int Width, int Height)? Bounds()
    {
        if (_windowBounds() is not { } w) return null;
        var (top, bottom, left, right) = _margins;
        return (w.X + left, w.Y + top, Math.Max(1, w.Width - left - right), Math.Max(1, w.Height - top - bottom));
    }

    private void Enqueue(string what, Func<Task> step)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _chain = _chain.ContinueWith(async _ =>
            {
                try
                {
                    await step().ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is PuppeteerException or InvalidOperationException or IOException or TimeoutException or System.ComponentModel.Win32Exception or OperationCanceledException)
                {
                    _post(() => EngineLog.Warning($"Web view: {what} failed: {ex.Message}"));
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    private async Task EnsureAsync((int X, int Y, int Width, int Height)? bounds)
    {
        if (_browser is { IsConnected: true } && _page is not null) return;
        await ShutDownAsync().ConfigureAwait(false);
        _profile = Path.Combine(_settings.ProfileRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_profile);
        var args = new List<string>(ChromiumSettings.QuietFlags);
        if (ChromiumSettings.RunningAsRoot()) args.Add("--no-sandbox");
        if (bounds is { } b)
        {
            args.Add("--app=about:blank");
            args.Add($"--window-position={b.X},{b.Y}");
            args.Add($"--window-size={b.Width},{b.Height}");
        }
        _browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = _settings.Executable,
            Headless = bounds is null,
            UserDataDir = _profile,
            Args = args.ToArray(),
            DefaultViewport = bounds is null ? new ViewPortOptions { Width = 720, Height = 1280 } : null,
            Timeout = 30000,
        }).ConfigureAwait(false);
        var pages = await _browser.PagesAsync().ConfigureAwait(false);
        _page = pages.Length > 0 ? pages[0] : await _browser.NewPageAsync().ConfigureAwait(false);
        await _page.ExposeFunctionAsync<string, bool>("__kilnSend", message =>
        {
            _onMessage(message);
            return true;
        }).ConfigureAwait(false);
        await _page.EvaluateExpressionOnNewDocumentAsync(BridgeScript).ConfigureAwait(false);
        await _page.EvaluateExpressionAsync(BridgeScript).ConfigureAwait(false);
    }

    private static async Task PlaceAsync(IPage page, (int X, int Y, int Width, int Height) b)
    {
        var window = await page.Client.SendAsync<WindowForTarget>("Browser.getWindowForTarget").ConfigureAwait(false);
        await page.Client.SendAsync("Browser.setWindowBounds", new
        {
            windowId = window.WindowId,
            bounds = new { left = b.X, top = b.Y, width = b.Width, height = b.Height },
        }).ConfigureAwait(false);
    }

    private sealed class WindowForTarget
    {
        public int WindowId { get; set; }
    }

    private async Task ShutDownAsync()
    {
        var browser = _browser;
        _browser = null;
        _page = null;
        if (browser is not null)
        {
            try
            {
                await browser.CloseAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is PuppeteerException or InvalidOperationException or IOException)
            {
                // Already gone.
            }
            await browser.DisposeAsync().ConfigureAwait(false);
        }
        if (_profile is not null)
        {
            try
            {
                Directory.Delete(_profile, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Chromium may still hold a file for a moment; the folder is under the profile root and is reused by nobody.
            }
            _profile = null;
        }
    }

    /// <summary>Closes the browser (in the background) and refuses further calls.</summary>
    public void Dispose()
    {
        Enqueue("close", ShutDownAsync);
        lock (_gate) _disposed = true;
    }
}
