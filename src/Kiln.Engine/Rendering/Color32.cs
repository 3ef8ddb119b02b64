using System.Runtime.InteropServices;

namespace Kiln.Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour, laid out as the backends expect it in vertex data.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public static implicit operator Color32(Color c) => c.ToColor32();
}
