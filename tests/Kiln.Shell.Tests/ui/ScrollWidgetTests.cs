using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

/// <summary>The scroll view that scripts place by axis, and the endless scroller.</summary>
public sealed class ScrollWidgetTests : IDisposable
{
    private readonly ScriptedUi _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Set_position_places_the_content_at_once_and_a_bad_axis_is_an_error()
    {
        var view = _ui.Add("Scroll View", size: new Vector2(400, 300));
        var scroll = view.AddComponent<UIScrollRect>();
        var content = (RectTransform)_ui.Add("Content", view).Transform;
        content.SetLayout(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1300));
        scroll.Content = content;
        _ui.Step();
        _ui.Lua.SetGlobal("scroll", scroll);

        _ui.Run("scroll:SetPosition(0, 1); y = scroll.Node.Transform:GetChild(0).AnchoredPosition.y");
        Assert.Equal(1000, _ui.Lua.GetGlobal<double>("y"), 2);

        _ui.Run("ok, err = pcall(function() scroll:SetPosition(0.5, 2) end)");
        Assert.False(_ui.Lua.GetGlobal<bool>("ok"));
        Assert.Contains("axis", _ui.Lua.GetGlobal<string>("err"), StringComparison.Ordinal);
    }

    [Theory]
    // speed x, frames of 1 s (each capped by the frame clock), expected anchored x
    [InlineData(50f, 0f, 8, -400f, 0f)]        // exactly one width: no wrap yet
    [InlineData(50f, 0f, 9, -50f, 0f)]         // past it: back just left of 0
    [InlineData(-50f, 0f, 1, -350f, 0f)]       // the other way wraps too, and stays in [-width, 0]
    [InlineData(0f, -30f, 9, 0f, -270f)]       // a negative y goes down
    [InlineData(0f, -30f, 11, 0f, -30f)]       // and wraps after one height
    [InlineData(0f, 30f, 2, 0f, -240f)]        // and a positive one up, wrapped by the height
    public void The_scroller_moves_by_its_speed_and_wraps_by_its_size_either_way(float sx, float sy, int seconds, float x, float y)
    {
        var bg = _ui.Add("Background", size: new Vector2(400, 300));
        var scroller = bg.AddComponent<UIInfiniteScroller>();
        scroller.speed = new Vector2(sx, sy);
        _ui.Step();
        var rect = (RectTransform)bg.Transform;
        rect.AnchoredPosition = Vector2.Zero;

        for (int i = 0; i < seconds * 10; i++) _ui.StepFor(0.1);

        Assert.Equal(x, rect.AnchoredPosition.X, 0.5f);
        Assert.Equal(y, rect.AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void Stop_keeps_the_position_and_play_goes_on()
    {
        var bg = _ui.Add("Background", size: new Vector2(400, 300));
        var scroller = bg.AddComponent<UIInfiniteScroller>();
        scroller.speed = new Vector2(100, 0);
        _ui.Lua.SetGlobal("scroller", scroller);
        _ui.Step();
        var rect = (RectTransform)bg.Transform;
        rect.AnchoredPosition = Vector2.Zero;

        _ui.Run("scroller:Stop()");
        _ui.Step(10);
        Assert.Equal(0, rect.AnchoredPosition.X);
        _ui.Run("scroller:Play()");
        _ui.Step(10);
        Assert.True(rect.AnchoredPosition.X < -10);
    }
}
