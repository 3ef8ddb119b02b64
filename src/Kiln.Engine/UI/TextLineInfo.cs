namespace Kiln.Engine.UI;

/// <summary>A line of a laid-out text: its first character, its top edge and baseline (local units, y up), its height
/// and the width of its characters (trailing spaces excluded).</summary>
public readonly record struct TextLineInfo(int StartCharIndex, float TopY, float BaselineY, float Height, float Width);
