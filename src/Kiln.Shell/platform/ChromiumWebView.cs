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
    private readonly Action<string>? _fallback;
    private readonly object _gate = new();
    private Task _chain = Task.CompletedTask;
    private IBrowser? _browser;
    private IPage? _page;
    private string? _profile;
    private (int Top, int Bottom, int Left, int Right) _margins;
    private bool _disposed;
    private volatile bool _closing;

    /// <summary>Raised (on a pool thread) when the browser went away without <see cref="Close"/>: the user closed its window, or it crashed.</summary>
    public event Action? ClosedByUser;

    /// <param name="settings">Where Chromium is and where profiles go.</param>
    /// <param name="windowBounds">The game window's drawable area on the screen (main thread), or null for a headless view.</param>
    /// <param name="onMessage">Receives the page's messages, on a pool thread.</param>
    /// <param name="post">Runs an action on the main thread (for log lines).</param>
    /// <param name="fallback">Opens an address elsewhere (on the main thread) when the browser cannot be started.</param>
    public ChromiumWebView(ChromiumSettings settings, Func<(int X, int Y, int Width, int Height)?> windowBounds, Action<string> onMessage,
        Action<Action> post, Action<string>? fallback = null)
    {
        _fallback = fallback;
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
            try
            {
                await EnsureAsync(bounds).ConfigureAwait(false);
            }
            catch (Exception ex) when (_fallback is not null && ex is PuppeteerException or ProcessException or IOException or TimeoutException or System.ComponentModel.Win32Exception)
            {
                _post(() =>
                {
                    EngineLog.Warning($"Web view: Chromium did not start ({ex.Message}); {url} opens in the system browser.");
                    _fallback(url);
                });
                return;
            }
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

                catch (Exception ex) when (ex is PuppeteerException or ProcessException or InvalidOperationException or IOException or TimeoutException or System.ComponentModel.Win32Exception or OperationCanceledException)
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
        // Chromium refuses to start as root with its sandbox; "--test-type" keeps it from warning about that in the page.
        if (ChromiumSettings.RunningAsRoot()) args.AddRange(["--no-sandbox", "--test-type"]);
        if (bounds is { } b)
        {
            // An app window: no tabs, no address bar (Chromium makes no app window for about: pages).
            args.Add("--app=data:text/html,%3Ctitle%3EKiln%3C/title%3E");
            args.Add($"--window-position={b.X},{b.Y}");
            args.Add($"--window-size={b.Width},{b.Height}");
        }
        _browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = _settings.Executable,
            Headless = bounds is null,
            UserDataDir = _profile,
            Args = args.ToArray(),
            // No "controlled by automated software" bar, and no start tab beside the app window.
            IgnoredDefaultArgs = ["--enable-automation", "about:blank"],
            DefaultViewport = bounds is null ? new ViewPortOptions { Width = 720, Height = 1280 } : null,
            Timeout = (int)_settings.LaunchTimeout.TotalMilliseconds,
        }).ConfigureAwait(false);
        Track(_browser.Process);
        var launched = _browser;
        launched.Disconnected += (_, _) =>
        {
            if (!_closing && ReferenceEquals(launched, _browser)) ClosedByUser?.Invoke();
        };
        // The app window's own page: a new page would open a tabbed browser window beside it.
        var target = await _browser.WaitForTargetAsync(t => t.Type == TargetType.Page, new WaitForOptions { Timeout = 15000 }).ConfigureAwait(false);
        _page = await target.PageAsync().ConfigureAwait(false) ?? await _browser.NewPageAsync().ConfigureAwait(false);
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
        _closing = true;
        try
        {
            await ShutDownCoreAsync().ConfigureAwait(false);
        }
        finally
        {
            _closing = false;
        }
    }

    private async Task ShutDownCoreAsync()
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
            catch (Exception ex) when (ex is PuppeteerException or ProcessException or InvalidOperationException or IOException)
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

    /// <summary>Closes the browser and refuses further calls. The browser process is ended at once, so
    /// that none is left behind when the game quits right after.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _closing = true;
        Kill(_browser?.Process);
        _chain.ContinueWith(_ => ShutDownAsync(), TaskScheduler.Default);
    }

    private static readonly HashSet<System.Diagnostics.Process> Live = new();
    private static bool _exitHooked;
    private static System.Runtime.InteropServices.PosixSignalRegistration? _terminate;

    private static void KillAll()
    {
        lock (Live)
            foreach (var p in Live) Kill(p);
    }

    /// <summary>Remembers a browser process so that it is ended when this process exits (also on SIGTERM).</summary>
    private static void Track(System.Diagnostics.Process? process)
    {
        if (process is null) return;
        lock (Live)
        {
            Live.RemoveWhere(p => p.HasExited);
            Live.Add(process);
            if (_exitHooked) return;
            _exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();
            // A terminate signal ends the process without the exit handlers; the browsers go first.
            _terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, _ => KillAll());
        }
    }

    private static void Kill(System.Diagnostics.Process? process)
    {
        try
        {
            if (process is { HasExited: false }) process.Kill(entireProcessTree: true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It has just ended by itself.
        }
    }
}
