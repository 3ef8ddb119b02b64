/*
 * Drives toggles, a slider and a button through simulated pointer input and checks their values,
 * their events and the look of their graphics. The tests share one UiWorld per instance: each adds
 * its controls, runs a Step so that they are laid out, then moves, presses or releases the pointer
 * and steps again so that the input is handled. Positions are given from the canvas centre and
 * turned into window pixels by Pixel.
 */
using System.Numerics;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UiWorld _ui = new();

    public void Dispose() => _ui.Dispose();

    private Toggle MakeToggle(string name, float x, ToggleGroup? group)
    {
        // The toggle is 80 wide, so the pair at -100 and 100 does not overlap and a click reaches
        // just one of them.
        var t = _ui.Add<Toggle>(name, size: new Vector2(80, 80), center: new Vector2(x, 0));
        t.Node.AddComponent<Image>();
        var check = _ui.Add<Image>("Check", t.Node, new Vector2(40, 40));
        t.Graphic = check;
        // Without a transition the check's tint alpha is already 0 or 1 when a test reads it right
        // after a click.
        t.ToggleTransition = ToggleTransition.None;
        t.Group = group;
        return t;
    }

    [Fact]
    public void A_toggle_group_keeps_one_on_and_reports_changes()
    {
        var group = _ui.Add<ToggleGroup>("Group");
        var a = MakeToggle("A", -100, group);
        var b = MakeToggle("B", 100, group);
        // Switched on before the listeners are added, so the list holds only what the click
        // causes.
        a.IsOn = true;
        var seen = new List<string>();
        a.OnValueChanged.AddListener(v => seen.Add($"A {v}"));
        b.OnValueChanged.AddListener(v => seen.Add($"B {v}"));
        _ui.Step();

        _ui.Click(_ui.Pixel(100, 0));
        // One click reports twice, and the toggle going off comes before the one going on.
        Assert.Equal(new[] { "A False", "B True" }, seen);
        Assert.False(a.IsOn);
        Assert.True(b.IsOn);
        Assert.Equal(0, a.Graphic!.TintColor.a);
        Assert.Equal(1, b.Graphic!.TintColor.a);

        // The last one on stays on unless the group allows switching off.
        _ui.Click(_ui.Pixel(100, 0));
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        _ui.Click(_ui.Pixel(100, 0));
        Assert.False(b.IsOn);
    }

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_and_places_fill_and_handle()
    {
        var slider = _ui.Add<Slider>("Slider", size: new Vector2(400, 40));
        slider.Node.AddComponent<Image>();
        var fillArea = _ui.Add("Fill Area", slider.Node, new Vector2(400, 40));
        var fill = _ui.Add<Image>("Fill", fillArea);
        var handleArea = _ui.Add("Handle Area", slider.Node, new Vector2(400, 40));
        var handle = _ui.Add<Image>("Handle", handleArea, new Vector2(20, 40));
        handle.RectTransform.SizeDelta = new Vector2(20, 0);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        _ui.Step();

        var p = _ui.Pixel(-80, 0);
        _ui.Input.MoveTo(p.X, p.Y);
        _ui.Input.Press();
        _ui.Step();
        // The slider spans -200 to 200, so -80 is 120 / 400 = 0.3 of the way, which is 3 on the 0
        // to 10 range.
        Assert.Equal(3, slider.Value);
        _ui.Input.MoveTo(_ui.Pixel(150, 0).X, p.Y);
        _ui.Step();
        _ui.Input.Release();
        _ui.Step();

        // At 150 the share is 350 / 400 = 0.875, and 8.75 rounds to the whole number 9. Releasing
        // adds no further report.
        Assert.Equal(new[] { 3f, 9f }, seen);
        Assert.Equal(0.9f, slider.NormalizedValue, 4);
        Assert.Equal(new Vector2(0.9f, 1), fill.RectTransform.AnchorMax);
        Assert.Equal(0.9f, handle.RectTransform.AnchorMin.X, 4);
        Assert.Equal(400 * 0.9f, fill.RectTransform.Rect.Width, 2);
    }

    [Fact]
    public void A_button_tints_its_graphic_by_state()
    {
        var b = _ui.Add<Button>("B");
        var img = b.Node.AddComponent<Image>();
        // A fade of zero lets the tint be compared after a single Step.
        var colors = ColorBlock.Default with { PressedColor = new Color(0.5f, 0.5f, 0.5f), FadeDuration = 0 };
        b.Colors = colors;
        b.TargetGraphic = img;
        _ui.Step();
        var p = _ui.Pixel(0, 0);
        _ui.Input.MoveTo(p.X, p.Y);
        _ui.Input.Press();
        _ui.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), img.TintColor);
        _ui.Input.Release();
        _ui.Step();
        // The press also selected the button, so release leads to the selected colour and not the
        // normal one.
        Assert.Equal(colors.SelectedColor, img.TintColor);
        b.Interactable = false;
        _ui.Step(0.2);
        Assert.Equal(colors.DisabledColor, img.TintColor);
    }
}
