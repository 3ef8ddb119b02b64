/*
 * Checks that UI events reach Lua functions through UIListener, DragListener and PointerListener.
 * A test builds nodes on a ScriptedUi host, hands them to Lua as globals, lets a script fetch a
 * listener with Get and assign functions, then changes a control or simulates the pointer. Scripts
 * report through record, and TakeLog returns the lines logged since it was last called. The step
 * after the script matters: UIListener hooks its control when it starts, so changes made before
 * that step are not covered here.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

/// <summary>UI control, drag and pointer events reaching scripts through the three listeners.</summary>
public sealed class ListenerTests : IDisposable
{
    private readonly ScriptedUi _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData("UIListener", "node")]
    [InlineData("UIListener", "node.Transform")]
    [InlineData("UIListener", "node:GetComponent('Image')")]
    [InlineData("PointerListener", "node")]
    [InlineData("PointerListener", "node.Transform")]
    [InlineData("PointerListener", "node:GetComponent('Image')")]
    public void Get_finds_or_adds_one_listener_and_the_two_argument_forms_always_overwrite_data(string cls, string target)
    {
        var node = _ui.Add("Panel");
        node.AddComponent<Image>();
        _ui.Lua.SetGlobal("node", node);

        // The form without data must leave "first" in place, which is why kept is read before the
        // call with nil. That explicit nil counts as a second argument and clears the data.
        _ui.Run($"""
            a = {cls}.Get({target}, "first")
            b = {cls}.Get({target})
            same = a == b and b == {cls}.Get(node)
            kept = b.data
            {cls}.Get({target}, nil)
            cleared = a.data == nil
            """);

        Assert.True(_ui.Lua.GetGlobal<bool>("same"));
        Assert.Equal("first", _ui.Lua.GetGlobal<string>("kept"));
        Assert.True(_ui.Lua.GetGlobal<bool>("cleared"));
        // Counted on the node as well, since equal results from Get would not reveal a second
        // component.
        Assert.Equal(1, node.Components.Count(c => c.GetType().Name == cls));
    }

    [Fact]
    public void Drag_get_has_the_three_one_argument_forms()
    {
        var node = _ui.Add("Item");
        node.AddComponent<Image>();
        _ui.Lua.SetGlobal("node", node);
        // Every form is compared with the one that takes the node, so all of them must lead to the
        // same component.
        _ui.Run("same = DragListener.Get(node) == DragListener.Get(node.Transform) and DragListener.Get(node) == DragListener.Get(node:GetComponent('Image'))");
        Assert.True(_ui.Lua.GetGlobal<bool>("same"));
        Assert.Single(node.GetComponents<DragListener>());
    }

    /// <summary>
    /// The text in the third column is what record logs: the value first, then the listener's data.
    /// Fractions come out with two decimals.
    /// </summary>
    public static TheoryData<string, string, string> Controls => new()
    {
        // control, how the value changes, what the script hears
        { "Slider", "control.Value = 0.25", "0.25 payload" },
        { "Toggle", "control.IsOn = true", "true payload" },
        { "Dropdown", "control.Value = 2", "2 payload" },
        { "InputField", "control.Text = 'hello'", "hello payload" },
        { "ScrollRect", "control.VerticalNormalizedPosition = 0", "(0.00,0.00) payload" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_reports_its_new_value_then_the_data(string control, string change, string heard)
    {
        var node = _ui.Add(control, size: new Vector2(300, 200));
        Component c = control switch
        {
            "Slider" => node.AddComponent<Slider>(),
            "Toggle" => node.AddComponent<Toggle>(),
            "Dropdown" => node.AddComponent<Dropdown>(),
            "InputField" => node.AddComponent<InputField>(),
            _ => node.AddComponent<ScrollRect>(),
        };
        // Three options make index 2 a valid choice.
        if (c is Dropdown d) d.AddOptions(new[] { "a", "b", "c" });
        if (c is ScrollRect s)
        {
            // As wide as the view and 400 higher, so there is vertical room to scroll while the
            // horizontal position stays 0.
            var content = _ui.Add("Content", node, new Vector2(300, 600));
            ((RectTransform)content.Transform).Pivot = new Vector2(0.5f, 1);
            ((RectTransform)content.Transform).AnchoredPosition = new Vector2(0, 100);
            s.Content = (RectTransform)content.Transform;
        }
        _ui.Lua.SetGlobal("node", node);
        _ui.Lua.SetGlobal("control", c);
        _ui.Run("local l = UIListener.Get(node, 'payload'); l.onChange = record");
        // Lets the listener start and hook the control. The single entry expected below also means
        // that this step itself must report nothing.
        _ui.Step();

        _ui.Run(change);
        _ui.Step(); // a scroll view reports in its late step

        Assert.Equal([heard], _ui.TakeLog());
    }

    /// <summary>
    /// The field takes precedence over the slider on the same node, so the slider's change goes
    /// unheard. The submit hook depends on onSubmit being set by the time of the start.
    /// </summary>
    [Fact]
    public void An_input_field_with_a_slider_is_wired_as_a_field_and_a_submit_set_after_start_is_never_wired()
    {
        var node = _ui.Add("Name", size: new Vector2(300, 60));
        var field = node.AddComponent<InputField>();
        var slider = node.AddComponent<Slider>();
        _ui.Lua.SetGlobal("node", node);
        _ui.Run("UIListener.Get(node, 7).onChange = record");
        _ui.Step();
        _ui.Run("UIListener.Get(node).onSubmit = function(text, data) record('submit', text, data) end");

        field.Text = "ab";
        slider.Value = 0.5f;
        // Activating and then deactivating ends the edit, the point at which a wired onSubmit
        // would be called.
        field.ActivateInputField();
        field.DeactivateInputField();

        Assert.Equal(["ab 7"], _ui.TakeLog());
    }

    /// <summary>
    /// In contrast to onSubmit, the slider is hooked at the start even with no function set, and
    /// onChange is looked up when the value changes. That is why a late assignment works.
    /// </summary>
    [Fact]
    public void A_slider_change_without_a_function_calls_nothing_and_one_assigned_later_hears_the_next()
    {
        var node = _ui.Add("Volume", size: new Vector2(300, 40));
        var slider = node.AddComponent<Slider>();
        _ui.Lua.SetGlobal("node", node);
        _ui.Run("UIListener.Get(node)");
        _ui.Step();

        slider.Value = 0.3f;
        Assert.Empty(_ui.TakeLog());
        Assert.Empty(_ui.Log.Errors);

        _ui.Run("UIListener.Get(node).onChange = record");
        slider.Value = 0.6f;
        Assert.Equal(["0.60 nil"], _ui.TakeLog());
    }

    [Fact]
    public void Destroying_releases_every_reference_and_later_events_reach_none()
    {
        var node = _ui.Add("Row", size: new Vector2(300, 40));
        var slider = node.AddComponent<Slider>();
        node.AddComponent<Image>();
        _ui.Lua.SetGlobal("node", node);
        _ui.Run("""
            local u = UIListener.Get(node, "d"); u.onChange = record; u.onSubmit = record
            local g = DragListener.Get(node); g.onBeginDrag = record; g.onDrag = record; g.onEndDrag = record; g.onDrop = record
            local p = PointerListener.Get(node, "d"); p.PointerDown = record; p.PointerUp = record
            """);
        _ui.Step();
        var ui = node.GetComponent<UIListener>()!;
        var drag = node.GetComponent<DragListener>()!;
        var pointer = node.GetComponent<PointerListener>()!;
        // Collected while the listeners are alive, so the references can still be examined after
        // destruction.
        var refs = new[] { ui.onChange!, ui.onSubmit!, drag.onBeginDrag!, drag.onDrag!, drag.onEndDrag!, drag.onDrop!, pointer.PointerDown!, pointer.PointerUp! };

        EngineObject.DestroyImmediate(ui);
        EngineObject.DestroyImmediate(drag);
        EngineObject.DestroyImmediate(pointer);

        Assert.All(refs, r => Assert.False(r.IsAlive));
        // Destroying clears the data of UIListener, while PointerListener keeps its own.
        Assert.Null(ui.data);
        Assert.Equal("d", pointer.data);
        // The slider outlives its listener: its change must not reach the released function.
        slider.Value = 0.9f;
        // Calls the handlers directly on destroyed listeners. With their functions gone they must
        // return without touching the null event.
        drag.OnDrag(null!);
        pointer.OnPointerDown(null!);
        Assert.Empty(_ui.TakeLog());
        Assert.Empty(_ui.Log.Errors);
    }

    [Fact]
    public void A_copied_node_starts_without_the_references_of_its_original()
    {
        var node = _ui.Add("Template", size: new Vector2(300, 40));
        node.AddComponent<Slider>();
        _ui.Lua.SetGlobal("node", node);
        _ui.Run("UIListener.Get(node).onChange = record; PointerListener.Get(node).PointerDown = record");
        var copy = Node.Instantiate(node, _ui.Root);
        // If the copy shared the references, destroying it would release them and the original's
        // functions would be dead below.
        EngineObject.DestroyImmediate(copy);
        Assert.True(node.GetComponent<UIListener>()!.onChange!.IsAlive);
        Assert.True(node.GetComponent<PointerListener>()!.PointerDown!.IsAlive);
    }

    [Fact]
    public void A_real_drag_reports_begin_moves_in_the_parents_space_end_and_the_drop_on_the_node_beneath()
    {
        // The bag sits at the centre, so positions in its space equal the coordinates given to
        // Drag, and the expected values can be written directly.
        var bag = _ui.Add("Bag", size: new Vector2(600, 600));
        var item = _ui.Add("Item", bag, new Vector2(100, 100), new Vector2(-200, 0));
        item.AddComponent<Image>();
        var slot = _ui.Add("Slot", bag, new Vector2(100, 100), new Vector2(200, 0));
        slot.AddComponent<Image>();
        _ui.Lua.SetGlobal("item", item);
        _ui.Lua.SetGlobal("slot", slot);
        _ui.Run("""
            local g = DragListener.Get(item)
            g.onBeginDrag = function(node, e) record("begin", node) end
            g.onDrag = function(node, e, pos) record("drag", string.format("%.0f,%.0f", pos.x, pos.y)) end
            g.onEndDrag = function(node, e) record("end", node) end
            DragListener.Get(slot).onDrop = function(node, e) record("drop", node, e.PointerDrag) end
            """);
        _ui.Step();

        // Presses at the item's centre and lets go at (200, 30), inside the slot, which spans 150
        // to 250 across and -50 to 50 up.
        _ui.Drag(new Vector2(-200, 0), new Vector2(200, 30), steps: 4);

        var log = _ui.TakeLog();
        Assert.Equal("begin Item", log[0]);
        Assert.Contains("drag 200,30", log);
        // The drop comes before the end of the drag. It is reported by the slot's listener, with
        // the dragged item read from the event.
        Assert.Equal(["drop Slot Item", "end Item"], log.TakeLast(2));
        Assert.Equal(new Vector2(200, 30), item.GetComponent<DragListener>()!.pos);
    }

    [Fact]
    public void A_drag_move_on_a_node_whose_parent_has_no_rectangle_calls_nothing()
    {
        // A node made this way has a plain transform and no rectangle, so there is no parent space
        // to convert the pointer into.
        var plain = new Node("Plain");
        var item = _ui.Add("Item", plain);
        _ui.Lua.SetGlobal("item", item);
        _ui.Run("DragListener.Get(item).onDrag = record");
        _ui.Step();
        // The nil event must not matter, because the handler gives up over the missing parent
        // rectangle first.
        _ui.Run("DragListener.Get(item):OnDrag(nil)");
        Assert.Empty(_ui.TakeLog());
        Assert.Null(item.GetComponent<DragListener>()!.parent);
    }

    [Fact]
    public void A_press_and_release_report_the_node_the_event_and_the_data()
    {
        var button = _ui.Add("Button", size: new Vector2(200, 200));
        button.AddComponent<Image>();
        _ui.Lua.SetGlobal("button", button);
        _ui.Run("""
            local p = PointerListener.Get(button, 42)
            p.PointerDown = function(node, e, data) record("down", node, e.Button, data) end
            p.PointerUp = function(node, e, data) record("up", node, e.Button, data) end
            """);
        _ui.Step();

        // Converts the button's centre from UI coordinates to the screen pixel that the input
        // expects.
        var mid = _ui.Pixel(0, 0);
        _ui.Input.MoveTo(mid.X, mid.Y);
        _ui.Input.Press();
        // Press and release fall in separate steps, so each is processed as its own event. Button
        // 0 in the log is the left one.
        _ui.Step();
        _ui.Input.Release();
        _ui.Step();

        Assert.Equal(["down Button 0 42", "up Button 0 42"], _ui.TakeLog());
    }
}
