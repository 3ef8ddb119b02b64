/*
 * Checks the figures LayerManager derives from the screen shape and how the UI layers and the
 * adjustor components use them. Start loads scene 0 in a ShellWorld of a given pixel size, steps
 * once and fetches the manager from AppFacade, so the manager must be read after that call. The
 * last test skips the scene on purpose and builds the manager by hand, to see what happens without
 * a UI root.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Tests.Scene;

public sealed class LayerManagerTests
{
    private static LayerManager Start(ShellWorld w)
    {
        Assert.True(w.Headless.World.Scenes.LoadSceneNow(0));
        w.Step();
        return AppFacade.Instance.GetManager<LayerManager>()!;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual, float eps = 0.01f)
    {
        Assert.InRange(actual.X, expected.X - eps, expected.X + eps);
        Assert.InRange(actual.Y, expected.Y - eps, expected.Y + eps);
    }

    /// <summary>
    /// 1536 x 2048 fits by height: 2048 / 1280 = 1.6, the width is 1536 / 1.6 = 960, and the 240
    /// beyond 720 split into insets of 120. 1080 x 2340 fits by width: 1080 / 720 = 1.5 and 2340 /
    /// 1.5 = 1560. 570 x 1000 is only a little wider than 9:16 and is still fitted by width,
    /// without insets.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 720f, 1280f, 1.5f, 0f)]
    [InlineData(1536, 2048, 720f, 1280f, 1.6f, 120f)]
    [InlineData(1080, 2340, 720f, 1560f, 1.5f, 0f)]
    [InlineData(570, 1000, 720f, 1263.158f, 0.791667f, 0f)]
    public void Figures_and_insets_follow_the_screen_shape(int width, int height, float sizeX, float sizeY, float scale, float inset)
    {
        using var w = new ShellWorld(width: width, height: height);
        var layers = Start(w);
        AssertClose(new Vector2(sizeX, sizeY), layers.ScreenSize);
        Assert.Equal(scale, layers.ScreenScale.X, 3);
        Assert.Equal(layers.ScreenScale.X, layers.ScreenScale.Z);
        var module = (RectTransform)layers.UIModule!;
        AssertClose(new Vector2(inset, 0), module.OffsetMin);
        // Both offsets are measured from their anchors in the same direction, so an inset is
        // positive on the near side and negative on the far one.
        AssertClose(new Vector2(-inset, 0), module.OffsetMax);
        bool wide = inset > 0;
        Assert.Equal(wide, layers.UIRoot!.Node.Find("WideView") is not null);
        if (wide) Assert.Equal(720f, module.Rect.Width, 1);
    }

    [Fact]
    public void Adjust_reserves_bands_only_when_the_ui_is_taller_than_asked()
    {
        using var w = new ShellWorld(width: 1080, height: 2340);
        var layers = Start(w);
        // The UI is exactly 1560 high here, so asking for that height leaves nothing to reserve.
        layers.Adjust(1560);
        AssertClose(new Vector2(720, 1560), layers.ScreenSize);
        Assert.Null(layers.UIRoot!.Node.Find("AdjustView"));
        layers.Adjust(1400);
        // Each band is 58 high, and 1560 - 2 * 58 = 1444, which stays above the 1400 asked for.
        AssertClose(new Vector2(720, 1444), layers.ScreenSize);
        Assert.NotNull(layers.UIRoot!.Node.Find("AdjustView"));
        foreach (var layer in new[] { layers.UIBackground, layers.UIModule, layers.UIWindow, layers.UIPopup, layers.UIEffect })
        {
            var rt = (RectTransform)layer!;
            AssertClose(new Vector2(0, 58), rt.OffsetMin);
            AssertClose(new Vector2(0, -58), rt.OffsetMax);
        }
    }

    [Fact]
    public void The_screen_adjustor_scales_only_shapes_other_than_nine_by_sixteen_and_the_camera_gets_its_pixel_size()
    {
        using var w = new ShellWorld(width: 1080, height: 2340);
        Start(w);
        var tall = new Node("Tall").AddComponent<UIScreenAdjustor>();
        var native = new Node("Native content").AddComponent<UINativeAdjustor>();
        w.Step();
        // 0.5625 is 9:16. This screen has 720 / 1560 = 0.4615, so content grows by about 1.219 in
        // x and y while z stays 1.
        float k = 0.5625f / (720f / 1560f);
        Assert.Equal(new Vector3(k, k, 1), tall.Transform.LocalScale);
        // The inverse of the screen scale of 1.5, which brings native content back to one unit per
        // pixel.
        Assert.Equal(1 / 1.5f, native.Transform.LocalScale.X, 4);
        Assert.Equal(15.0, new UIPixelPerfectCamera().ComputeSize(1920), 4);

        // Built while the first world is still alive; using declarations dispose in reverse order,
        // so this one goes first.
        using var w2 = new ShellWorld(width: 1080, height: 1920);
        Start(w2);
        var normal = new Node("Normal").AddComponent<UIScreenAdjustor>();
        w2.Step();
        Assert.Equal(Vector3.One, normal.Transform.LocalScale);
    }

    [Fact]
    public void A_scene_without_a_ui_root_is_reported_and_leaves_the_layers_empty()
    {
        using var w = new ShellWorld();
        var errors = new List<string>();
        void Listen(Kiln.Engine.Services.LogLevel l, string m) => errors.Add(m);
        // The event is static, so the handler is removed in the finally block; left in place it
        // would go on collecting from later tests.
        Kiln.Engine.Services.EngineLog.MessageLogged += Listen;
        try
        {
            // No scene is loaded, so the main object that holds the managers is set by hand.
            AppFacade.Instance.mMainObject = new Node("Main");
            var layers = AppFacade.Instance.AddManager<LayerManager>();
            layers.Initialize();
            Assert.Null(layers.UIRoot);
            Assert.False(layers.isInit);

            // The figures stay empty: the components and Adjust leave things as they are.
            layers.Adjust(-1);
            var native = new Node("Native content").AddComponent<UINativeAdjustor>();
            var screen = new Node("Screen").AddComponent<UIScreenAdjustor>();
            w.Step();
            // With empty figures a division by the scale or size would give infinity or NaN; the
            // components have to keep a scale of one.
            Assert.Equal(Vector3.One, native.Transform.LocalScale);
            Assert.Equal(Vector3.One, screen.Transform.LocalScale);
        }
        finally
        {
            Kiln.Engine.Services.EngineLog.MessageLogged -= Listen;
        }
        Assert.Equal(2, errors.Count(e => e == "UIRoot is null!!"));
        Assert.DoesNotContain(errors, e => e.StartsWith("Exception", StringComparison.Ordinal));
    }
}
