namespace Kiln.Engine.Backend;

/// <summary>The application window (or its headless stand-in). Main thread only.</summary>
public interface IWindow
{
    /// <summary>Size of the drawable area in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>True while the window is minimised: the engine reports the application as paused.</summary>
    bool IsMinimized { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    void SetTitle(string title);

    /// <summary>Frame pacing: the backend waits in <see cref="IRenderer.EndFrame"/> so that frames come at
    /// this rate; 0 or less means no waiting.</summary>
    void SetTargetFrameRate(int fps);

    /// <summary>Takes the operating system's pending events (input, resize, close).</summary>
    void PollEvents();
}
