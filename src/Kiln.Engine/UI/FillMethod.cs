namespace Kiln.Engine.UI;

/// <summary>The direction along which a filled image is cut.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
}
