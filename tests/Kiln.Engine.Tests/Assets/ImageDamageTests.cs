using Kiln.Engine.Assets;

namespace Kiln.Engine.Tests.Assets;

/// <summary>Image bytes the decoder library must not be given: JPEG segments that run past the end (it read on at the
/// end of its input for ever) and formats other than PNG and JPEG.</summary>
public sealed class ImageDamageTests
{
    // A 96 x 64 test pattern; its comment segment (marker 0xFE) starts at byte 20 with a length of 16.
    private static byte[] Pattern() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "pattern.jpg"));

    [Fact]
    public void A_whole_jpeg_decodes()
    {
        var t = TextureLoader.Decode(Pattern(), "pattern");
        Assert.Equal((96, 64), (t.Width, t.Height));
    }

    /// <summary>A 2 x 2 24-bit BMP: a format the decoder library reads, but not one of ours.</summary>
    private static byte[] Bmp()
    {
        var b = new byte[54 + 16];
        "BM"u8.CopyTo(b);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(2), b.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(10), 54);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(14), 40);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(26), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(28), 24);
        return b;
    }

    [Fact]
    public void Other_image_formats_the_decoder_library_knows_never_reach_it()
    {
        using (var probe = new MemoryStream(Bmp())) Assert.NotNull(StbImageSharp.ImageInfo.FromStream(probe)); // it would read it
        var ex = Assert.Throws<InvalidDataException>(() => TextureLoader.Decode(Bmp(), "UI/avatar"));
        Assert.Equal("Image 'UI/avatar' cannot be decoded: it is not a PNG or JPEG image.", ex.Message);
        Assert.Null(TextureLoader.ReadSize(Bmp()));
    }

    [Theory]
    [InlineData(22, "the segment of marker 0xFE at byte 20 says 8208 bytes, which run past the end (2588 bytes)")] // hung for ever before
    [InlineData(-1, "which run past the end (200 bytes)")]                                                         // cut inside the headers
    public async Task Segments_that_run_past_the_end_are_refused_at_once(int at, string words)
    {
        var b = Pattern();
        if (at >= 0) b[at] = 0x20;
        else b = b[..200];

        // Run aside, so that a decoder caught in a loop fails the test instead of stopping the run.
        var decode = Task.Run(() => Assert.Throws<InvalidDataException>(() => TextureLoader.Decode(b, "UI/avatar")));
        var ex = await decode.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("Image 'UI/avatar' cannot be decoded: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(words, ex.Message, StringComparison.Ordinal);
    }
}
