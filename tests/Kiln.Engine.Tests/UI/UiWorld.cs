using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

/// <summary>A headless world with one overlay canvas (and its raycaster) filling the window, and helpers that
/// build UI nodes under it.</summary>
internal sealed class UiWorld : IDisposable
{
    public UiWorld(int width = 720, int height = 1280)
    {
        W = new HeadlessWorld(width, height);
        Root = new Node("UIRoot", typeof(RectTransform));
        Canvas = Root.AddComponent<Canvas>();
        Root.AddComponent<GraphicRaycaster>();
    }

    public HeadlessWorld W { get; }
    public Node Root { get; }
    public Canvas Canvas { get; }
    public HeadlessRenderer Renderer => W.Backend.Renderer;
    public SimulatedInput Input => W.Input;
    public UIFrameStats Stats => UISystem.Current.LastFrame;

    /// <summary>A node with a UI rectangle of <paramref name="size"/> whose centre sits at <paramref name="center"/>
    /// from the parent's centre (anchors and pivot in the middle).</summary>
    public Node Add(string name, Node? parent = null, Vector2? size = null, Vector2? center = null)
    {
        var n = new Node(name, typeof(RectTransform));
        n.SetParent(parent ?? Root);
        var rt = (RectTransform)n.Transform;
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = center ?? Vector2.Zero;
        return n;
    }

    public T Add<T>(string name, Node? parent = null, Vector2? size = null, Vector2? center = null) where T : Component, new()
        => Add(name, parent, size, center).AddComponent<T>();

    /// <summary>The window pixel (origin top-left) of a point given in the root canvas's layout units from its centre.</summary>
    public Vector2 Pixel(float x, float y)
    {
        float s = Canvas.ScaleFactor;
        return new Vector2(W.Backend.Window.Width / 2f + x * s, W.Backend.Window.Height / 2f - y * s);
    }

    public void Step(double seconds = 1.0 / 60) => W.Step(seconds);

    public void Steps(int frames, double seconds = 1.0 / 60) => W.Steps(frames, seconds);

    /// <summary>Presses and releases the left button at a pixel, with a frame for each.</summary>
    public void Click(Vector2 pixel)
    {
        Input.MoveTo(pixel.X, pixel.Y);
        Input.Press();
        Step();
        Input.Release();
        Step();
    }

    public void Dispose() => W.Dispose();
}
