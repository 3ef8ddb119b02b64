namespace Kiln.Engine.Raylib;

/// <summary>How a texture is sampled when it is drawn larger or smaller than its own size.</summary>
public enum TextureFilterMode
{
    /// <summary>Nearest texel: hard pixel edges, exact colours.</summary>
    Point,

    /// <summary>Blend of the four nearest texels: smooth scaling, right for text atlases.</summary>
    Bilinear,
}
