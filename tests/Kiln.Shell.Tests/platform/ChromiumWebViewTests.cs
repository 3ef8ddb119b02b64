using System.Net;
using Kiln.Engine.Core;
using Kiln.Shell.Platform;

namespace Kiln.Shell.Tests.Platform;

/// <summary>The web view on a real headless Chromium (the test machine has no display for it).</summary>
public class ChromiumWebViewTests
{
    private const string Page = """
        <!doctype html><html><body><p id="status">waiting</p>
        <script>
          function setStatus(m) { document.getElementById("status").textContent = m; kiln.send("status?" + m); }
          kiln.send("ready");
        </script></body></html>
        """;

    [Fact]
    public void A_page_calls_the_game_and_CallJS_changes_the_page_which_answers_back()
    {
        if (ChromiumSettings.FindExecutable() is null) Assert.Fail("Chromium is not installed (Debian package chromium).");
        using var w = new ShellWorld();
        using var server = new HttpListener();
        var port = SDKAdapterTests.FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        _ = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                var c = await server.GetContextAsync();
                var bytes = System.Text.Encoding.UTF8.GetBytes(Page);
                c.Response.ContentType = "text/html; charset=utf-8";
                await c.Response.OutputStream.WriteAsync(bytes);
                c.Response.Close();
            }
        });

        var node = new Node("Notice");
        var view = node.AddComponent<UIWebView>();
        var got = new List<string>();
        view.RegistJS("ready", _ => got.Add("ready"));
        view.RegistJS("status", a => got.Add("status " + a));
        view.Show();
        view.Load($"http://127.0.0.1:{port}/notice");
        Until(w, () => got.Contains("ready"), "the page's ready message");
        view.CallJS("setStatus", "reward sent ?&<ok>");
        Until(w, () => got.Count > 1, "the page's answer");
        Assert.Equal(["ready", "status reward sent ?&<ok>"], got);

        // A function the page does not have is logged and the view goes on.
        view.CallJS("noSuchFunction", "x");
        view.CallJS("setStatus", "again");
        Until(w, () => got.Count > 2, "the second answer");
        Assert.Equal("status again", got[2]);
        var chromium = Assert.IsType<ChromiumWebView>(view.WebView);
        EngineObject.DestroyImmediate(node);
        Until(w, () => chromium.Idle.IsCompleted, "the browser to close");
    }

    private static void Until(ShellWorld w, Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("Timed out waiting for " + what);
            Thread.Sleep(10);
            w.Step();
        }
    }
}

/// <summary>The same round trip driven from a script, as the sample's notice page does it.</summary>
public class ChromiumWebViewScriptTests
{
    [Fact]
    public void A_script_registers_a_page_message_and_answers_the_page_with_CallJS()
    {
        if (ChromiumSettings.FindExecutable() is null) Assert.Fail("Chromium is not installed (Debian package chromium).");
        using var host = new PlatformHost();
        var state = host.Lua.ScriptState!;
        state.SetGlobal("page", "data:text/html;charset=utf-8," + Uri.EscapeDataString("""
            <p id="s">-</p><script>
            function answer(m) { document.getElementById("s").textContent = m; kiln.send("answered?" + m); }
            kiln.send("hello?from the page");
            </script>
            """));
        state.DoString("""
            got = {}
            local node = Node("ScriptedWebView")
            view = node:AddComponent(LuaHelper.GetType("UIWebView"))
            view:RegistJS("hello", function(arg)
                got[#got + 1] = "hello " .. arg
                view:CallJS("answer", "lua saw: " .. arg)
            end)
            view:RegistJS("answered", function(arg) got[#got + 1] = "answered " .. arg end)
            view:Load(page)
            """, "=webview");
        host.Until(() => Count(state) >= 2, "the page's answer");
        state.DoString("result = table.concat(got, '|'); EngineObject.DestroyImmediate(view.Node)", "=result");
        Assert.Equal("hello from the page|answered lua saw: from the page", state.GetGlobal<string>("result"));
    }

    private static int Count(Kiln.Lua.LuaState state)
    {
        state.DoString("count = #got", "=count");
        return state.GetGlobal<int>("count");
    }
}
