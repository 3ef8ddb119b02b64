/*
 * Checks the web view component apart from any real browser: messages from the page to registered
 * callbacks, the view's lifetime, its placement after a resize, and what happens when no view can
 * be had. Make puts the component on a small node tree with a factory chosen by the test, and a
 * FakeView writes down what reaches it. The last test leaves the component out and runs
 * ChromiumWebView with an executable that cannot act as a browser.
 */
using Kiln.Engine.Core;
using Kiln.Shell.Platform;
using Kiln.Shell.Tests.Resources;

namespace Kiln.Shell.Tests.Platform;

public class UIWebViewTests
{
    private sealed class FakeView : IWebView
    {
        public List<string> Calls { get; } = [];
        public void Show(int top, int bottom, int left, int right) => Calls.Add($"show {top} {bottom} {left} {right}");
        public void Load(string url) => Calls.Add("load " + url);
        public void Close() => Calls.Add("close");
        public void CallJS(string funName, string msg) => Calls.Add($"js {funName}({msg})");
    }

    /// <summary>
    /// The parent gives the node a path of two names, "UIRoot/Notice", which the factory receives.
    /// The factory is set before the view is returned, so it is in place for the first Show or
    /// Load.
    /// </summary>
    private static UIWebView Make(ShellWorld w, Func<string, Action<string>, IWebView?> factory)
    {
        var parent = new Node("UIRoot");
        var node = new Node("Notice");
        node.SetParent(parent);
        var view = node.AddComponent<UIWebView>();
        view.Factory = factory;
        return view;
    }

    /// <summary>
    /// The argument is null when there is no question mark and empty when nothing follows it. Later
    /// question marks belong to the argument: "claim?a?b" gives "a?b".
    /// </summary>
    [Theory]
    [InlineData("ping", "ping", null)]
    [InlineData("claim?gift 1", "claim", "gift 1")]
    [InlineData("claim?a?b", "claim", "a?b")]
    [InlineData("claim?", "claim", "")]
    public void A_page_message_calls_the_callback_of_the_name_before_the_first_question_mark(string message, string name, string? argument)
    {
        using var w = new ShellWorld();
        var view = Make(w, (_, _) => new FakeView());
        var got = new List<(string, string?)>();
        view.RegistJS(name, a => got.Add((name, a)));
        // The first registration of a name stays in force; this one must not replace it or run
        // beside it.
        view.RegistJS(name, _ => got.Add(("second registration", null)));
        view.OnJsCall(message);
        Assert.Equal([(name, argument)], got);
    }

    [Fact]
    public void An_unregistered_name_is_only_logged_and_a_failing_callback_logs_the_wrong_message_line()
    {
        using var log = new LogCapture();
        using var w = new ShellWorld();
        var view = Make(w, (_, _) => new FakeView());
        view.OnJsCall("nobody?1");
        view.RegistJS("boom", _ => throw new InvalidOperationException("bad"));
        view.OnJsCall("boom?x");
        Assert.Contains("ULiteWebView：Wrong JS Msg [boom?x]", log.Texts);
        view.UnregistJS("boom", null);
        view.OnJsCall("boom?x");
        // One line in total: the first "boom?x" wrote it, the call after unregistering adds none,
        // and the unknown name "nobody" is logged without this prefix.
        Assert.Single(log.Texts, l => l.StartsWith("ULiteWebView", StringComparison.Ordinal));
    }

    [Fact]
    public void The_view_is_made_on_first_show_or_load_with_the_nodes_path_and_close_or_calls_before_it_do_nothing()
    {
        using var w = new ShellWorld();
        var fake = new FakeView();
        string? path = null;
        var view = Make(w, (p, _) =>
        {
            path = p;
            return fake;
        });
        // No view exists yet, and neither call may create one.
        view.Close();
        view.CallJS("f", "x");
        Assert.Null(view.WebView);
        view.top = 10;
        view.bottom = 20;
        view.left = 3;
        view.right = 4;
        view.Show();
        view.Load("https://example.test/a");
        view.CallJS("setStatus", "hi");
        view.Close();
        Assert.Equal("UIRoot/Notice", path);
        Assert.Equal(["show 10 20 3 4", "load https://example.test/a", "js setStatus(hi)", "close"], fake.Calls);
        // An address with the file scheme is refused with an exception rather than handed on to a
        // view.
        Assert.Throws<ArgumentException>(() => view.Load("file:///etc/passwd"));
    }

    [Fact]
    public void A_shown_view_is_placed_again_when_the_window_changes_size_and_not_after_it_closed()
    {
        using var w = new ShellWorld();
        var fake = new FakeView();
        var view = Make(w, (_, _) => fake);
        view.top = 5;
        view.Show();
        w.Step(2);
        w.Headless.Backend.Window.Resize(600, 900);
        w.Step(2);
        view.Close();
        w.Headless.Backend.Window.Resize(500, 800);
        w.Step(2);
        // The first entry comes from Show and the second from the resize to 600 by 900. The resize
        // after Close adds nothing.
        Assert.Equal(["show 5 0 0 0", "show 5 0 0 0", "close"], fake.Calls);
    }

    [Fact]
    public void Without_a_web_view_an_address_opens_in_the_system_browser()
    {
        using var w = new ShellWorld();
        // A factory that returns null means there is no web view, which sends Load to the
        // desktop's browser.
        var view = Make(w, (_, _) => null);
        view.Load("http://127.0.0.1:1/page");
        Assert.Equal(["http://127.0.0.1:1/page"], w.Headless.Backend.Desktop.OpenedUrls);
    }

    [Fact]
    public void A_browser_that_does_not_start_sends_the_address_to_the_fallback()
    {
        using var w = new ShellWorld();
        // /bin/false exits at once with a failure code, so the launch cannot succeed.
        var settings = new ChromiumSettings { Executable = "/bin/false", ProfileRoot = Path.Combine(w.Root, "profiles"), LaunchTimeout = TimeSpan.FromSeconds(2) };
        var sent = new List<string>();
        var view = new ChromiumWebView(settings, () => null, _ => { }, w.Headless.World.Post, sent.Add);
        view.Load("http://127.0.0.1:1/notice");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The view was given World.Post to hand its work back, so the wait has to step frames as
        // well as let real time pass.
        while (sent.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(10);
            w.Step();
        }
        Assert.Equal(["http://127.0.0.1:1/notice"], sent);
        view.Dispose();
    }
}
