using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

/// <summary>Screen points (window pixels from the top-left) to UI rectangles, on the start scene after the layers adapted.</summary>
public sealed class UtilScreenPointTests
{
    private static void AssertClose(Vector3 expected, Vector3 actual, float eps = 0.01f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"Expected {expected}, got {actual}.");
    }

    /// <summary>The rectangle at a path below the UI root, or (for "outside") one at the world origin under no canvas.</summary>
    private static RectTransform Target(string path)
    {
        if (path == "outside") return (RectTransform)new Node("Loose", typeof(RectTransform)).Transform;
        var root = World.Current.FindWithTag("UIRoot")!;
        return (RectTransform)(path.Length == 0 ? root : root.Find(path)!).Transform;
    }

    // 1080x1920: the UI root is 720x1280 at 1.5 pixels per unit. 1536x2048 is wider than 9:16: the root is
    // 960x1280 at 1.6 pixels per unit and the module layer a centred 720-unit column (inset by 192 pixels).
    // The loading bar sits 220 units above the bottom. Outside any canvas the main camera applies: 12.8
    // units over the window's height, centred on the origin.
    [Theory]
    [InlineData(1080, 1920, "", 540f, 960f, 0f, 0f)]
    [InlineData(1080, 1920, "", 0f, 0f, -360f, 640f)]
    [InlineData(1080, 1920, "UIModule", 1080f, 1920f, 360f, -640f)]
    [InlineData(1080, 1920, "PreloadView/Progress", 540f, 1590f, 0f, 0f)]
    [InlineData(1080, 1920, "PreloadView/Progress", 90f, 1620f, -300f, -20f)]
    [InlineData(1080, 1920, "outside", 0f, 0f, -3.6f, 6.4f)]
    [InlineData(1536, 2048, "", 768f, 1024f, 0f, 0f)]
    [InlineData(1536, 2048, "", 0f, 0f, -480f, 640f)]
    [InlineData(1536, 2048, "UIModule", 192f, 0f, -360f, 640f)]
    [InlineData(1536, 2048, "UIModule", 1344f, 2048f, 360f, -640f)]
    [InlineData(1536, 2048, "PreloadView/Progress", 768f, 1696f, 0f, 0f)]
    [InlineData(1536, 2048, "outside", 0f, 2048f, -4.8f, -6.4f)]
    public void A_screen_point_lands_on_the_rectangles_local_point(int width, int height, string path, float x, float y, float localX, float localY)
    {
        using var w = new ShellWorld(width: width, height: height);
        Assert.True(w.Headless.World.Scenes.LoadSceneNow(0));
        w.Step();
        var rect = Target(path);

        var local = Util.ScreenPointToLocal(rect, x, y);
        AssertClose(new Vector3(localX, localY, 0), new Vector3(local, 0));
        AssertClose(new Vector3(localX, localY, 0), Util.ScreenPointToLocalPoint(rect, x, y));

        // The world point is on the rectangle's plane, and it is where the local point lies.
        var world = Util.ScreenPointToWorld(rect, x, y);
        AssertClose(rect.TransformPoint(new Vector3(localX, localY, 0)), world);
        if (path != "outside") AssertClose(new Vector3(x, height - y, 0), world);
        // Back to the screen: the same pixel.
        var camera = path == "outside" ? Camera.Main : null;
        var back = RectTransformUtility.WorldToScreenPoint(camera, world);
        AssertClose(new Vector3(x, y, 0), new Vector3(back, 0), 0.05f);
    }

    [Fact]
    public void A_missing_or_destroyed_rectangle_is_refused_by_name()
    {
        using var w = new ShellWorld();
        var e = Assert.Throws<ArgumentNullException>(() => Util.ScreenPointToLocal(null!, 1, 2));
        Assert.Contains("Util.ScreenPointToLocal", e.Message);
        var gone = (RectTransform)new Node("Gone", typeof(RectTransform)).Transform;
        EngineObject.DestroyImmediate(gone.Node);
        e = Assert.Throws<ArgumentNullException>(() => Util.ScreenPointToWorld(gone, 1, 2));
        Assert.Contains("destroyed", e.Message);
    }
}
