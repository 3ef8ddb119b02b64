namespace Kiln.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas's scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor (<see cref="CanvasScaler.ScaleFactor"/>): one layout unit is that many pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>The reference resolution is fitted to the window as <see cref="CanvasScaler.ScreenMatchMode"/> says.</summary>
    ScaleWithScreenSize = 1,
}
