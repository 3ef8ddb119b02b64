/*
 * Loads pictures over HTTP from a local content server into a UIStreamImage and checks what its
 * node shows. InitializeAsync writes a good picture, a text file named as a picture and a header
 * declaring a huge one, then starts the server on that folder. Tests give a node an address and
 * step frames in real time until the answer has been handled. Failed loads are judged by the
 * hidden node and by the log.
 */
using Kiln.ContentServer;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.Tests.Script;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "xunit disposes it through IAsyncLifetime.DisposeAsync.")]
public sealed class StreamImageTests : IAsyncLifetime
{
    private readonly ScriptHost _h = new();
    private ContentServer.ContentServer? _server;
    private string _root = "";

    public async Task InitializeAsync()
    {
        _root = Path.Combine(_h.W.Root, "web");
        Directory.CreateDirectory(_root);
        File.WriteAllBytes(Path.Combine(_root, "avatar.png"), PngEncoder.Encode(12, 8, new byte[12 * 8 * 4]));
        File.WriteAllText(Path.Combine(_root, "garbage.png"), "<html>not an image</html>");
        // 5000 * 5000 is 25,000,000 pixels, above the limit of 16,777,216 named in the expected
        // message.
        File.WriteAllBytes(Path.Combine(_root, "bomb.png"), PngHeader(5000, 5000));
        // Port 0 lets the system pick a free port, so tests must build their addresses from
        // BaseAddress.
        _server = await ContentServer.ContentServer.StartAsync(new ContentServerOptions { Root = _root, Port = 0, Log = _ => { } });
    }

    public async Task DisposeAsync()
    {
        // The server is null when its start failed. It stops before the host is disposed, since it
        // serves a folder under the host's root.
        if (_server is not null) await _server.DisposeAsync();
        _h.Dispose();
    }

    /// <summary>Frames until the condition holds, with real time between them for the transfer; false after 10 s.</summary>
    private bool Until(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _h.Step();
            if (condition()) return true;
            // The transfer runs in real time, so frames alone could all pass before the answer
            // arrives.
            Thread.Sleep(5);
        }
        return false;
    }

    private (Node Node, RawImage Raw, UIStreamImage Stream) Avatar(string path)
    {
        var node = new Node("avatar", typeof(RectTransform));
        var raw = node.AddComponent<RawImage>();
        var stream = node.AddComponent<UIStreamImage>();
        // Set before any frame is stepped, so the component finds its path when it starts.
        stream.path = path;
        return (node, raw, stream);
    }

    [Fact]
    public void An_image_url_is_shown_at_its_size_and_a_path_without_a_scheme_is_not_loaded()
    {
        var (node, raw, _) = Avatar(_server!.BaseAddress.TrimEnd('/') + "/avatar.png");
        Assert.True(Until(() => raw.Texture is not null));
        Assert.Equal((12, 8), (raw.Texture!.Width, raw.Texture.Height));
        // The node takes the picture's width in place of the size it was created with.
        Assert.Equal(12f, ((RectTransform)node.Transform).SizeDelta.X);

        var (_, local, _) = Avatar("avatar.png");
        // No event marks a load that is not made, so a few frames are stepped and the texture must
        // still be missing.
        _h.Step(5);
        Assert.Null(local.Texture);
    }

    /// <summary>The first bytes of a PNG file that declares a picture of <paramref name="w"/> x <paramref name="h"/>
    /// (a few bytes on the wire that would decode to w * h * 4 bytes).</summary>
    private static byte[] PngHeader(int w, int h)
    {
        // Chunk type and data share one array because the checksum further down covers exactly
        // these 17 bytes, not the length before them.
        var ihdr = new byte[4 + 13];
        "IHDR"u8.CopyTo(ihdr);
        // PNG stores its integers big-endian: the width follows the 4 type bytes, and the height
        // comes 4 bytes later.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(8), h);
        ihdr[12] = 8; // bit depth
        ihdr[13] = 6; // RGBA
        // The eight-byte PNG signature, then the chunk's length of 13 as four big-endian bytes.
        var file = new List<byte>([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13]);
        file.AddRange(ihdr);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(ihdr));
        file.AddRange(crc);
        // An empty IDAT and the IEND: the picture's data is never reached.
        file.AddRange([0, 0, 0, 0, (byte)'I', (byte)'D', (byte)'A', (byte)'T', 0x35, 0xAF, 0x06, 0x1E]);
        file.AddRange([0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82]);
        return file.ToArray();
    }

    [Theory]
    [InlineData("/missing.png", "")]
    [InlineData("/garbage.png", "")]
    [InlineData("/bomb.png", "its size 5000x5000 is more than the 16777216 pixels")] // refused before any decoding
    public void A_failed_non_image_or_too_large_download_hides_the_node(string file, string why)
    {
        var (node, raw, _) = Avatar(_server!.BaseAddress.TrimEnd('/') + file);
        // Hiding the node is the visible sign of a failed load, so it is what the wait looks for.
        Assert.True(Until(() => !node.ActiveSelf));
        Assert.Null(raw.Texture);
        Assert.Contains(_h.Log.Texts, t => t.StartsWith("Failed to Load Texture: ", StringComparison.Ordinal) && t.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_after_the_node_was_destroyed_is_dropped()
    {
        var (node, _, stream) = Avatar("");
        _h.Step();
        stream.LoadURL(_server!.BaseAddress.TrimEnd('/') + "/avatar.png");
        // Destroyed before another frame runs, so the answer finds its node gone.
        EngineObject.Destroy(node);
        // At least 300 ms of real time, so that the answer can arrive while frames are still
        // running.
        for (int i = 0; i < 30; i++)
        {
            _h.Step();
            Thread.Sleep(10);
        }
        Assert.True(node.IsDestroyed);
        // A late answer that touched the destroyed node would show up here as an error.
        Assert.Empty(_h.Log.Errors);
    }
}
