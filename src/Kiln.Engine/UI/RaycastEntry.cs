namespace Kiln.Engine.UI;

/// <summary>A graphic that the pointer can hit, in drawing order, with the canvas whose raycaster tests it and
/// the clip rectangle (window pixels) that limits it.</summary>
internal readonly record struct RaycastEntry(Graphic Graphic, Canvas Owner, bool Clipped, float ClipXMin, float ClipYMin, float ClipXMax, float ClipYMax);
