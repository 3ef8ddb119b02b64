using System.Numerics;
using Kiln.Client.Tests.Support;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Client.Tests;

/// <summary>The client's UI follows the window when it changes size between frames.</summary>
public sealed class UIResizeTests
{
    private static void AssertClose(Vector2 expected, Vector2 actual, float eps = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"Expected {expected}, got {actual}.");

    [Fact]
    public void Resizing_the_window_between_frames_lays_the_UI_out_again()
    {
        using var backend = new HeadlessBackend(1080, 1920);
        using var client = new ClientWorld(backend);
        var view = client.Start();
        var root = (RectTransform)World.Current.FindWithTag("UIRoot")!.Transform;
        var bar = (RectTransform)view.Node.Find("Progress")!.Transform;
        AssertClose(new Vector2(720, 1280), root.Rect.Size);
        Assert.Equal(1.5f, root.LocalScale.X, 4);

        backend.Window.Resize(1536, 2048);
        client.Step();

        // The layers adapted to the first window only, so the scaler still matches the width: 720 units
        // across and as tall as the new shape makes them (2048 / (1536 / 720) = 960).
        float scale = 1536f / 720f;
        AssertClose(new Vector2(720, 960), root.Rect.Size);
        Assert.Equal(scale, root.LocalScale.X, 4);
        AssertClose(new Vector2(720, 960), ((RectTransform)view.Transform).Rect.Size);
        // The bar keeps its place 220 units above the bottom edge, now in the new window's pixels.
        var centre = RectTransformUtility.WorldToScreenPoint(null, bar.TransformPoint(Vector3.Zero));
        AssertClose(new Vector2(768, 2048 - 220 * scale), centre, 0.05f);
    }
}
