using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// One vertex of a graphic's mesh: a position in the graphic's local layout units (y up), a colour and a
/// texture coordinate with the origin at the bottom-left of the texture (v grows upward, as the UI's y does).
/// </summary>
public struct UIVertex : IEquatable<UIVertex>
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }

    /// <summary>A white vertex at the origin.</summary>
    public static UIVertex Simple => new(Vector3.Zero, Color32.White, Vector2.Zero);

    public readonly bool Equals(UIVertex other) => Position == other.Position && Color == other.Color && Uv0 == other.Uv0;

    public override readonly bool Equals(object? obj) => obj is UIVertex v && Equals(v);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Color, Uv0);

    public static bool operator ==(UIVertex a, UIVertex b) => a.Equals(b);

    public static bool operator !=(UIVertex a, UIVertex b) => !a.Equals(b);
}
