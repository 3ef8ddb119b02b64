namespace Kiln.Engine.UI;

/// <summary>
/// The layout of a text for its current settings and rectangle: one entry per UTF-16 character plus one for the
/// end of the text (where a caret after the last character stands), and one per line, visible or not.
/// </summary>
public sealed class TextGeneration
{
    internal readonly List<TextCharInfo> CharList = new();
    internal readonly List<TextLineInfo> LineList = new();

    /// <summary>Per character, plus one entry for the end of the text.</summary>
    public IReadOnlyList<TextCharInfo> Characters => CharList;

    /// <summary>All lines, the visible ones first.</summary>
    public IReadOnlyList<TextLineInfo> Lines => LineList;

    /// <summary>Lines shown (the others were truncated).</summary>
    public int VisibleLineCount { get; internal set; }

    /// <summary>Widest line, in local units.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of all lines, in local units.</summary>
    public float Height { get; internal set; }
}
