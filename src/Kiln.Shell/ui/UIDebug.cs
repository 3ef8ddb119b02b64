using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Color = Kiln.Engine.Rendering.Color;

namespace Kiln.Shell.UI;

/// <summary>
/// The on-screen debug console: the last <see cref="MaxLines"/> logged lines, drawn every frame in the
/// window's top-left corner above all other UI, and the outlines asked for with <see cref="DrawBounds"/>.
/// One node named "UIDebug" carries it; it is made by the first line logged and kept across scene
/// loads. It takes no pointer input. Main thread only.
/// </summary>
/// <remarks>
/// The console is a screen-space overlay canvas of its own (one layout unit per window pixel) with
/// sorting order <see cref="SortingOrder"/>, so it draws over open dropdown lists too. Each line is a
/// pair of labels in a 1000 × 22 box: a dark copy at (5, 5 + 17 n) and, over it, a light copy one
/// pixel left and up, which keeps the text readable on any background. Positions are window pixels
/// from the top-left corner.
/// </remarks>
public class UIDebug : Component
{
    /// <summary>Most lines held; logging one more drops the oldest.</summary>
    public const int MaxLines = 21;

    /// <summary>Name of the console's node.</summary>
    public const string NodeName = "UIDebug";

    /// <summary>Sorting order of the console's canvas: above the UI root and any dropdown list.</summary>
    public const int SortingOrder = 32000;

    /// <summary>Left and top edge of the first line's box, in window pixels.</summary>
    public const float Margin = 5f;

    /// <summary>Size of a line's box, in window pixels.</summary>
    public static readonly Vector2 LineBox = new(1000f, 22f);

    /// <summary>Distance from one line to the next, in window pixels.</summary>
    public const float LineStep = 17f;

    /// <summary>Em size of the console's text, in window pixels.</summary>
    public const int FontSize = 14;

    /// <summary>The shared lines, oldest first.</summary>
    public static readonly List<string> mLines = new();

    /// <summary>The console's component, or null (or a destroyed one) before the first line.</summary>
    public static UIDebug? mInstance;

    /// <summary>Whether callers should report their raycasts to the console; off by default, read by the callers.</summary>
    public static bool mRayDebug;

    private static readonly List<(Vector3 Center, Vector3 Size)> PendingBounds = new();

    private readonly List<Text> _labels = new();
    private readonly List<Image> _edges = new();

    /// <summary>The console, made (with its node) when it does not exist.</summary>
    public static UIDebug Instance
    {
        get
        {
            if (!EngineObject.IsNull(mInstance)) return mInstance!;
            var node = new Node(NodeName, typeof(RectTransform));
            node.KeepAcrossSceneLoads();
            mInstance = node.AddComponent<UIDebug>();
            return mInstance;
        }
    }

    /// <summary>Appends one line, dropping the oldest when <see cref="MaxLines"/> are held, and makes the
    /// console when it does not exist. A null text is an empty line.</summary>
    public static void LogString(string? text)
    {
        if (mLines.Count >= MaxLines) mLines.RemoveAt(0);
        mLines.Add(text ?? "");
        _ = Instance;
    }

