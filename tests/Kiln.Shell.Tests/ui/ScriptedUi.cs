using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Lua;
using Kiln.Shell.Tests.Resources;
using Kiln.Shell.Tests.Script;

namespace Kiln.Shell.Tests.UI;

/// <summary>
/// A script host over a headless 540 × 960 window with one overlay canvas filling it, a Lua
/// <c>record(...)</c> that logs its arguments as text, and helpers to build UI nodes and drive the
/// pointer in canvas units (origin in the middle, y up).
/// </summary>
internal sealed class ScriptedUi : IDisposable
{
    private readonly ScriptHost _h = new();

    public ScriptedUi()
    {
        Lua = _h.FromFiles(("main.lua", "")).ScriptState!;
        Lua.DoString("""
            log = {}
            function record(...)
              local parts = {}
              for i = 1, select("#", ...) do
                local v = select(i, ...)
                if type(v) == "number" and math.type(v) == "float" then v = string.format("%.2f", v) end
                if type(v) == "userdata" and v.Name ~= nil then v = v.Name end
                if type(v) == "table" and v.x ~= nil then v = string.format("(%.2f,%.2f)", v.x, v.y) end
                parts[i] = tostring(v)
              end
              log[#log + 1] = table.concat(parts, " ")
            end
            """);
        Root = new Node("UIRoot", typeof(RectTransform));
        Canvas = Root.AddComponent<Canvas>();
        Root.AddComponent<GraphicRaycaster>();
        var rt = (RectTransform)Root.Transform;
        rt.SizeDelta = new Vector2(Window.Width, Window.Height);
    }

    public LuaState Lua { get; }
    public Node Root { get; }
    public Canvas Canvas { get; }
    public SimulatedInput Input => _h.W.Headless.Input;
    public IWindow Window => _h.W.Headless.Backend.Window;
    public LogCapture Log => _h.Log;

    /// <summary>The Lua log as lines, and cleared.</summary>
    public List<string> TakeLog()
    {
        var t = Lua.GetTable("log")!;
        var lines = Enumerable.Range(1, t.Length).Select(i => t.Get<string>(i)!).ToList();
        Lua.DoString("log = {}");
        return lines;
    }

    public void Run(string source) => Lua.DoString(source, "=test");

    public Node Add(string name, Node? parent = null, Vector2? size = null, Vector2? center = null)
    {
        var n = new Node(name, typeof(RectTransform));
        n.SetParent(parent ?? Root);
        var rt = (RectTransform)n.Transform;
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = center ?? Vector2.Zero;
        return n;
    }

    /// <summary>The window pixel of a point in canvas units from the window's middle.</summary>
    public Vector2 Pixel(float x, float y)
    {
        float s = Canvas.ScaleFactor;
        return new Vector2(Window.Width / 2f + x * s, Window.Height / 2f - y * s);
    }

    public void Step(int frames = 1) => _h.Step(frames);

    /// <summary>One frame of <paramref name="seconds"/>.</summary>
    public void StepFor(double seconds) => _h.W.Headless.Step(seconds);

    /// <summary>Presses at one canvas point, moves to another in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        var a = Pixel(from.X, from.Y);
        var b = Pixel(to.X, to.Y);
        Input.MoveTo(a.X, a.Y);
        Step();
        Input.Press();
        Step();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            Input.MoveTo(p.X, p.Y);
            Step();
        }
        if (!release) return;
        Input.Release();
        Step();
    }

    public void Dispose() => _h.Dispose();
}
