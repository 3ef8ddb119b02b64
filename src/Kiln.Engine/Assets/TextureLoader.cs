using StbImageSharp;

namespace Kiln.Engine.Assets;

/// <summary>
/// Decodes PNG and JPEG images into RGBA8 textures (row 0 at the top) with StbImageSharp, which is
/// managed code: no native library is involved.
/// </summary>
public static class TextureLoader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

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
        // The decoder reads other formats too (BMP, GIF, TGA, PSD, HDR ...): bytes that are neither of ours never reach it.
        if (!encoded.AsSpan().StartsWith(PngSignature) && !encoded.AsSpan().StartsWith(JpegSignature))
            throw new InvalidDataException($"Image '{name}' cannot be decoded: it is not a PNG or JPEG image.");
        if (JpegProblem(encoded) is { } damage) throw new InvalidDataException($"Image '{name}' cannot be decoded: {damage}.");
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

    /// <summary>
    /// For JPEG bytes (they start with the start-of-image marker), what is wrong with their segment structure, else
    /// null: every marker's segment must lie inside the bytes. The decoder, given a segment whose length runs past
    /// the end, reads on for ever at the end of its input; non-JPEG bytes give null.
    /// </summary>
    public static string? JpegProblem(ReadOnlySpan<byte> b)
    {
        if (b.Length < 2 || b[0] != 0xFF || b[1] != 0xD8) return null;
        int pos = 2;
        while (true)
        {
            // Fill bytes (0xFF) may come before a marker.
            while (pos < b.Length && b[pos] == 0xFF && pos + 1 < b.Length && b[pos + 1] == 0xFF) pos++;
            if (pos + 2 > b.Length) return $"it ends at byte {b.Length} before its end-of-image marker";
            if (b[pos] != 0xFF) return $"byte {pos} should start a marker";
            byte marker = b[pos + 1];
            pos += 2;
            if (marker == 0xD9) return null; // end of image
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue; // markers without a segment
            if (pos + 2 > b.Length) return $"the segment of marker 0x{marker:X2} at byte {pos - 2} is cut short";
            int length = (b[pos] << 8) | b[pos + 1];
            if (length < 2 || pos + length > b.Length)
                return $"the segment of marker 0x{marker:X2} at byte {pos - 2} says {length} bytes, which run past the end ({b.Length} bytes)";
            pos += length;
            if (marker != 0xDA) continue;
            // After a start of scan comes entropy-coded data up to the next marker that is not a stuffed 0xFF00
            // or a restart marker.
            while (pos + 1 < b.Length && !(b[pos] == 0xFF && b[pos + 1] != 0x00 && b[pos + 1] is not (>= 0xD0 and <= 0xD7))) pos++;
            if (pos + 1 >= b.Length) return null; // scan data cut short: the decoder pads it and ends
        }
    }

    /// <summary>Reads only the size of a PNG or JPEG image, without decoding it; null when the bytes are not one.</summary>
    public static (int Width, int Height)? ReadSize(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (!encoded.AsSpan().StartsWith(PngSignature) && !encoded.AsSpan().StartsWith(JpegSignature)) return null;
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
