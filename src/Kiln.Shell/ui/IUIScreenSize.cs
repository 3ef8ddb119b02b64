using System.Numerics;

namespace Kiln.Shell.UI;

/// <summary>
/// The UI screen's size in layout units, as the manager of the UI layers keeps it after adapting the
/// layers to the window's shape. UI components that size themselves to the screen ask the facade's
/// managers for it, so that they name no manager of the scene folder. Main thread only.
/// </summary>
public interface IUIScreenSize
{
    /// <summary>Width and height of the UI screen in layout units; zero before the layers are found.</summary>
    Vector2 ScreenSize { get; }
}
