/*
 * Checks how a CanvasScaler turns a window size and a reference resolution into the canvas's scale
 * factor, its rectangle and the layout of what lies inside it. The cases that build a UiWorld set
 * up the scaler, call Step to run a frame and then read rectangles back. Timing is covered too:
 * layout on instantiating a template, on a forced update and after a window resize. Rectangles are
 * in canvas units, and multiplying them by the scale factor gives window pixels.
 */
using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// Match 0 fits the width and match 1 the height. For 1536 x 2048, 1536 / 720 = 2.1333 leaves
    /// 2048 / 2.1333 = 960 units of height, while 2048 / 1280 = 1.6 leaves 960 units of width. In
    /// the last row both ratios are 1, so match 0.5 gives 1 as well.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 720f, 1280f, 1.5f)]
    [InlineData(1536, 2048, 0f, 720f, 960f, 2.1333f)]
    [InlineData(1536, 2048, 1f, 960f, 1280f, 1.6f)]
    [InlineData(1080, 2340, 0f, 720f, 1560f, 1.5f)]
    [InlineData(720, 1280, 0.5f, 720f, 1280f, 1f)]
    public void Reference_720x1280_fills_the_window(int w, int h, float match, float width, float height, float scale)
    {
        using var ui = new UiWorld(w, h);
        var scaler = ui.Root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.MatchWidthOrHeight = match;
        ui.Step();

        var rt = ui.Canvas.RectTransform;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(width, rt.Rect.Width, 2);
        Assert.Equal(height, rt.Rect.Height, 2);
        Assert.Equal(scale, rt.LocalScale.X, 3);
    }

    [Fact]
    public void A_ui_root_from_a_template_is_laid_out_as_soon_as_it_is_built()
    {
        using var w = new Kiln.Engine.Backend.HeadlessWorld(1536, 2048);
        var root = Kiln.Engine.Scenes.NodeTemplate.Parse("""
            {"name": "UIRoot", "tag": "UIRoot", "components": [
              {"type": "RectTransform"},
              {"type": "Canvas"},
              {"type": "CanvasScaler", "ReferenceResolution": [720, 1280], "MatchWidthOrHeight": 0},
              {"type": "GraphicRaycaster"}],
             "children": [{"name": "UIWindow", "components": [
              {"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}]}]}
            """, "root.json").Instantiate();

        // No frame has been run here, so instantiating must itself have laid out the root and its
        // stretched child.
        var rt = (RectTransform)root.Transform;
        Assert.Equal(new Vector2(720, 960), rt.Rect.Size);
        Assert.Equal(new Vector3(2.1333334f), rt.LocalScale);
        Assert.Equal(new Vector2(720, 960), ((RectTransform)root.Find("UIWindow")!.Transform).Rect.Size);
    }

    [Fact]
    public void Match_changed_at_run_time_applies_next_frame_or_when_forced()
    {
        using var ui = new UiWorld(1536, 2048);
        var scaler = ui.Root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(720, 1280);
        ui.Step();
        var layer = ui.Add("Layer");
        var layerRt = (RectTransform)layer.Transform;
        layerRt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        scaler.MatchWidthOrHeight = 1;
        // Setting the match moves nothing by itself: the height is still the 960 of match 0 until
        // the next Step.
        Assert.Equal(960, ui.Canvas.RectTransform.Rect.Height, 2);
        ui.Step();
        Assert.Equal(new Vector2(960, 1280), ui.Canvas.RectTransform.Rect.Size);
        Assert.Equal(new Vector2(960, 1280), layerRt.Rect.Size);
        Assert.Equal(1.6f, ui.Canvas.ScaleFactor, 4);

        scaler.MatchWidthOrHeight = 0;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(720, 960), layerRt.Rect.Size);
    }

    [Fact]
    public void Resizing_the_window_lays_the_ui_out_again()
    {
        using var ui = new UiWorld(1080, 1920);
        ui.Root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var img = ui.Add<Image>("Full");
        img.RectTransform.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        ui.Step();

        ui.W.Backend.Window.Resize(1080, 2340);
        ui.Step();

        Assert.Equal(new Vector2(720, 1560), img.RectTransform.Rect.Size);
        var quad = ui.Renderer.LastFrame.Single().Vertices;
        Assert.Equal(new Vector2(0, 0), quad[0].Position);
        // Vertices are in window pixels: 720 x 1.5 = 1080 and 1560 x 1.5 = 2340.
        Assert.Equal(new Vector2(1080, 2340), quad[2].Position);
    }
}
