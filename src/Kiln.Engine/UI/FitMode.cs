namespace Kiln.Engine.UI;

/// <summary>What a <see cref="ContentSizeFitter"/> sizes its node to along one axis.</summary>
public enum FitMode
{
    /// <summary>The size is left alone.</summary>
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}
