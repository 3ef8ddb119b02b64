/*
 * Checks how raw bytes become textures, text, audio clips and materials, and how each kind rejects
 * bad input. Image and material failures must surface as InvalidDataException with the asset or
 * source name in the message. Inputs are built in memory by AssetFixtures or written inline, and
 * no test here shares state with another.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;

namespace Kiln.Engine.Tests.Assets;

public sealed class AssetKindTests
{
    [Fact]
    public void A_png_decodes_to_the_pixels_it_was_made_from()
    {
        var t = TextureLoader.Decode(AssetFixtures.Png(5, 3), "pattern");
        Assert.Equal((5, 3, "pattern"), (t.Width, t.Height, t.Name));
        Assert.Equal(AssetFixtures.Pattern(5, 3), t.Pixels);
        Assert.Equal((5, 3), TextureLoader.ReadSize(AssetFixtures.Png(5, 3)));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void Bytes_that_are_no_image_give_an_error_naming_the_asset(byte[] bytes)
    {
        // The last row is the 8-byte PNG signature plus a chunk length of 13 and nothing more, so
        // recognising the signature alone is not enough to pass.
        var ex = Assert.Throws<InvalidDataException>(() => TextureLoader.Decode(bytes, "UI/Login/bg"));
        Assert.Contains("'UI/Login/bg'", ex.Message);
    }

    [Fact]
    public void A_truncated_png_is_refused()
    {
        // A PNG ends with a 12-byte IEND chunk, so cutting 20 bytes also reaches into the chunk
        // before it.
        var png = AssetFixtures.Png(16, 16);
        Assert.Throws<InvalidDataException>(() => TextureLoader.Decode(png[..(png.Length - 20)], "cut"));
    }

    [Fact]
    public void Text_drops_a_byte_order_mark_and_keeps_the_bytes()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'];
        var t = new TextAsset(bytes, "t");
        Assert.Equal("hi", t.Text);
        Assert.Equal(bytes, t.Bytes);
    }

    [Theory]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0 }, AudioFormat.Ogg)]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4 }, AudioFormat.Mp3)]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0 }, AudioFormat.Mp3)]
    [InlineData(new byte[] { 1, 2, 3 }, AudioFormat.Unknown)]
    public void Audio_formats_are_sniffed_from_the_first_bytes(byte[] bytes, AudioFormat format)
    {
        // The rows hold little more than a signature, so the format is recognised while the length
        // stays 0.
        var clip = new AudioClip(bytes, "c");
        Assert.Equal((format, 0f), (clip.Format, clip.Length));
    }

    [Fact]
    public void A_clip_is_decoded_by_the_backend_once_on_first_play_and_released_on_destroy()
    {
        var device = new SilentAudioDevice();
        var clip = new AudioClip(AssetFixtures.Wav(0.5f), "tone");
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.IsDecoded);
        // The length was known without decoding. The first GetSound decodes, and the second must
        // return the same handle.
        var a = clip.GetSound(device);
        Assert.Equal(a, clip.GetSound(device));
        Assert.True(clip.IsDecoded);
        Kiln.Engine.Core.EngineObject.Destroy(clip);
        // Destroying the clip releases its sound at once, so playing the old handle yields the
        // default voice.
        Assert.Equal(default, device.Play(a, 1, false));
    }

    [Theory]
    [InlineData("""{"shader": 1}""", "shader")]
    [InlineData("""{"shader": "s", "floats": {"_A": "x"}}""", "floats._A")]
    [InlineData("""{"shader": "s", "colors": {"_C": "#12"}}""", "colors._C")]
    [InlineData("""{"shader": "s", "textures": {"_T": "UI/x.png"}}""", "textures._T")]
    [InlineData("""{"shader": "s", "other": 1}""", "unknown key")]
    public void A_malformed_material_names_the_source_and_the_property(string json, string where)
    {
        // Each row breaks one thing, and the message must give its path, such as floats._A.
        var ex = Assert.Throws<InvalidDataException>(() => Material.Parse(json, "mats.ab:gray"));
        Assert.Contains("mats.ab:gray", ex.Message);
        Assert.Contains(where, ex.Message);
    }
}
