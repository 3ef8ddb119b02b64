/*
 * Checks UIDelayCall from Lua: replacing its onFinish callback many times, and calling Get with
 * nil. Each test gets a fresh ScriptHost whose main.lua sets the global calls to 0; scripts then
 * leave results in Lua globals for the C# assertions.
 */
using Kiln.Engine.Core;
using Kiln.Lua;
using Kiln.Shell.Script;
using Kiln.Shell.Tests.Script;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

public sealed class UIDelayCallScriptTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly LuaManager _lua;

    public UIDelayCallScriptTests()
    {
        _lua = _h.FromFiles(("main.lua", "calls = 0"));
        _lua.Initialize();
    }

    public void Dispose() => _h.Dispose();

    private void Run(string code) => _lua.ScriptState!.DoString(code, "@test.lua");

    [Fact]
    public void Replacing_onFinish_releases_every_function_it_replaces_and_only_the_last_is_called()
    {
        var node = new Node("Delayed");
        _lua.ScriptState!.SetGlobal("node", node);
        var replaced = new List<LuaFunction>();
        Run("d = UIDelayCall.Get(node) d.delayTime = 0.1");
        var delay = node.GetComponent<UIDelayCall>()!;
        for (int i = 0; i < 500; i++)
        {
            // Each function adds a different amount, so the final total shows which ones ran.
            Run($"d.onFinish = function() calls = calls + {i + 1} end");
            replaced.Add(delay.onFinish!);
        }
        // The list itself still references each captured object, so a non-null one equals null
        // only through LuaFunction's own equality operator. The last is skipped because it is
        // still assigned.
        Assert.All(replaced.SkipLast(1), f => Assert.True(f == null, "a replaced function is still referenced"));
        _h.W.Headless.Steps(10, 0.05);
        // Only i = 499 adds 500; had function 499 run too, calls would be 999.
        Assert.Equal(500, _lua.ScriptState.GetGlobal<int>("calls"));
    }

    [Fact]
    public void Get_of_nothing_is_a_clear_script_error()
    {
        // pcall turns the error into ok = false plus a message, so DoString returns normally.
        Run("ok, err = pcall(UIDelayCall.Get, nil)");
        Assert.False(_lua.ScriptState!.GetGlobal<bool>("ok"));
        var err = _lua.ScriptState.GetGlobal<string>("err")!;
        Assert.DoesNotContain("Object reference not set", err, StringComparison.Ordinal);
        Assert.Contains("node", err, StringComparison.Ordinal);
    }
}
