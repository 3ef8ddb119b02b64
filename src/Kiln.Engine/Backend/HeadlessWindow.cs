/*
 * Keeps window state in plain properties that change only when a caller sets them, so polling
 * brings in nothing and the target frame rate is merely stored.
 */
namespace Kiln.Engine.Backend;

/// <summary>A window that exists only as numbers; tests resize, minimise and close it by hand.</summary>
public sealed class HeadlessWindow : IWindow
{
    public HeadlessWindow(int width, int height)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsMinimized { get; set; }
    public bool ShouldClose { get; set; }
    public string Title { get; private set; } = "";
    public int TargetFrameRate { get; private set; }

    public void Resize(int width, int height)
    {
        // Both sizes are checked before either is stored, so a rejected call such as 800 by 0
        // leaves the previous size intact.
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public void SetTitle(string title) => Title = title;
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;

    public void PollEvents()
    {
    }
}
