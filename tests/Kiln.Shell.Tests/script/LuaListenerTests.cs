/*
 * Drives LuaListener and EventListener through a real Lua state and simulated pointer input. The
 * constructor loads a main.lua whose record function adds one line of text per call to a global
 * log; callbacks written in Lua call it, and Log reads the lines back for comparison. Click tests
 * need a node from ClickableNode first, then ClickMiddle. The other tests work on plain nodes
 * without a canvas.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.UI;
using Kiln.Shell.Script;

namespace Kiln.Shell.Tests.Script;

/// <summary>The script bridges on nodes: listeners found or added, their start, click and destroy calls.</summary>
public sealed class LuaListenerTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly LuaManager _lua;

    public LuaListenerTests()
    {
        // Using select("#", ...) counts nil arguments too, so a nil shows up as "nil" in the line
        // instead of cutting it short. The extra brackets keep only the first value select
        // returns.
        _lua = _h.FromFiles(("main.lua", """
            log = {}
            function record(...)
              local parts = {}
              for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
              log[#log + 1] = table.concat(parts, " ")
            end
            """));
        _lua.Initialize();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Lua arrays start at 1, hence the range. The result is a copy, in the order of the calls.
    /// </summary>
    private List<string> Log()
    {
        var t = _lua.ScriptState!.GetTable("log")!;
        return Enumerable.Range(1, t.Length).Select(i => t.Get<string>(i)!).ToList();
    }

    /// <summary>
    /// The "=" makes Lua use the rest, "test", as the chunk's name in error messages.
    /// </summary>
    private void Run(string source) => _lua.ScriptState!.DoString(source, "=test");

    /// <summary>An overlay canvas filling the window with one 200 × 200 image in its middle, drawn once.</summary>
    private Node ClickableNode(string name)
    {
        var root = new Node("UIRoot", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var node = new Node(name, typeof(RectTransform));
        node.SetParent(root);
        ((RectTransform)node.Transform).SizeDelta = new Vector2(200, 200);
        node.AddComponent<Image>();
        _h.Step(); // hits are tested against what the last frame drew
        return node;
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release. Tests that count frames depend
    /// on this.
    /// </summary>
    private void ClickMiddle()
    {
        var input = _h.W.Headless.Input;
        var window = _h.W.Headless.Backend.Window;
        input.MoveTo(window.Width / 2f, window.Height / 2f);
        input.Press();
        _h.Step();
        input.Release();
        _h.Step();
    }

    /// <summary>
    /// A node, its transform and one of its components must all lead to the same listener.
    /// </summary>
    [Theory]
    [InlineData("node")]
    [InlineData("node.Transform")]
    [InlineData("node:GetComponent('Image')")]
    public void Get_returns_the_listener_the_node_has_and_adds_none(string target)
    {
        var node = new Node("Panel");
        node.AddComponent<Image>();
        var existing = node.AddComponent<LuaListener>();
        _lua.ScriptState!.SetGlobal("node", node);

        // The last call also passes data, which must land on the listener that is already there.
        Run($"same = LuaListener.Get({target}) == LuaListener.Get(node)  got = LuaListener.Get({target}, 'payload')");

        Assert.True(_lua.ScriptState.GetGlobal<bool>("same"));
        Assert.Same(existing, _lua.ScriptState.GetGlobal<LuaListener>("got"));
        Assert.Single(node.GetComponents<LuaListener>());
        Assert.Equal("payload", existing.data);
    }

    [Fact]
    public void Get_adds_a_listener_to_a_node_without_one_and_refuses_nothing_with_a_clear_error()
    {
        var node = new Node("Panel");
        _lua.ScriptState!.SetGlobal("node", node);

        // Without pcall the error would end the chunk and fail the test before its text could be
        // read.
        Run("added = LuaListener.Get(node)  ok, err = pcall(LuaListener.Get, nil)");

        Assert.Same(node.GetComponent<LuaListener>(), _lua.ScriptState.GetGlobal<LuaListener>("added"));
        Assert.Contains("needs a live node, transform or component", _lua.ScriptState.GetGlobal<string>("err"), StringComparison.Ordinal);
    }

    [Fact]
    public void OnStart_runs_with_the_data_when_the_node_first_becomes_active()
    {
        var node = new Node("Hidden");
        // Switched off before the listener is added, so the frame below must not start it.
        node.SetActive(false);
        _lua.ScriptState!.SetGlobal("node", node);
        Run("local l = LuaListener.Get(node, 'menu')  l.onStart = function(data) record('start', data) end");

        _h.Step();
        Assert.Empty(Log());
        node.SetActive(true);
        _h.Step(3);
        // Off and on again: the single entry in the log shows that onStart is not repeated.
        node.SetActive(false);
        node.SetActive(true);
        _h.Step();

        Assert.Equal(["start menu"], Log());
    }

    [Fact]
    public void A_click_calls_onClick_with_the_node_the_data_and_the_event_and_without_onClick_nothing_happens()
    {
        var node = ClickableNode("Play");
        _lua.ScriptState!.SetGlobal("node", node);
        Run("listener = LuaListener.Get(node, 7)");
        // No onClick is set yet; the click must pass without a call.
        ClickMiddle();
        Assert.Empty(Log());

        Run("listener.onClick = function(n, data, e) record(n.Name, data, e.ClickCount, e.PointerPress == n) end");
        // Without the wait this click could count as the second of a double click, and ClickCount
        // would not be 1.
        _h.Step(30); // past the double-click time
        ClickMiddle();

        // The number returns as 7 and not 7.0, so it is still an integer after its stay in the
        // listener's data.
        Assert.Equal(["Play 7 1 true"], Log());
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void A_script_error_in_onClick_is_logged_with_its_file_and_line_and_the_frames_go_on()
    {
        var node = ClickableNode("Broken");
        _lua.ScriptState!.SetGlobal("node", node);
        // The asserts below name lines of this script: 4 is the read from missing, 6 is the
        // onStart error. Adding a line here shifts them.
        _lua.ScriptState.DoString("""
            local l = LuaListener.Get(node)
            l.onClick = function(n)
              local missing = nil
              return missing.field
            end
            l.onStart = function() error("start failed") end
            """, "@ui/broken.lua");
        var frames = Time.FrameCount;

        ClickMiddle();
        _h.Step(2);

        // Two frames from ClickMiddle and two from Step; neither error may cost a frame.
        Assert.Equal(frames + 4, Time.FrameCount);
        var errors = _h.Log.Errors;
        Assert.True(errors.Count == 2, string.Join("\n----\n", errors));
        // The start error comes first because the listener starts before the click is complete.
        Assert.Contains("ui/broken.lua:6: start failed", errors[0], StringComparison.Ordinal);
        Assert.Contains("ui/broken.lua:4: attempt to index a nil value (local 'missing')", errors[1], StringComparison.Ordinal);
        Assert.Contains("stack traceback:", errors[1], StringComparison.Ordinal);
        Assert.Contains("ui/broken.lua:4: in function", errors[1], StringComparison.Ordinal);
        Assert.StartsWith("Lua error in ", errors[1], StringComparison.Ordinal);
        // Lines starting with "   at " are .NET stack frames; the log should show the Lua
        // traceback alone.
        Assert.DoesNotContain("   at ", errors[1], StringComparison.Ordinal);

        // A failed callback must not disable the listener: a new one is called on the next click.
        Run("node:GetComponent('LuaListener').onClick = function() record('fixed') end");
        ClickMiddle();
        Assert.Equal(["fixed"], Log());
    }

    [Fact]
    public void Destroying_calls_onDestroy_once_then_releases_every_reference_and_the_data()
    {
        var node = new Node("Dialog");
        var child = new Node("Item");
        child.SetParent(node);
        _lua.ScriptState!.SetGlobal("child", child);
        // The data is a Lua table, so the listener holds a reference to it besides the three
        // functions.
        Run("""
            listener = LuaListener.Get(child, { id = 3 })
            listener.onStart = function() end
            listener.onClick = function() end
            listener.onDestroy = function(data) record("destroyed", data.id) end
            """);
        var listener = child.GetComponent<LuaListener>()!;
        // Fetched before the destroy, because the listener's own field is null afterwards.
        var onClick = listener.onClick!;
        _h.Step();

        EngineObject.Destroy(listener);
        // Destroyed again, and then once more through its parent; onDestroy must still run a
        // single time.
        EngineObject.Destroy(listener);
        EngineObject.Destroy(node);
        _h.Step(2);

        Assert.Equal(["destroyed 3"], Log());
        Assert.True(listener.IsDestroyed);
        Assert.Null(listener.onStart);
        Assert.Null(listener.onClick);
        Assert.Null(listener.onDestroy);
        Assert.Null(listener.data);
        // The local still points to the object, so this passes only through the type's own ==
        // operator, which treats a released function as null. Assert.Null would not do.
        Assert.True(onClick == null);
        // The script still holds the listener, and isnull must tell it that the object is gone.
        Run("gone = isnull(listener)");
        Assert.True(_lua.ScriptState.GetGlobal<bool>("gone"));
    }

    [Fact]
    public void Assigning_a_new_callback_releases_the_one_it_replaces()
    {
        var node = new Node("Panel");
        _lua.ScriptState!.SetGlobal("node", node);
        Run("l = LuaListener.Get(node)  l.onClick = function() record('first') end");
        var first = node.GetComponent<LuaListener>()!.onClick!;

        Run("l.onClick = function() record('second') end");
        // Called directly, so no canvas or input is needed. The callback takes no arguments, so a
        // null event does here.
        node.GetComponent<LuaListener>()!.OnPointerClick(null!);

        // Replacing the callback releases the old function at once, without waiting for a frame.
        Assert.True(first == null);
        Assert.Equal(["second"], Log());
    }

    [Fact]
    public void EventListener_calls_its_shell_callback_with_the_node_on_a_click()
    {
        var node = ClickableNode("Close");
        var listener = EventListener.Get(node);
        // Asking through the transform must find the listener just added and not make another.
        Assert.Same(listener, EventListener.Get(node.Transform));
        var clicked = new List<Node>();
        // Clicked with no callback set: nothing may fail, and the list below must hold only the
        // later click.
        ClickMiddle();

        listener.onClick = clicked.Add;
        ClickMiddle();

        Assert.Equal([node], clicked);
    }
}
