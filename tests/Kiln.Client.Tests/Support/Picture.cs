/*
 * Decodes a PNG wholly into memory as RGBA and hands out single pixels by column and row, refusing
 * coordinates outside the picture.
 */
using Kiln.Engine.Rendering;
using StbImageSharp;

namespace Kiln.Client.Tests.Support;

/// <summary>A decoded PNG (row 0 at the top) with pixel look-up.</summary>
public sealed class Picture
{
    private readonly ImageResult _image;

    private Picture(ImageResult image, string path)
    {
        _image = image;
        Path = path;
    }

    public string Path { get; }
    public int Width => _image.Width;
    public int Height => _image.Height;

    public static Picture Load(string path) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha), path);

    public Color32 this[int x, int y]
    {
        get
        {
            // As uint a negative coordinate becomes huge, so one comparison covers both ends;
            // unchecked, x equal to Width would read the next row.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture {Path}.");
            // Four bytes per pixel, rows without padding: at width 540, (2, 1) starts at byte
            // 2168.
            int i = (y * Width + x) * 4;
            var d = _image.Data;
            return new Color32(d[i], d[i + 1], d[i + 2], d[i + 3]);
        }
    }
}
