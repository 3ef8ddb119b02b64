namespace Kiln.Engine.UI;

/// <summary>An edge of a parent rectangle that a child can be placed against.</summary>
public enum RectTransformEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
