using StbImageSharp;

namespace Kiln.Engine.Assets;

/// <summary>
/// Decodes PNG and JPEG images into RGBA8 textures (row 0 at the top) with StbImageSharp, which is
/// managed code: no native library is involved.
/// </summary>
public static class TextureLoader
{
    /// <summary>The largest width or height accepted, so that a damaged header cannot ask for gigabytes.</summary>
    public const int MaxDimension = 16384;

    /// <summary>
    /// Decodes <paramref name="encoded"/> into a new texture named <paramref name="name"/>. Any thread
    /// (the texture reaches the backend only when a renderer first asks for it).
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG or JPEG image this decoder reads,
    /// or the image is larger than <see cref="MaxDimension"/>; the message names the asset.</exception>
    public static Texture Decode(byte[] encoded, string name) => Decode(encoded, name, (long)MaxDimension * MaxDimension);

    /// <summary>
    /// As <see cref="Decode(byte[], string)"/>, refusing before decoding an image whose header declares more than
    /// <paramref name="maxPixels"/> pixels: for images from outside (the web), where a small compressed file can
    /// declare a picture of gigabytes.
    /// </summary>
    public static Texture Decode(byte[] encoded, string name, long maxPixels)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        name ??= "";
        if (encoded.Length == 0) throw new InvalidDataException($"Image '{name}' cannot be decoded: it has no bytes.");
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(encoded, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}' cannot be decoded: {ex.Message}", ex);
        }
        if (info is not { } i)
            throw new InvalidDataException($"Image '{name}' cannot be decoded: it is not a PNG or JPEG image.");
        if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxDimension || i.Height > MaxDimension)
            throw new InvalidDataException($"Image '{name}' cannot be decoded: its size {i.Width}x{i.Height} is outside 1..{MaxDimension}.");
        if ((long)i.Width * i.Height > maxPixels)
            throw new InvalidDataException($"Image '{name}' cannot be decoded: its size {i.Width}x{i.Height} is more than the {maxPixels} pixels an image may have here.");

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}' cannot be decoded: {ex.Message}", ex);
        }
        if (result?.Data is null || result.Width != i.Width || result.Height != i.Height || result.Data.Length != result.Width * result.Height * 4)
            throw new InvalidDataException($"Image '{name}' cannot be decoded: the decoder returned no complete picture.");
        return new Texture(result.Width, result.Height, result.Data) { Name = name };
    }

    /// <summary>Reads only the size of a PNG or JPEG image, without decoding it; null when the bytes are not one.</summary>
    public static (int Width, int Height)? ReadSize(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        try
        {
            using var probe = new MemoryStream(encoded, writable: false);
            return ImageInfo.FromStream(probe) is { } i ? (i.Width, i.Height) : null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
    }
}
