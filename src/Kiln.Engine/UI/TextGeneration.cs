namespace Kiln.Engine.UI;

/// <summary>
/// The layout of a text for its current settings and rectangle: one entry per UTF-16 character plus one for the
/// end of the text (where a caret after the last character stands), and one per line, visible or not.
/// </summary>
public sealed class TextGeneration
{
    internal readonly List<TextCharInfo> CharList = new();
    internal readonly List<TextLineInfo> LineList = new();
    internal readonly List<int> ExtraList = new();

    /// <summary>Per character, plus one entry for the end of the text.</summary>
    public IReadOnlyList<TextCharInfo> Characters => CharList;

    /// <summary>The quads after the one per character, in mesh order: for each, the index of the character whose
    /// glyph it draws (a shaped character drawn with more than one glyph). Empty for text that is not shaped.</summary>
    public IReadOnlyList<int> ExtraGlyphCharacters => ExtraList;

    /// <summary>All lines, the visible ones first.</summary>
    public IReadOnlyList<TextLineInfo> Lines => LineList;

    /// <summary>Lines shown (the others were truncated).</summary>
    public int VisibleLineCount { get; internal set; }

    /// <summary>Widest line, in local units.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of all lines, in local units.</summary>
    public float Height { get; internal set; }
}
