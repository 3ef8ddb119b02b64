using Kiln.Engine.Core;
using Kiln.Engine.Tweens;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;

namespace Kiln.Shell.UI;

/// <summary>
/// A slot-machine reel on a scroll view: <see cref="Play"/> fills the list under "Viewport/Content" (a
/// <see cref="UILayoutVertical"/> whose rows are copies of "Viewport/Content/Render", a text) with "-",
/// <see cref="count"/> − 1 random digits and the result, and rolls it in <see cref="time"/> seconds with
/// <see cref="ease"/> until the result shows. Main thread only.
/// </summary>
/// <remarks>
/// In a view one row high the result ends at the top, <see cref="count"/> rows down. In a taller view it
/// ends in the middle row, with random digits after it so that the rows below it are filled and the
/// scroll view has no edge to pull back from.
/// </remarks>
public class UIScrollNumber : Component
{
    public int count = 20;
    public float time = 1;
    public Ease ease = Ease.OutSine;

    public ScrollRect? mScroll;
    public UILayout? mLayout;
    public List<string> mList = ["-"];
    public Dictionary<Node, Text?> mRenders = new();

    private bool _started;
    private Tween? _roll;

    protected override void Start() => Setup();

    /// <summary>Finds the scroll view, the layout and the row template, and shows the single "-" row.</summary>
    private void Setup()
    {
        if (_started) return;
        _started = true;
        mScroll = GetComponent<ScrollRect>();
        mLayout = Util.Get<UILayout>(Node, "Viewport/Content");
        if (mLayout is null) return;
        mLayout.onCreate = node => mRenders[node] = node.GetComponent<Text>() ?? node.GetComponentInChildren<Text>(true);
        mLayout.onUpdate = (node, index) =>
        {
            if (mRenders.TryGetValue(node, out var text) && text is not null && index >= 1 && index <= mList.Count) text.Value = mList[index - 1];
        };
        mLayout.ItemRenderer = Node.Find("Viewport/Content/Render");
        mList = ["-"];
        mLayout.DataCount = 1;
        mLayout.InvalidateData();
    }

    /// <summary>Rolls to <paramref name="result"/>; <paramref name="callback"/> is called when the reel stops.
    /// A roll still running is stopped where it is.</summary>
    public void Play(string result, Action? callback)
    {
        Setup();
        if (mLayout is not UILayoutVertical layout || EngineObject.IsNull(layout) || layout.Transform is not RectTransform rect) return;
        var rows = Math.Max(1, count);
        float pitch = layout.cellHeight + layout.spacing;
        float view = layout.mScrollTrans is { } v && !EngineObject.IsNull(v) ? v.Rect.Height
            : mScroll is { } s && !EngineObject.IsNull(s) ? s.RectTransform.Rect.Height : layout.cellHeight;
        // Rows below the result, enough to fill the view under a result in its middle.
        float below = MathF.Max(0, (view - layout.cellHeight) / 2);
        int extra = pitch > 0 ? (int)MathF.Ceiling(below / pitch) : 0;

        var list = new List<string>(rows + 1 + extra) { "-" };
        for (int i = 1; i < rows; i++) list.Add(Random.Shared.Next(10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        list.Add(result ?? "");
        for (int i = 0; i < extra; i++) list.Add(Random.Shared.Next(10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        mList = list;

        if (_roll is { IsActive: true }) _roll.Kill();
        layout.DataCount = list.Count;
        layout.InvalidateData();
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, 0);
        float to = MathF.Max(0, pitch * rows + layout.padding.Top - below);
        _roll = Tween.AnchorPosY(rect, to, time).SetEase(ease).SetLink(Node).OnComplete(callback);
    }

    /// <summary>Shows the single "-" row again and stops the reel from being dragged; nothing before start.</summary>
    public void Clear()
    {
        if (!_started || mLayout is null) return;
        if (mScroll is { } s && !EngineObject.IsNull(s)) s.Vertical = false;
        if (_roll is { IsActive: true }) _roll.Kill();
        mList = ["-"];
        mLayout.DataCount = 1;
        mLayout.InvalidateData();
    }

    protected override void OnDestroy()
    {
        if (_roll is { IsActive: true }) _roll.Kill();
        _roll = null;
    }
}
