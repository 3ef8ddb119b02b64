namespace Kiln.Engine.UI;

/// <summary>
/// The edge a filled image grows from: <see cref="Left"/> or <see cref="Right"/> for horizontal filling,
/// <see cref="Bottom"/> or <see cref="Top"/> for vertical. An origin of the other axis counts as the start edge
/// (left or bottom).
/// </summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}
