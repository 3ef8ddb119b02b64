using Kiln.Engine.Rendering;

namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>One frame as the engine runs it: poll, draw, present.</summary>
public static class BackendExtensions
{
    public static void Frame(this RaylibBackend backend, Action<RaylibRenderer>? draw = null) =>
        backend.Frame(WindowFixture.Background, draw);

    public static void Frame(this RaylibBackend backend, Color32 clear, Action<RaylibRenderer>? draw)
    {
        backend.Window.PollEvents();
        backend.Renderer.BeginFrame(clear);
        draw?.Invoke(backend.Renderer);
        backend.Renderer.EndFrame();
    }

    /// <summary>Draws one frame and returns its screenshot, saved under <paramref name="name"/>.</summary>
    public static Picture Capture(this RaylibBackend backend, string name, Action<RaylibRenderer> draw)
    {
        backend.Frame(draw);
        string path = WindowEnvironment.ScreenshotPath(name);
        Assert.True(backend.Renderer.SaveScreenshot(path), "SaveScreenshot returned false after a frame was drawn.");
        return Picture.Load(path);
    }
}
