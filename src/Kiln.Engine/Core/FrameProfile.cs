namespace Kiln.Engine.Core;

/// <summary>
/// Where one frame's time went, in milliseconds: everything before the UI layout (input, events, fixed
/// and frame steps, tasks, tweens, end-of-frame work, animations), the UI layout and batching, and the
/// drawing with the present (which waits for the display in a window); the total runs from the frame's
/// start to the end of the present.
/// </summary>
public readonly record struct FrameProfile(double UpdateMs, double LayoutMs, double DrawMs, double TotalMs);
