using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Scene;

namespace Kiln.Client;

/// <summary>
/// The development mode's notice of errors that the running game hits (a script failing in a click,
/// a frame handler or a timer; an error line that a script or the shell logs): a strip at the foot of
/// the window with the latest error's first line and how many there were since the scripts last
/// started, so that an error never passes unseen while the author watches the window. It stays until the next reload or a click on it; the whole error and its
/// traceback are in the log. Errors that keep the game from starting have the script-error screen
/// instead, which the notice gives way to. <see cref="Report"/> may be called from any thread; the rest
/// runs on the main thread.
/// </summary>
public sealed class ScriptErrorNotice : Component
{
    public const string NodeName = "ScriptErrorNotice";

    /// <summary>Over the UI root and dropdown lists, under the profiler overlay.</summary>
    public const int SortingOrder = 32005;

    private readonly object _gate = new();
    private string? _latest;
    private long _reported;
    private long _shown;
    private Node? _panel;
    private Text? _text;

    /// <summary>The notice's text ("" before the first error).</summary>
    public string Message { get; private set; } = "";

    /// <summary>Errors counted since the scripts last started.</summary>
    public long Count => _shown;

    /// <summary>Whether the strip shows.</summary>
    public bool Visible => _panel is { } p && p.ActiveSelf;

    /// <summary>Adds the notice on a node of its own, kept across scene loads (a restart loads the start scene).</summary>
    public static ScriptErrorNotice Install()
    {
        var node = new Node(NodeName, typeof(RectTransform));
        node.KeepAcrossSceneLoads();
        return node.AddComponent<ScriptErrorNotice>();
    }

    /// <summary>An error in the log's form ("Lua error in ...: file:line: message" and its traceback); any thread.</summary>
    public void Report(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        lock (_gate)
        {
            _latest = end < 0 ? text : text[..end];
            _reported++;
        }
    }

    /// <summary>Forgets the errors so far and hides the strip: the scripts start anew.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _latest = null;
            _reported = 0;
        }
        _shown = 0;
        Message = "";
        _panel?.SetActive(false);
    }

    protected override void Awake()
    {
        var canvas = Node.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        Node.AddComponent<GraphicRaycaster>();
        _panel = new Node("Strip", typeof(RectTransform));
        _panel.SetParent(Node);
        ((RectTransform)_panel.Transform).SetLayout(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-12, 84));
        var back = _panel.AddComponent<Image>();
        back.Color = new Color(0.36f, 0.06f, 0.09f, 0.92f);
        var hide = _panel.AddComponent<Button>();
        hide.TargetGraphic = back;
        hide.OnClick.AddListener(() => _panel.SetActive(false));
        var label = new Node("Text", typeof(RectTransform));
        label.SetParent(_panel);
        ((RectTransform)label.Transform).SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, -12));
        _text = label.AddComponent<Text>();
        _text.FontSize = 15;
        _text.Alignment = TextAnchor.MiddleLeft;
        _text.Color = new Color(1f, 0.93f, 0.93f, 1f);
        _text.RaycastTarget = false;
        _panel.SetActive(false);
    }

    protected override void Update()
    {
        string? latest;
        long reported;
        lock (_gate)
        {
            latest = _latest;
            reported = _reported;
        }
        if (_panel is null || _text is null) return;
        if (ErrorScreenShown())
        {
            _panel.SetActive(false);
            _shown = reported;
            return;
        }
        if (latest is null || reported == _shown) return;
        _shown = reported;
        bool script = latest.StartsWith("Lua error in ", StringComparison.Ordinal);
        Message = latest + (reported == 1
            ? (script ? "\nThe log has the whole of it. Fix the script and save; a click hides this." : "\nThe log has the whole of it; a click hides this.")
            : $"\n{reported} errors since the scripts started (the last above; the log has them all); a click hides this.");
        _text.Value = Message;
        _panel.SetActive(true);
    }

    private static bool ErrorScreenShown()
    {
        var root = AppFacade.Instance.GetManager<LayerManager>()?.UIRoot?.Node;
        if (root is null) return false;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).GetComponent<ScriptErrorView>() is not null) return true;
        return false;
    }
}
