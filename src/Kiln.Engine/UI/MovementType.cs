namespace Kiln.Engine.UI;

/// <summary>What a scroll view does at the edges of its content.</summary>
public enum MovementType
{
    /// <summary>The content moves freely, past its edges.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past its edges against a growing resistance and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stops at its edges.</summary>
    Clamped = 2,
}
