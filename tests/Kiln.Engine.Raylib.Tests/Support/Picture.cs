using Kiln.Engine.Rendering;
using StbImageSharp;

namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>A decoded PNG with pixel look-up and colour assertions.</summary>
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
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture {Path}.");
            int i = (y * Width + x) * 4;
            var d = _image.Data;
            return new Color32(d[i], d[i + 1], d[i + 2], d[i + 3]);
        }
    }

    /// <summary>Fails naming the pixel and both colours when a channel differs by more than <paramref name="tolerance"/>.</summary>
    public void AssertPixel(int x, int y, Color32 expected, int tolerance = 0)
    {
        var actual = this[x, y];
        bool close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance
            && Math.Abs(actual.B - expected.B) <= tolerance && Math.Abs(actual.A - expected.A) <= tolerance;
        Assert.True(close, $"Pixel ({x}, {y}) of {Path} is {actual}, expected {expected} (tolerance {tolerance}).");
    }

    /// <summary>Checks every pixel of a rectangle (clipped to the picture) against one colour.</summary>
    public void AssertArea(RectInt area, Color32 expected, int tolerance = 0)
    {
        var a = area.Intersect(new RectInt(0, 0, Width, Height));
        for (int y = a.Y; y < a.Bottom; y++)
        {
            for (int x = a.X; x < a.Right; x++)
                AssertPixel(x, y, expected, tolerance);
        }
    }
}
