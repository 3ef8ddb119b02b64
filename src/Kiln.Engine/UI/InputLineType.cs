namespace Kiln.Engine.UI;

/// <summary>What Enter does in an input field.</summary>
public enum InputLineType
{
    /// <summary>One line: Enter ends the edit.</summary>
    SingleLine = 0,

    /// <summary>Text may wrap over several lines, Enter ends the edit.</summary>
    MultiLineSubmit = 1,

    /// <summary>Enter starts a new line; the edit ends when the field loses the selection.</summary>
    MultiLineNewline = 2,
}
