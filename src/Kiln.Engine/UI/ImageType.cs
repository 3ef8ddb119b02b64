namespace Kiln.Engine.UI;

/// <summary>How an <see cref="Image"/> lays its sprite over the rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced = 1,

    /// <summary>A part of the sprite, <see cref="Image.FillAmount"/> of it, cut along <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}
