/*
 * Checks the on-screen debug console: which lines it keeps, how it draws them, and how it outlines
 * bounds. Lines and the current instance are static while the labels and edges belong to a node,
 * so the tests cover both what outlives that node and what is made again. Layout is checked in
 * window pixels, measured from the top-left corner of a 540 x 960 window.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

public sealed class UIDebugTests : IDisposable
{
    private readonly ShellWorld _w = new(width: 540, height: 960);

    /// <summary>
    /// Lines are static and would carry over from one test to the next, so they are cleared here
    /// and again in Dispose.
    /// </summary>
    public UIDebugTests() => UIDebug.Clear();

    public void Dispose()
    {
        UIDebug.Clear();
        _w.Dispose();
    }

    /// <summary>
    /// Nodes waiting for destruction are left out, so a console that is being replaced isn't
    /// counted twice.
    /// </summary>
    private static List<Node> ConsoleNodes() => World.Current.Roots.Where(n => n.Name == UIDebug.NodeName && !n.IsDestroyPending).ToList();

    /// <summary>The top-left corner of a label's box, in window pixels from the top-left.</summary>
    private static Vector2 ScreenTopLeft(Graphic g)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(corners);
        // Corner 1 is the top-left, as corners run clockwise from the bottom-left. No camera is
        // passed, because the console is an overlay canvas.
        return RectTransformUtility.WorldToScreenPoint(null, corners[1]);
    }

    [Fact]
    public void The_console_keeps_the_last_21_lines_on_one_node()
    {
        for (int i = 0; i < 30; i++) Util.LogUI("line " + i);

        Assert.Equal(UIDebug.MaxLines, UIDebug.mLines.Count);
        Assert.Equal("line 9", UIDebug.mLines[0]);
        Assert.Equal("line 29", UIDebug.mLines[^1]);
        var node = Assert.Single(ConsoleNodes());
        Assert.Same(UIDebug.mInstance, node.GetComponent<UIDebug>());
    }

    [Fact]
    public void Text_is_split_on_line_feeds_and_a_list_of_values_is_one_line()
    {
        Util.LogUI("first\nsecond");
        Util.LogUI("");
        Util.LogUI(null);
        UIDebug.Log(1, "two", null, 3.5);
        // LogUI adds no line for empty or null text, while Log keeps a null value as an empty
        // place between its commas.
        Assert.Equal(new[] { "first", "second", "1, two, , 3.5" }, UIDebug.mLines);

        UIDebug.Clear();
        Assert.Empty(UIDebug.mLines);
    }

    [Fact]
    public void Each_line_is_drawn_twice_from_the_top_left_corner_over_everything_and_takes_no_clicks()
    {
        // The scene supplies the UIRoot canvas that the sorting order is compared with below.
        Assert.True(_w.Headless.World.Scenes.LoadSceneNow(0));
        Util.LogUI("正在加载 loading");
        Util.LogUI("second");
        _w.Step();

        var console = UIDebug.mInstance!;
        var labels = console.Labels.Where(l => l.Node.ActiveInHierarchy).ToList();
        // Two lines, each with a dark and a light label.
        Assert.Equal(4, labels.Count);
        Assert.Equal(new[] { "正在加载 loading", "正在加载 loading", "second", "second" }, labels.Select(l => l.Value));
        // The dark copy sits one pixel right of and below the light one, which makes a shadow. The
        // second line starts 17 pixels lower, at 22.
        Assert.Equal(new Vector2(5, 5), ScreenTopLeft(labels[0]));
        Assert.Equal(new Vector2(4, 4), ScreenTopLeft(labels[1]));
        Assert.Equal(new Vector2(5, 22), ScreenTopLeft(labels[2]));
        Assert.Equal(new Vector2(4, 21), ScreenTopLeft(labels[3]));
        Assert.Equal(UIDebug.LineBox, labels[0].RectTransform.Rect.Size);
        // The light copy is drawn after (over) the dark one.
        Assert.True(labels[0].Transform.GetSiblingIndex() < labels[1].Transform.GetSiblingIndex());
        Assert.Equal(Kiln.Engine.Rendering.Color.white, labels[1].Color);
        // The line fits its box: it is laid out, not truncated away.
        Assert.Equal(1, labels[1].Generation.VisibleLineCount);

        var canvas = console.Node.GetComponent<Canvas>()!;
        var uiRoot = World.Current.FindWithTag("UIRoot")!.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.True(canvas.SortingOrder > uiRoot.SortingOrder && canvas.SortingOrder > 30000);
        // Without a raycaster or any raycast target, clicks pass through to the interface below.
        Assert.Null(console.Node.GetComponentInChildren<GraphicRaycaster>());
        Assert.All(console.Labels, l => Assert.False(l.RaycastTarget));

        // Fewer lines hide the labels left over.
        UIDebug.Clear();
        Util.LogUI("only");
        _w.Step();
        Assert.Equal(2, console.Labels.Count(l => l.Node.ActiveInHierarchy));
    }

    [Fact]
    public void The_console_survives_a_scene_load_and_a_destroyed_one_is_made_again()
    {
        Assert.True(_w.Headless.World.Scenes.LoadSceneNow(0));
        Util.LogUI("before");
        var first = UIDebug.mInstance!;
        // Loading the scene again would take an ordinary scene node away with it; the console must
        // stay.
        Assert.True(_w.Headless.World.Scenes.LoadSceneNow(0));
        _w.Step();
        Assert.False(first.IsDestroyed);

        // Destroyed at once rather than at the end of the frame, so the very next LogUI has to
        // notice and build a new console.
        EngineObject.DestroyImmediate(first.Node);
        Util.LogUI("after");
        Assert.NotSame(first, UIDebug.mInstance);
        Assert.Single(ConsoleNodes());
        // "before" outlives the node it was first shown on, because the lines are not stored
        // there.
        Assert.Equal(new[] { "before", "after" }, UIDebug.mLines);
    }

    [Fact]
    public void Bounds_are_outlined_in_red_for_one_frame_where_the_main_camera_shows_them()
    {
        Assert.True(_w.Headless.World.Scenes.LoadSceneNow(0));
        // The start scene's camera shows 12.8 units over 960 pixels: 75 pixels per unit, the origin at the centre.
        UIDebug.DrawBounds(new Vector3(1, 0, 5), new Vector3(2, 2, 0));
        _w.Step();

        var console = UIDebug.mInstance!;
        Assert.Equal(1, console.OutlinedBoxes);
        var edges = console.Edges.Take(4).ToList();
        Assert.All(edges, e => Assert.Equal(Kiln.Engine.Rendering.Color.red, e.Color));
        // The box spans x 0 to 2 and y -1 to 1. From the window's centre at (270, 480) that is 270
        // to 420 across and 480 - 75 = 405 to 555 down.
        Assert.Equal(new Vector2(270, 405), ScreenTopLeft(edges[0]));
        // 2 units are 150 pixels, and one more lets the edge cover the corner where it meets the
        // next.
        Assert.Equal(new Vector2(151, 1), edges[0].RectTransform.Rect.Size);
        Assert.Equal(new Vector2(270, 555), ScreenTopLeft(edges[1]));
        Assert.Equal(new Vector2(420, 405), ScreenTopLeft(edges[3]));
        Assert.Equal(new Vector2(1, 151), edges[3].RectTransform.Rect.Size);

        // Bounds are not kept: unless DrawBounds is called again, the next frame hides the edges.
        _w.Step();
        Assert.Equal(0, console.OutlinedBoxes);
        Assert.All(console.Edges, e => Assert.False(e.Node.ActiveSelf));
        // A negative size is refused with an exception instead of being drawn inside out.
        Assert.Throws<ArgumentOutOfRangeException>(() => UIDebug.DrawBounds(Vector3.Zero, new Vector3(-1, 1, 1)));
    }
}
