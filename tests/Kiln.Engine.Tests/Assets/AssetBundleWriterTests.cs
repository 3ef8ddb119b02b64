/*
 * Checks that the bundle writer gives identical bytes whether an asset is held in memory or read
 * from a stream while writing. A streamed asset is added with its length and a function that opens
 * its source, and the length must match what the source then delivers.
 */
using System.Numerics;
using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Assets;

public sealed class AssetBundleWriterTests
{
    [Fact]
    public void Entries_streamed_from_their_sources_give_the_same_file_as_entries_held_in_memory()
    {
        var png = AssetFixtures.Png(8, 8);
        SpriteDefinition[] sprites = [new("icon_0", new RectInt(0, 0, 4, 4), new Vector2(0.5f, 0.5f)), new("icon_1", new RectInt(4, 0, 4, 4), new Vector2(0, 1), 50, new Vector4(1, 1, 1, 1))];
        var big = new byte[200_000];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(big);
        var text = Encoding.UTF8.GetBytes("Made with Kiln\n");

        var held = new AssetBundleWriter();
        held.AddTexture("icons", png, sprites, smooth: false);
        held.AddText("big", big);
        held.AddText("credits", text);
        held.AddAudio("click", AssetFixtures.Wav(0.1f));

        var streamed = new AssetBundleWriter();
        streamed.AddStreamed("icons", AssetKind.Texture, png.Length, () => new MemoryStream(png), sprites, smooth: false);
        streamed.AddStreamed("big", AssetKind.Text, big.Length, () => new MemoryStream(big));
        streamed.AddText("credits", text);
        var wav = AssetFixtures.Wav(0.1f);
        streamed.AddStreamed("click", AssetKind.Audio, wav.Length, () => new MemoryStream(wav));

        using var file = new MemoryStream();
        // The bundle starts at position 6 of the stream here. The comparison below skips those six
        // bytes, so offsets must count from the bundle's start and not the stream's.
        file.Write("prefix"u8);
        streamed.WriteTo(file);
        Assert.Equal(held.ToArray(), file.ToArray()[6..]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_source_that_no_longer_holds_the_length_it_was_added_with_fails(int delta)
    {
        // The source holds 10 bytes but is declared as 9 or 11, so it either has a byte left over
        // or runs dry. Adding it succeeds, and the mismatch shows only when the bundle is written.
        var w = new AssetBundleWriter();
        w.AddStreamed("a", AssetKind.Text, 10 + delta, () => new MemoryStream(new byte[10]));
        Assert.Throws<InvalidDataException>(() => w.ToArray());
    }
}
