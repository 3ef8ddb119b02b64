/*
 * Packs small files into encrypted pack files, unpacks them with PackUnpacker and checks what
 * lands in the target, what is reported and what is left beside it. Assets is the source and
 * Target the destination, both under one temporary folder, so a listing of that folder shows stray
 * staging folders and escaped files. Damaged entries and refused names come back as error strings
 * while sound entries are still written; cancellation and a target that contains the source throw
 * instead.
 */
using System.Text;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class PackUnpackerTests : IDisposable
{
    private readonly string _dir = ResourceFixtures.NewTempDir("unpack");
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        ResourceFixtures.DeleteDir(_dir);
    }

    private string Assets => Path.Combine(_dir, "packaged", "assets");
    private string Target => Path.Combine(_dir, "cache");

    /// <summary>
    /// Byte i is i plus the length of the name, wrapped at 256: a.ab starts at 4 and its byte 99 is
    /// 103. The method's name hides System.IO.File in this class, hence the full names elsewhere.
    /// </summary>
    private static (string, byte[]) File(string name, int size) => (name, Enumerable.Range(0, size).Select(i => (byte)(i + name.Length)).ToArray());

    // Three files over two packs: a.ab and b.ab in pack0.bin, c.ab in pack1.bin.
    private static readonly (string Name, byte[] Bytes)[] Files = [File("a.ab", 100), File("b.ab", 300), File("c.ab", 50)];

    /// <summary>
    /// Fixes the 64-bit choice; tests that need 32-bit, cancellation or other buffers call
    /// PackUnpacker directly.
    /// </summary>
    private IReadOnlyList<string> Unpack(string key = ResourceFixtures.Key, List<float>? progress = null) =>
        PackUnpacker.Unpack(Assets, Target, new ResourceCipher(key), is32Bit: false, f => progress?.Add(f));

    [Fact]
    public void Packs_are_unpacked_entry_by_entry_into_an_emptied_target()
    {
        // Padding to 16-byte blocks turns 100, 300 and 50 bytes into images of 112, 304 and 64.
        // The first two make 416 and fit under 450; the third would make 480 and so opens
        // pack1.bin.
        ResourceFixtures.WritePacked(Assets, Files, packLimit: 450);
        Directory.CreateDirectory(Target);
        System.IO.File.WriteAllText(Path.Combine(Target, "stale.txt"), "from an older version");
        // What a process killed during an earlier unpacking leaves: its staging folder with half a file, and an
        // old target that was being deleted.
        Directory.CreateDirectory(Target + ".unpacking");
        System.IO.File.WriteAllText(Path.Combine(Target + ".unpacking", "a.ab"), "half");
        Directory.CreateDirectory(Target + ".old-0123");
        System.IO.File.WriteAllText(Path.Combine(Target + ".old-0123", "b.ab"), "old");

        Assert.Empty(Unpack());
        var tree = ResourceFixtures.ReadTree(Target);
        Assert.Equal(["a.ab", "b.ab", "c.ab"], tree.Keys);
        foreach (var (name, bytes) in Files) Assert.Equal(bytes, tree[name]);
        Assert.True(System.IO.File.Exists(Path.Combine(Assets, "pack1.bin")));
        // The two leftover folders must be gone, and no new one may stand beside the target.
        Assert.Equal(["cache", "packaged"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_unpacking_stopped_midway_keeps_only_whole_files()
    {
        var big = File("big.ab", 3 << 20);
        ResourceFixtures.WritePacked(Assets, [File("a.ab", 100), big, File("c.ab", 50)]);
        using var stop = new CancellationTokenSource();
        // Stopped once the big file's first chunk (of 64 KiB here) is on its way.
        Assert.Throws<OperationCanceledException>(() => PackUnpacker.Unpack(Assets, Target, ResourceFixtures.Cipher, false,
            f => { if (f >= 0.5f) stop.Cancel(); }, stop.Token, bufferSize: 64 * 1024, workerThreads: 2));
        // a.ab may or may not have been written by then; whatever is there is whole.
        var tree = ResourceFixtures.ReadTree(Target);
        // Neither a partial big.ab nor the c.ab that follows it may show up, nor a file under a
        // temporary name.
        Assert.Empty(tree.Keys.Except(["a.ab"]));
        if (tree.TryGetValue("a.ab", out var a)) Assert.Equal(File("a.ab", 100).Item2, a);
        Assert.Equal(["cache", "packaged"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());

        // A stopped run must not get in the way of the next one.
        Assert.Empty(Unpack());
        Assert.Equal(big.Item2, ResourceFixtures.ReadTree(Target)["big.ab"]);
    }

    /// <summary>
    /// Without a readable asset map no entry is known, so nothing survives; damage to a pack costs
    /// only the entries whose bytes it touches.
    /// </summary>
    public static TheoryData<string, string[], string[]> Damages => new()
    {
        // damage, files that still appear, words the error lines must hold
        { "wrong pass phrase", [], ["manifest.ab", "cannot be decrypted"] },
        { "missing pack file", ["a.ab", "b.ab"], ["'c.ab'", "pack1.bin"] },
        { "truncated pack", ["a.ab", "c.ab"], ["'b.ab'", "truncated"] },
        { "damaged image", ["a.ab", "c.ab"], ["'b.ab'", "pack0.bin"] },
        { "missing asset map", [], ["manifest.ab"] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damage_leaves_out_what_it_touches_and_names_it(string damage, string[] survivors, string[] words)
    {
        ResourceFixtures.WritePacked(Assets, Files, packLimit: 450);
        var pack0 = Path.Combine(Assets, "pack0.bin");
        string key = ResourceFixtures.Key;
        switch (damage)
        {
            case "wrong pass phrase": key = "not the pass phrase"; break;
            case "missing pack file": System.IO.File.Delete(Path.Combine(Assets, "pack1.bin")); break;
            // The image of a.ab takes bytes 0 to 111 and b.ab starts at 112, so a cut at 200
            // spares the first and leaves 88 of the second's 304 bytes.
            case "truncated pack": System.IO.File.WriteAllBytes(pack0, System.IO.File.ReadAllBytes(pack0)[..200]); break;
            case "damaged image":
                // The length stays right here, so the damage shows only in decryption.
                var bytes = System.IO.File.ReadAllBytes(pack0);
                bytes[^1] ^= 0xFF; // b.ab's last block: its padding no longer checks out
                System.IO.File.WriteAllBytes(pack0, bytes);
                break;
            case "missing asset map": System.IO.File.Delete(Path.Combine(Assets, "manifest.ab")); break;
        }

        var errors = Unpack(key);

        Assert.NotEmpty(errors);
        var all = string.Join("\n", errors);
        foreach (var w in words) Assert.Contains(w, all);
        // What is returned must also have been logged, word for word.
        Assert.All(errors, e => Assert.Contains(e, _log.Errors));
        var tree = ResourceFixtures.ReadTree(Target);
        Assert.Equal(survivors, tree.Keys);
        foreach (var name in survivors) Assert.Equal(Files.Single(f => f.Name == name).Bytes, tree[name]);
    }

    [Theory]
    [InlineData("../evil.ab|pack0.bin|0|16", "../evil.ab")]
    [InlineData("sub/../../evil.ab|pack0.bin|0|16", "sub/../../evil.ab")]
    [InlineData("/tmp/evil.ab|pack0.bin|0|16", "/tmp/evil.ab")]
    [InlineData("C:\\evil.ab|pack0.bin|0|16", "C:\\evil.ab")]
    [InlineData("evil.ab|../outside.bin|0|16", "../outside.bin")]
    [InlineData("evil.ab|/etc/passwd|0|16", "/etc/passwd")]
    [InlineData("./good.ab|pack0.bin|0|16", "same file")]
    public void A_hostile_name_in_the_asset_map_is_refused_and_nothing_lands_outside(string line, string named)
    {
        // Seven bytes are padded to one block, which is the length 16 in the map lines.
        var image = AesTool.Encrypt(Encoding.UTF8.GetBytes("payload"), ResourceFixtures.Key);
        Directory.CreateDirectory(Assets);
        System.IO.File.WriteAllBytes(Path.Combine(Assets, "pack0.bin"), image);
        // A real image outside the assets folder: if the name were followed, unpacking would
        // succeed and the test would notice.
        System.IO.File.WriteAllBytes(Path.Combine(_dir, "outside.bin"), image);
        // The valid second line shows that one refused entry does not stop the rest. For
        // "./good.ab" it is also the other half of the clash, as both names lead to one file.
        ResourceFixtures.WriteAssetMap(Assets, line + "\ngood.ab|pack0.bin|0|16");

        var progress = new List<float>();
        var errors = Unpack(progress: progress);

        Assert.Contains(named, Assert.Single(errors));
        Assert.Equal(["good.ab"], ResourceFixtures.ReadTree(Target).Keys);
        Assert.Equal(["cache", "outside.bin", "packaged"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
        Assert.False(System.IO.File.Exists("/tmp/evil.ab"));
        // The refused entry counts as a step too, so progress still reaches 1.
        Assert.Equal([0.5f, 1f], progress);
    }

    [Theory]
    [InlineData("a.ab|pack0.bin|0", "line 1")]
    [InlineData("a.ab|pack0.bin|0|16\na.ab|pack0.bin|0|16", "line 2")]
    [InlineData("a.ab|pack0.bin|x|16", "offset")]
    [InlineData("a.ab|pack0.bin|0|-16", "length")]
    public void A_malformed_asset_map_is_refused_with_the_line(string text, string words)
    {
        // No pack is written, yet the single error speaks of the map's text: a malformed line
        // refuses the whole map before any pack is opened.
        ResourceFixtures.WriteAssetMap(Assets, text);
        var error = Assert.Single(Unpack());
        Assert.Contains(words, error);
        Assert.Empty(ResourceFixtures.ReadTree(Target));
    }

    [Fact]
    public void The_other_word_size_is_counted_but_not_written()
    {
        // luaconfig.ab starts with "lua" but carries no word size, so it must be written for both.
        ResourceFixtures.WritePacked(Assets, [File("lua32_main.lua.ab", 10), File("lua64_main.lua.ab", 10), File("luaconfig.ab", 10)]);
        var progress = new List<float>();
        Assert.Empty(Unpack(progress: progress));
        Assert.Equal(["lua64_main.lua.ab", "luaconfig.ab"], ResourceFixtures.ReadTree(Target).Keys);
        Assert.Equal([1 / 3f, 2 / 3f, 1f], progress);

        // The second run empties the target first, so the 64-bit file is gone again.
        Assert.Empty(PackUnpacker.Unpack(Assets, Target, ResourceFixtures.Cipher, is32Bit: true));
        Assert.Equal(["lua32_main.lua.ab", "luaconfig.ab"], ResourceFixtures.ReadTree(Target).Keys);
    }

    [Fact]
    public void A_target_that_holds_the_packaged_resources_is_not_emptied()
    {
        // The target passed below is the parent of the packaged folder, so emptying it would
        // delete the source before it was read.
        ResourceFixtures.WritePacked(Assets, Files);
        Assert.Throws<ArgumentException>(() => PackUnpacker.Unpack(Assets, _dir, ResourceFixtures.Cipher, false));
        Assert.True(System.IO.File.Exists(Path.Combine(Assets, "manifest.ab")));
    }
}
