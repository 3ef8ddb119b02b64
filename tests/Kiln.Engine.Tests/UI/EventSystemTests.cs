/*
 * Checks how pointer input becomes events on nodes: which node receives them, in what order, and
 * how dragging, selection and failing handlers behave. Tests place the pointer in window pixels,
 * press or release it, and call Step so that the event system handles the change. Probe components
 * write down the events they get; PointerProbe's journal is shared by its instances, so the order
 * between nodes can be compared. Nodes carry an Image to give the pointer something to hit.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly UiWorld _ui = new();

    /// <summary>
    /// The journal is static and would otherwise still hold entries from an earlier test.
    /// </summary>
    public EventSystemTests() => PointerProbe.Journal.Clear();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_canvas_made_one_event_system()
    {
        Assert.NotNull(EventSystem.Current);
        new Node("Second", typeof(RectTransform)).AddComponent<Canvas>();
        // A second canvas reuses the existing event system instead of adding another root node.
        Assert.Single(_ui.W.World.Roots, n => n.Name == "EventSystem");
    }

    [Fact]
    public void A_click_on_a_child_reaches_the_nearest_ancestor_with_a_handler()
    {
        var button = _ui.Add<Button>("Button", size: new Vector2(200, 80));
        button.Node.AddComponent<Image>();
        // The label covers the button's centre, so the click lands on it and has to be passed up
        // to its parent.
        _ui.Add<Image>("Label", button.Node, new Vector2(100, 40));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.Step();

        _ui.Click(_ui.Pixel(0, 0));
        Assert.Equal(1, clicks);
        Assert.True(EventSystem.Current!.IsPointerOverNode());

        // Released somewhere else: no click.
        _ui.Input.MoveTo(_ui.Pixel(0, 0).X, _ui.Pixel(0, 0).Y);
        _ui.Input.Press();
        _ui.Step();
        // The move and the release fall in the same Step, so the pointer is already off the button
        // when the release is handled.
        _ui.Input.MoveTo(5, 5);
        _ui.Input.Release();
        _ui.Step();
        Assert.Equal(1, clicks);
        Assert.False(EventSystem.Current!.IsPointerOverNode());

        button.Interactable = false;
        _ui.Click(_ui.Pixel(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Enter_exit_down_up_and_click_arrive_in_order_with_their_records()
    {
        var outer = _ui.Add("Outer", size: new Vector2(300, 300));
        outer.AddComponent<Image>();
        outer.AddComponent<PointerProbe>();
        var inner = _ui.Add("Inner", outer, new Vector2(100, 100));
        inner.AddComponent<Image>();
        var probe = inner.AddComponent<PointerProbe>();
        _ui.Step();

        // The outer node reaches 150 from the centre and the inner one 50, so 100 across touches
        // the outer one alone.
        var p = _ui.Pixel(100, 0);
        _ui.Input.MoveTo(p.X, p.Y);
        _ui.Step();
        p = _ui.Pixel(0, 0);
        _ui.Input.MoveTo(p.X, p.Y);
        _ui.Step();
        _ui.Input.Press();
        _ui.Step();
        _ui.Input.Release();
        _ui.Step();
        _ui.Input.MoveTo(1, 1);
        _ui.Step();

        // Moving onto the child gives the parent no exit, since the pointer is still within its
        // tree. On leaving, the child is told before its parent.
        Assert.Equal(new[]
        {
            "Outer:Enter", "Inner:Enter", "Inner:Down", "Inner:Up", "Inner:Click", "Inner:Exit", "Outer:Exit",
        }, PointerProbe.Journal);
        Assert.Equal(p, probe.Last!.PressPosition);
        Assert.Equal(1, probe.Last.ClickCount);
        Assert.Null(probe.Last.EnterEventCamera);
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_moves_and_ends_and_cancels_the_click()
    {
        var target = _ui.Add("Target", size: new Vector2(300, 300));
        target.AddComponent<Image>();
        var drag = target.AddComponent<DragProbe>();
        target.AddComponent<PointerProbe>();
        _ui.Step();

        var start = _ui.Pixel(0, 0);
        _ui.Input.MoveTo(start.X, start.Y);
        _ui.Input.Press();
        _ui.Step();
        _ui.Input.MoveTo(start.X + 5, start.Y);
        _ui.Step();
        // A move of 5 pixels is still within the drag threshold, so the press could yet become a
        // click.
        Assert.Empty(drag.Events);
        _ui.Input.MoveTo(start.X + 30, start.Y);
        _ui.Step();
        _ui.Input.MoveTo(start.X + 40, start.Y);
        _ui.Step();
        _ui.Input.Release();
        _ui.Step();

        // The move to 30 gives both Begin and the first Drag, and the move to 40 the second. The
        // target lies under its own drag, so it also gets the Drop, which comes before End.
        Assert.Equal(new[] { "Begin", "Drag", "Drag", "Drop", "End" }, drag.Events);
        // Press and release were both over the target, so only the drag can have ruled out the
        // click.
        Assert.DoesNotContain("Target:Click", PointerProbe.Journal);
    }

    [Fact]
    public void Pressing_elsewhere_takes_the_selection_away()
    {
        var b = _ui.Add<Button>("B");
        b.Node.AddComponent<Image>();
        _ui.Step();
        _ui.Click(_ui.Pixel(0, 0));
        Assert.Equal(b.Node, EventSystem.Current!.CurrentSelectedNode);

        _ui.Click(new Vector2(3, 3));
        // Nothing lies under (3, 3), and a press on empty space is enough to clear the selection.
        Assert.Null(EventSystem.Current!.CurrentSelectedNode);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        var b = _ui.Add<Button>("B");
        b.Node.AddComponent<Image>();
        int after = 0;
        // Added first, so the counter goes up only if the listeners after a failing one are still
        // called.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => after++);
        var logged = new List<string>();
        void Listen(Kiln.Engine.Services.LogLevel l, string m) => logged.Add(m);
        Kiln.Engine.Services.EngineLog.MessageLogged += Listen;
        try
        {
            _ui.Step();
            _ui.Click(_ui.Pixel(0, 0));
        }
        finally
        {
            Kiln.Engine.Services.EngineLog.MessageLogged -= Listen;
        }
        Assert.Equal(1, after);
        Assert.Contains(logged, m => m.Contains("boom"));
    }
}
