using Kiln.Engine.Assets;

namespace Kiln.Engine.Tests.Assets;

/// <summary>JPEG bytes whose segments run past the end: the decoder read on at the end of its input for ever.</summary>
public sealed class JpegDamageTests
{
    // A 96 x 64 test pattern; its comment segment (marker 0xFE) starts at byte 20 with a length of 16.
    private static byte[] Pattern() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "pattern.jpg"));

    [Fact]
    public void A_whole_jpeg_decodes()
    {
        var t = TextureLoader.Decode(Pattern(), "pattern");
        Assert.Equal((96, 64), (t.Width, t.Height));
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
