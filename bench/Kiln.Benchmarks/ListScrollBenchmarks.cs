using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.UI;

namespace Kiln.Benchmarks;

/// <summary>
/// A whole world frame of a virtualised vertical list (a 400 × 960 view of 96-unit rows, each an image and
/// a text) scrolled by 37 units every frame, against the same list standing still with the same visible
/// rows (the baseline). The list scrolls back and forth over 8,000 units around the middle of its data,
/// so every data count moves the same number of items per frame, and a million rows are scrolled far
/// from the origin. The row binding writes texts made in advance, so what allocates is the list machinery
/// and the toolkit, not the binding. <see cref="Drawn"/> false leaves the rows without graphics: the
/// frame is then the list's own work (recycling, binding, the scroll view), with nothing to batch. At
/// set-up the item count is printed: visible rows + 1 for every data count.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*ListScroll*'
/// </summary>
[MemoryDiagnoser]
public class ListScrollBenchmarks
{
    private const float Pitch = 100;
    private const float Step = 37;

    private HeadlessBackend _backend = null!;
    private World _world = null!;
    private ManualClock _clock = null!;
    private RectTransform _content = null!;
    private UILayoutVertical _layout = null!;
    private readonly string[] _labels = Enumerable.Range(0, 1000).Select(i => "Row " + i).ToArray();
    private float _center, _offset, _direction = 1;

    [Params(100, 10_000, 1_000_000)]
    public int Rows { get; set; }

    /// <summary>False: the rows are bare rectangles, so that the frame holds the list's own work and no drawing.</summary>
    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _backend = new HeadlessBackend(540, 960);
        _world = new World(_backend, _clock);
        var root = new Node("UIRoot", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        ((RectTransform)root.Transform).SizeDelta = new Vector2(540, 960);

        var view = Ui("List", root, new Vector2(400, 960));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Inertia = false;
        var content = Ui("Content", view, Vector2.Zero);
        _content = (RectTransform)content.Transform;
        scroll.Content = _content;
        var render = Ui("Render", content, new Vector2(380, 96));
        var label = Ui("Label", render, new Vector2(300, 40));
        if (Drawn)
        {
            render.AddComponent<Image>();
            label.AddComponent<Text>();
        }
        render.SetActive(false);

        _layout = content.AddComponent<UILayoutVertical>();
        _layout.spacing = 4;
        _layout.cellHeight = 96;
        var labels = new Dictionary<Node, Text?>();
        _layout.onCreate = node => labels[node] = node.GetComponentInChildren<Text>(true);
        _layout.onUpdate = (node, row) =>
        {
            if (labels[node] is { } text) text.Value = _labels[row % _labels.Length];
            else node.Name = _labels[row % _labels.Length];
        };
        _layout.ItemRenderer = render;
        _layout.SetDataCount(Rows);
        Frame();

        _center = Rows * Pitch / 2 - 480;
        _offset = 0;
        Place();
        Frame();
        Console.WriteLine($"// ListScroll Rows={Rows}: {_layout.mChildren.Count} item nodes for a view of {960 / Pitch} rows; content {_content.Rect.Height} high");
    }

    private static Node Ui(string name, Node parent, Vector2 size)
    {
        var n = new Node(name, typeof(RectTransform));
        n.SetParent(parent);
        ((RectTransform)n.Transform).SizeDelta = size;
        return n;
    }

    private void Place() => _content.AnchoredPosition = new Vector2(_content.AnchoredPosition.X, _center + _offset);

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _world.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void StandingStill() => Frame();

    [Benchmark]
    public void ScrolledEveryFrame()
    {
        _offset += Step * _direction;
        if (MathF.Abs(_offset) > 4000) _direction = -_direction;
        Place();
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _backend.Dispose();
    }
}
