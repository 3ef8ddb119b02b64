using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;
using Kiln.Shell.Script;
using Kiln.Shell.UI;

namespace Kiln.Shell.App;

/// <summary>
/// The on-screen profiler: a panel over everything with the frame time and its split (scripts, UI
/// layout, draw, the rest of the update), draw calls, Lua memory, loaded bundles and the debug
/// console's last lines, refreshed four times a second from averages of the frames in between.
/// <see cref="ToggleKey"/> shows and hides it. Kept across scene loads and restarts. Main thread only.
/// </summary>
public sealed class ProfilerOverlay : Component
{
    public const string NodeName = "ProfilerOverlay";

    /// <summary>The key that shows and hides the panel.</summary>
    public const KeyCode ToggleKey = KeyCode.F3;

    /// <summary>Above the UI root, dropdown lists and the debug console.</summary>
    public const int SortingOrder = 32010;

    /// <summary>Seconds of real time between two refreshes of the text.</summary>
    public const float RefreshSeconds = 0.25f;

    private const int ConsoleLines = 6;

    private Node? _panel;
    private Text? _text;
    private float _sinceRefresh;
    private int _frames;
    private double _update, _layout, _draw, _total, _scripts, _interval;
    private int _drawCalls;
    private long _lastScriptTicks;
    private Kiln.Lua.LuaState? _lastState;

    /// <summary>The text shown (also while hidden), for tests and the log.</summary>
    public string Report { get; private set; } = "";

    /// <summary>Whether the panel shows.</summary>
    public bool Visible
    {
        get => _panel is { } p && p.ActiveSelf;
        set
        {
            _panel?.SetActive(value);
            if (value && _text is not null) _text.Value = Report;
        }
    }

    /// <summary>Adds the overlay on a node of its own, kept across scene loads; <paramref name="visible"/> shows it at once.</summary>
    public static ProfilerOverlay Install(bool visible)
    {
        var node = new Node(NodeName, typeof(RectTransform));
        node.KeepAcrossSceneLoads();
        var overlay = node.AddComponent<ProfilerOverlay>();
        overlay.Visible = visible;
        return overlay;
    }

    protected override void Awake()
    {
        var canvas = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        _panel = new Node("Panel", typeof(RectTransform));
        _panel.SetParent(Node);
        ((RectTransform)_panel.Transform).SetLayout(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(6, -6), new Vector2(330, 250));
        var back = _panel.AddComponent<Image>();
        back.Color = new Color(0.04f, 0.05f, 0.09f, 0.82f);
        back.RaycastTarget = false;
        var label = new Node("Text", typeof(RectTransform));
        label.SetParent(_panel);
        ((RectTransform)label.Transform).SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, -12));
        _text = label.AddComponent<Text>();
        _text.FontSize = 14;
        _text.Alignment = TextAnchor.UpperLeft;
        _text.Color = new Color(0.85f, 1f, 0.85f, 1f);
        _text.RaycastTarget = false;
    }

    protected override void Update()
    {
        var world = World.Current;
        if (world.Backend.Input.WasKeyPressed(ToggleKey)) Visible = !Visible;

        var state = AppFacade.Instance.GetManager<LuaManager>()?.ScriptState;
        // Timing the script calls costs two clock reads a call: only while the panel shows.
        if (state is not null) state.Profiling = Visible;
        long ticks = state?.ScriptTicks ?? 0;
        // A new state (after a restart) starts its count from zero.
        if (!ReferenceEquals(state, _lastState)) _lastScriptTicks = ticks;
        _scripts += (ticks - _lastScriptTicks) * 1000.0 / Stopwatch.Frequency;
        _lastScriptTicks = ticks;
        _lastState = state;

        var p = world.LastProfile;
        _update += p.UpdateMs;
        _layout += p.LayoutMs;
        _draw += p.DrawMs;
        _total += p.TotalMs;
        _interval += Time.UnscaledDeltaTime * 1000.0;
        _drawCalls += world.Backend.Renderer.LastFrameDrawCalls;
        _frames++;
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_sinceRefresh < RefreshSeconds && Report.Length > 0) return;
        Refresh(state);
    }

    private void Refresh(Kiln.Lua.LuaState? state)
    {
        int n = Math.Max(1, _frames);
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        double interval = _interval / n;
        sb.Append(c, $"frame {interval:F1} ms ({(interval > 0 ? 1000 / interval : 0):F0} fps), work {_total / n:F2} ms\n");
        sb.Append(c, $"  scripts {_scripts / n:F2} ms (in update {_update / n:F2} ms)\n");
        sb.Append(c, $"  UI layout {_layout / n:F2} ms, draw {_draw / n:F2} ms\n");
        sb.Append(c, $"draw calls {_drawCalls / n}\n");
        sb.Append(c, $"Lua memory {(state?.MemoryInUse ?? 0) / 1024.0:F0} KB\n");
        var assets = AppFacade.Instance.GetManager<AssetManager>();
        sb.Append(c, $"bundles loaded {assets?.mAssetCache.Count ?? 0}\n");
        sb.Append("console (F3 hides):\n");
        var lines = UIDebug.mLines;
        for (int i = Math.Max(0, lines.Count - ConsoleLines); i < lines.Count; i++) sb.Append("  ").Append(lines[i]).Append('\n');
        Report = sb.ToString().TrimEnd('\n');
        if (_text is not null && Visible) _text.Value = Report;
        _sinceRefresh = 0;
        _frames = 0;
        _update = _layout = _draw = _total = _scripts = _interval = 0;
        _drawCalls = 0;
    }
}
