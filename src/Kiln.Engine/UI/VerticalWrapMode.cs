namespace Kiln.Engine.UI;

/// <summary>What a text does with lines that do not fit below each other in its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that would not fit entirely are not shown.</summary>
    Truncate = 0,

    /// <summary>All lines are shown, running past the rectangle.</summary>
    Overflow = 1,
}