    /// <summary>Logs each line of <paramref name="text"/> (split on line feeds); a null or empty text logs nothing.</summary>
    public static void Log(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var line in text.Split('\n')) LogString(line);
    }

    /// <summary>Logs one line: the values' texts joined with ", " (a null value is an empty text).</summary>
    public static void Log(params object?[] values) => LogString(string.Join(", ", values ?? []));

    /// <summary>Forgets every line.</summary>
    public static void Clear() => mLines.Clear();

    /// <summary>
    /// Outlines, in red and for the next drawn frame only, the rectangle of a box given by its centre and
    /// size in world units: the x and y extent in the plane of the centre, as the main camera shows it
    /// (through overlay space, world units being window pixels, when there is no camera). Call it every
    /// frame to keep the outline. A size with a negative or non-finite component is refused.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is negative or not finite.</exception>
    public static void DrawBounds(Vector3 center, Vector3 size)
    {
        if (!(size.X >= 0 && size.Y >= 0 && size.Z >= 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y) || !float.IsFinite(size.Z))
            throw new ArgumentOutOfRangeException(nameof(size), size, "The size of a box to outline must be finite and not negative.");
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            throw new ArgumentOutOfRangeException(nameof(center), center, "The centre of a box to outline must be finite.");
        PendingBounds.Add((center, size));
        _ = Instance;
    }

    /// <summary>The labels of the lines as drawn last frame, two per line (the dark copy first).</summary>
    public IReadOnlyList<Text> Labels => _labels;

    /// <summary>The red edges drawn last frame, four per outlined box (only the first
    /// <see cref="OutlinedBoxes"/> × 4 are shown).</summary>
    public IReadOnlyList<Image> Edges => _edges;

    /// <summary>Number of boxes outlined in the last frame.</summary>
    public int OutlinedBoxes { get; private set; }

    protected override void Awake()
    {
        if (EngineObject.IsNull(mInstance)) mInstance = this;
        var canvas = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
    }

    protected override void LateUpdate()
    {
        ShowLines();
        ShowBounds();
    }

    private void ShowLines()
    {
        int shown = mInstance == this ? mLines.Count : 0;
        while (_labels.Count < shown * 2)
        {
            int n = _labels.Count / 2;
            bool light = _labels.Count % 2 == 1;
            float offset = light ? -1f : 0f;
            _labels.Add(MakeLabel(n, new Vector2(Margin + offset, Margin + n * LineStep + offset), light ? Color.white : Color.black));
        }
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            bool on = i < shown * 2;
            if (on) label.Value = mLines[i / 2];
            if (label.Node.ActiveSelf != on) label.Node.SetActive(on);
        }
    }

    private Text MakeLabel(int line, Vector2 topLeft, Color color)
    {
        var node = new Node($"Line {line}" + (color == Color.white ? "" : " shadow"), typeof(RectTransform));
        node.SetParent(Node);
        Place((RectTransform)node.Transform, topLeft, LineBox);
        var text = node.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Color = color;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        return text;
    }

    private void ShowBounds()
    {
        int boxes = mInstance == this ? PendingBounds.Count : 0;
        var camera = Camera.Main;
        while (_edges.Count < boxes * 4)
        {
            var node = new Node("Bounds edge " + _edges.Count, typeof(RectTransform));
            node.SetParent(Node);
            var image = node.AddComponent<Image>();
            image.Color = Color.red;
            image.RaycastTarget = false;
            _edges.Add(image);
        }
        for (int b = 0; b < boxes; b++)
        {
            var (c, s) = PendingBounds[b];
            var half = new Vector2(s.X, s.Y) * 0.5f;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                var p = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(c.X + dx * half.X, c.Y + dy * half.Y, c.Z));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            var size = max - min;
            Place(_edges[b * 4].RectTransform, min, new Vector2(size.X + 1, 1));
            Place(_edges[b * 4 + 1].RectTransform, new Vector2(min.X, max.Y), new Vector2(size.X + 1, 1));
            Place(_edges[b * 4 + 2].RectTransform, min, new Vector2(1, size.Y + 1));
            Place(_edges[b * 4 + 3].RectTransform, new Vector2(max.X, min.Y), new Vector2(1, size.Y + 1));
        }
        for (int i = 0; i < _edges.Count; i++)
        {
            bool on = i < boxes * 4;
            if (_edges[i].Node.ActiveSelf != on) _edges[i].Node.SetActive(on);
        }
        OutlinedBoxes = boxes;
        if (mInstance == this) PendingBounds.Clear();
    }

    /// <summary>Puts a rectangle at a window pixel (its top-left corner) with a size in pixels.</summary>
    private static void Place(RectTransform rt, Vector2 topLeft, Vector2 size) =>
        rt.SetLayout(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(topLeft.X, -topLeft.Y), size);

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }
}
