namespace Kiln.Engine.UI;

/// <summary>
/// Turns a run of text into the font's glyphs with their positions, applying the font's own substitution and
/// positioning rules (marks stacked over their base, contextual forms). Texts use it only for runs in scripts
/// that need it (<see cref="TextShaping"/>); the engine has none of its own: a backend-side library installs
/// one in <see cref="TextShaping.Shaper"/>. Main thread.
/// </summary>
public interface ITextShaper
{
    /// <summary>Appends the glyphs of text[start .. start + length) drawn left to right in <paramref name="font"/>,
    /// in drawing order, with advances and offsets in the font's units. The characters around the run are its
    /// context only. A run it appends nothing for is drawn one glyph per character.</summary>
    void Shape(Font font, string text, int start, int length, List<ShapedGlyph> glyphs);
}

/// <summary>One glyph of a shaped run: the font's glyph index, the UTF-16 index of the character it comes
/// from (its cluster), how far the pen moves after it and where it is drawn from the pen (font units, y up).</summary>
public readonly record struct ShapedGlyph(int Glyph, int Cluster, int XAdvance, int XOffset, int YOffset);
