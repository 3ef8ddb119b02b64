using System.Numerics;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Rendering;

/// <summary>
/// One vertex of a drawn quad: a position in window pixels (origin top-left, y down), a texture
/// coordinate (0..1, origin top-left of the texture) and a colour that multiplies the texel.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color32 Color;

    public Vertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        UV = uv;
        Color = color;
    }
}
