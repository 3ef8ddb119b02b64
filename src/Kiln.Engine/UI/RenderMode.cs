namespace Kiln.Engine.UI;

/// <summary>How a root canvas is placed and drawn.</summary>
public enum RenderMode
{
    /// <summary>Fills the window; world units of the canvas are window pixels with y up and the origin at the
    /// bottom-left corner. No camera is involved.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Fills the view of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/> in front
    /// of it, drawn through that camera (as an overlay when the camera is missing).</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle placed in the world like any node, drawn through <see cref="Canvas.WorldCamera"/> or,
    /// when that is not set, the main camera.</summary>
    WorldSpace = 2,
}
