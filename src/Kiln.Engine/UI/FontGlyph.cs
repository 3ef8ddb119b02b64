namespace Kiln.Engine.UI;

/// <summary>A glyph rasterised into a font atlas at one pixel size: its place in the atlas (pixels, origin top-left)
/// and its bitmap's offset from the pen on the baseline (pixels, y down). Empty glyphs have no size.</summary>
internal readonly record struct FontGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
