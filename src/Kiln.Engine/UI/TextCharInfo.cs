namespace Kiln.Engine.UI;

/// <summary>Where a character of a laid-out text starts: <see cref="X"/> in the text's local units, on line
/// <see cref="Line"/>, with an advance of <see cref="Width"/> units. Hidden (truncated) characters have line -1.</summary>
public readonly record struct TextCharInfo(float X, int Line, float Width);
