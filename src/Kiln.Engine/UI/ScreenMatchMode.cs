namespace Kiln.Engine.UI;

/// <summary>How the reference resolution is fitted to a window of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>A logarithmic blend between matching the width (0) and the height (1) by
    /// <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The canvas is at least the reference size on both axes (the smaller scale wins).</summary>
    Expand = 1,

    /// <summary>The canvas is at most the reference size on both axes (the larger scale wins).</summary>
    Shrink = 2,
}
