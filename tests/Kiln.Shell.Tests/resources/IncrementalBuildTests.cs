/*
 * Builds a small TestContent, edits it, builds again and holds the result against a build of the
 * same content into a fresh folder. AssertSameAsCleanBuild makes that comparison byte by byte,
 * while Times catches a file rewritten with equal bytes, which the comparison would miss.
 * Interrupted builds are staged through the log callback, and once with a real child process that
 * is killed. BuildStamp.IsUpToDate is asked along the way whether the output counts as current for
 * the given options. The last test stands apart and checks the streaming cipher against
 * whole-buffer encryption.
 */
using System.Security.Cryptography;
using Kiln.ContentBuilder;
using Kiln.Engine.Assets;

namespace Kiln.Shell.Tests.Resources;

/// <summary>
/// A build of changed content makes only what changed, one file at a time, and its result is the very
/// tree a clean build of the same content makes; a build that fails or is stopped part way leaves the
/// last outputs usable, and the next build repairs what it left.
/// </summary>
public sealed class IncrementalBuildTests : IDisposable
{
    /// <summary>
    /// Holds the clean trees used for comparison; the content under test and its output belong to
    /// the TestContent that the test disposes.
    /// </summary>
    private readonly string _dir = ResourceFixtures.NewTempDir("incremental");

    public void Dispose() => ResourceFixtures.DeleteDir(_dir);

    // Several bundles, and packs small enough that the content spans a few of them.
    private static TestContent Content() => new TestContent()
        .Write("assets/UI/Images/bg.png", PngEncoder.Encode(2, 2, new byte[16]))
        .Write("assets/UI/Images/bg.sheet.json", """{ "sprites": [ { "name": "a", "rect": [0, 0, 1, 2] }, { "name": "b", "rect": [1, 0, 1, 2] } ] }""")
        .Write("assets/UI/Panels/Box/Box.prefab", """{ "name": "Box", "components": [ { "type": "Image", "Sprite": { "asset": "UI/Images/bg.png", "sub": "a" } } ] }""")
        .Write("assets/Text/credits.txt", new string('c', 3000))
        .Write("assets/Audio/click.wav", File.ReadAllBytes(Path.Combine(ResourceFixtures.SampleContent, "assets", "Audio", "Sound", "click.wav")))
        .Write("lua/main.lua", "print('main')")
        .Write("lua/logic/a.lua", "return 1")
        .Write("lua/database/item.lua", "return {}");

    /// <summary>
    /// Without an output the content's own folder is used, which is what makes a second build
    /// incremental. Builds that are to be compared need the same packSizeLimit, since it decides
    /// where one pack ends and the next begins.
    /// </summary>
    private static ContentBuildOptions Options(TestContent content, string? output = null, List<string>? log = null, long packSizeLimit = 1024)
    {
        var o = content.Options();
        o.PackSizeLimit = packSizeLimit;
        if (output is not null) o.OutputDirectory = output;
        if (log is not null) o.Log = log.Add;
        return o;
    }

    /// <summary>
    /// Keys are relative paths with forward slashes, so they match the names listed in Changes on
    /// Windows too.
    /// </summary>
    private static Dictionary<string, DateTime> Times(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'), File.GetLastWriteTimeUtc);

    /// <summary>
    /// The GUID gives the clean build a folder with no earlier output to reuse. It builds the
    /// content as it is at the time of the call, so call this after the last edit and the last
    /// build.
    /// </summary>
    private void AssertSameAsCleanBuild(TestContent content, long packSizeLimit = 1024)
    {
        var clean = Path.Combine(_dir, "clean-" + Guid.NewGuid().ToString("N"));
        ContentBuild.Run(Options(content, clean, packSizeLimit: packSizeLimit));
        var expected = ResourceFixtures.ReadTree(clean);
        var actual = ResourceFixtures.ReadTree(content.Output);
        // Comparing the names first catches files left over from deleted content and makes the
        // lookup by key below sure to succeed.
        Assert.Equal(expected.Keys, actual.Keys);
        foreach (var (k, v) in expected) Assert.True(v.AsSpan().SequenceEqual(actual[k]), $"{k} differs from a clean build");
        // Covers the temporary files of an interrupted build, such as the two planted by the
        // killed case, which the next build has to clear away.
        Assert.DoesNotContain(Directory.EnumerateFiles(content.Output, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// The bundle that an edit reaches is missing from its row: "change" rewrites credits.txt and
    /// so does not list text.ab, and "add" puts a script into lua/logic and so does not list
    /// lua64_logic.ab.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        // What changes, and the files that must be left alone (not even rewritten with the same bytes).
        { "change", ["server/1.0.4/android/audio.ab", "server/1.0.4/android/ui_images.ab", "server/1.0.4/android/lua64_logic.ab", "server/1.0.4/data/lua64_database_item.lua.bytes"] },
        { "add", ["server/1.0.4/android/audio.ab", "server/1.0.4/android/ui_images.ab", "server/1.0.4/android/text.ab", "server/1.0.4/data/lua64_database_item.lua.bytes"] },
        { "delete", ["server/1.0.4/android/audio.ab", "server/1.0.4/android/ui_images.ab", "server/1.0.4/android/text.ab"] },
        { "sprite sheet", ["server/1.0.4/android/audio.ab", "server/1.0.4/android/text.ab", "server/1.0.4/android/lua64_logic.ab"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void An_incremental_build_makes_what_a_clean_build_makes_and_leaves_the_rest_alone(string change, string[] untouched)
    {
        using var content = Content();
        ContentBuild.Run(Options(content));
        var before = Times(content.Output);
        switch (change)
        {
            case "change": content.Write("assets/Text/credits.txt", new string('d', 5000)); break;
            case "add": content.Write("lua/logic/b.lua", "return 2"); break;
            case "delete": content.Delete("lua/database/item.lua"); break;
            // The 2x2 image is now cut into two rows instead of two columns. Sprite "a" keeps its
            // name, so the reference in Box.prefab still holds and the build succeeds.
            case "sprite sheet": content.Write("assets/UI/Images/bg.sheet.json", """{ "sprites": [ { "name": "a", "rect": [0, 0, 2, 1] }, { "name": "b", "rect": [0, 1, 2, 1] } ] }"""); break;
        }
        var built = ContentBuild.Run(Options(content));
        // Guards against a build that takes the edit for no change and writes nothing.
        Assert.NotEmpty(built.Written);
        foreach (var rel in untouched) Assert.Equal(before[rel], File.GetLastWriteTimeUtc(Path.Combine(content.Output, rel)));
        // A pack whose images did not move or change is not made again.
        Assert.Contains(built.Unchanged, r => r.StartsWith("packaged/assets/pack", StringComparison.Ordinal));
        AssertSameAsCleanBuild(content);
        Assert.True(BuildStamp.IsUpToDate(Options(content), out var reason), reason);
    }

    /// <summary>
    /// The first build succeeds, so its results are there to be reused by the second. In the first
    /// two cases the prefab is not edited at all, yet its reference no longer resolves; skipping
    /// unchanged files must not skip that check.
    /// </summary>
    [Theory]
    [InlineData("image removed under an unchanged template", "refers to the asset \"UI/Images/bg.png\"")]
    [InlineData("sprite removed under an unchanged template", "no sprite of that name")]
    [InlineData("image broken", "cannot be decoded")]
    [InlineData("template broken", "not valid JSON")]
    [InlineData("script broken", "lua/logic/a.lua:1:")]
    public void Files_taken_as_checked_by_the_last_build_still_meet_the_checks_of_what_changed(string change, string words)
    {
        using var content = Content();
        ContentBuild.Run(Options(content));
        switch (change)
        {
            case "image removed under an unchanged template": content.Delete("assets/UI/Images/bg.png").Delete("assets/UI/Images/bg.sheet.json"); break;
            // Only "b" is left, while Box.prefab still asks for "a".
            case "sprite removed under an unchanged template": content.Write("assets/UI/Images/bg.sheet.json", """{ "sprites": [ { "name": "b", "rect": [1, 0, 1, 2] } ] }"""); break;
            // Starts like a PNG but breaks off inside the eight-byte signature, so there is no
            // image to decode.
            case "image broken": content.Write("assets/UI/Images/bg.png", [0x89, 0x50, 0x4E, 0x47, 1, 2]); break;
            case "template broken": content.Write("assets/UI/Panels/Box/Box.prefab", "{ \"name\": "); break;
            case "script broken": content.Write("lua/logic/a.lua", "return ("); break;
        }
        var ex = Assert.Throws<ContentBuildException>(() => ContentBuild.Run(Options(content)));
        Assert.Contains(words, ex.Message);
    }

    public static TheoryData<string> Interruptions => new() { "cancelled while staging", "disk full while staging", "killed while moving files into place" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_build_stopped_part_way_leaves_the_last_outputs_usable_and_the_next_build_repairs_them(string how)
    {
        using var content = Content();
        ContentBuild.Run(Options(content));
        var before = ResourceFixtures.ReadTree(content.Output);
        content.Write("assets/Text/credits.txt", new string('e', 7000)).Write("lua/logic/a.lua", "return 3");

        using var cancel = new CancellationTokenSource();
        var options = Options(content);
        int bundles = 0;
        options.Cancellation = cancel.Token;
        // The log callback runs inside the build, which makes it the place to interrupt at a known
        // step: what it throws comes up through Run like a failure of the build's own.
        options.Log = line =>
        {
            // The counter moves only on bundle lines, so the stop comes at the third, when staging
            // is under way but not finished.
            if (line.StartsWith("  bundle", StringComparison.Ordinal) && ++bundles == 3)
            {
                // Cancelling only sets the token; the callback returns, and the build has to
                // notice the request itself.
                if (how == "cancelled while staging") cancel.Cancel();
                if (how == "disk full while staging") throw new IOException("No space left on device");
            }
            // A "wrote" line reports a file moved into place, so throwing at the first one leaves
            // the output a mix of new and old.
            if (how.StartsWith("killed", StringComparison.Ordinal) && line.StartsWith("  wrote", StringComparison.Ordinal)) throw new InvalidOperationException("killed");
        };
        // ThrowsAny accepts derived and differing types, since the three cases do not end in the
        // same exception.
        Assert.ThrowsAny<Exception>(() => ContentBuild.Run(options));

        if (how.StartsWith("killed", StringComparison.Ordinal))
        {
            // One file moved into place, then the process died: the stamp no longer calls the output current.
            Assert.False(BuildStamp.IsUpToDate(Options(content), out _));
            // A real kill also leaves its temporary files behind.
            File.WriteAllText(Path.Combine(content.Output, "server", "1.0.4", "android", "text.ab.999-1.tmp"), "half");
            File.WriteAllText(Path.Combine(content.Output, "packaged", "settings.json.999-2.tmp"), "half");
        }
        else
        {
            // Nothing in place changed while the build was staging.
            var after = ResourceFixtures.ReadTree(content.Output);
            Assert.Equal(before.Keys, after.Keys);
            foreach (var (k, v) in before) Assert.True(v.AsSpan().SequenceEqual(after[k]), k);
            Assert.DoesNotContain(Directory.EnumerateFiles(content.Output, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        }

        // No content is edited in between: the repair has to come from what the build finds in the
        // output.
        ContentBuild.Run(Options(content));
        AssertSameAsCleanBuild(content);
    }

    [Fact]
    public async Task A_builder_process_killed_while_it_builds_changes_nothing_in_place_and_the_next_build_repairs_it()
    {
        using var content = Content();
        // The fixed seed repeats the same content in each run. The 24 blocks of 1 MiB make one
        // bundle big enough that the child is still busy when the kill arrives.
        var random = new Random(5);
        var block = new byte[1 << 20];
        for (int i = 0; i < 24; i++)
        {
            random.NextBytes(block);
            content.Write($"assets/Text/bulk/f{i}.bytes", block);
        }
        const long packs = 64L << 20;
        ContentBuild.Run(Options(content, packSizeLimit: packs));
        var before = Digests(content.Output);
        content.Write("lua/logic/a.lua", "return 5").Write("assets/Text/bulk/f3.bytes", new byte[1000]);

        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kiln.ContentBuilder.dll"), "--content", content.Root, "--out", content.Output, "--signing-key", content.SigningKey })
            psi.ArgumentList.Add(a);
        using (var builder = System.Diagnostics.Process.Start(psi)!)
        {
            // Drained in the background, because a child blocks once a redirected pipe that nobody
            // reads is full.
            _ = builder.StandardError.ReadToEndAsync();
            // Killed as soon as it says it made its first bundle: the big bundle and the pack are still to come.
            string? line;
            // Ends at the first bundle line, or at null when the child closed its output without
            // printing one. The assertion below turns that second case into a failure, since there
            // would have been nothing to interrupt.
            while ((line = await builder.StandardOutput.ReadLineAsync()) is not null && !line.StartsWith("  bundle", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            builder.Kill(entireProcessTree: true);
            // Waits until the process is gone, so that it cannot touch a file while the digests
            // are taken.
            await builder.WaitForExitAsync();
        }

        Assert.Equal(before, Digests(content.Output));
        ContentBuild.Run(Options(content, packSizeLimit: packs));
        AssertSameAsCleanBuild(content, packs);
    }

    /// <summary>Every file of the output tree but the temporary ones, by its digest.</summary>
    private static SortedDictionary<string, string> Digests(string dir)
    {
        var map = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            // A killed process has no chance to clean up, so its temporary files may remain and do
            // not count as a change in place.
            if (f.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            using var stream = File.OpenRead(f);
            map[Path.GetRelativePath(dir, f).Replace('\\', '/')] = Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        return map;
    }

    [Fact]
    public void A_live_reload_build_leaves_the_packaged_tree_for_the_next_whole_build()
    {
        using var content = Content();
        ContentBuild.Run(Options(content));
        var packaged = Path.Combine(content.Output, "packaged");
        // Equal maps later mean that no packaged file was added, removed or rewritten.
        var before = Times(packaged);
        content.Write("lua/logic/a.lua", "return 4");

        var reload = Options(content);
        reload.SkipPackaged = true;
        var built = ContentBuild.Run(reload);
        Assert.DoesNotContain(built.Written, r => r.StartsWith("packaged/", StringComparison.Ordinal));
        Assert.Equal(before, Times(packaged));
        // The same output gets two answers, because the stamp is judged against the options:
        // current for a reload, out of date for a build that wants the packaged tree.
        Assert.True(BuildStamp.IsUpToDate(reload, out var reason), reason);
        Assert.False(BuildStamp.IsUpToDate(Options(content), out reason));
        Assert.Equal("the packaged tree was left for a later build", reason);

        // Nothing was edited since the reload, so the server files must be reused and only the
        // packaged side caught up.
        var whole = ContentBuild.Run(Options(content));
        Assert.Contains(whole.Written, r => r.StartsWith("packaged/assets/", StringComparison.Ordinal));
        Assert.DoesNotContain(whole.Written, r => r.StartsWith("server/", StringComparison.Ordinal));
        AssertSameAsCleanBuild(content);
        Assert.True(BuildStamp.IsUpToDate(Options(content), out reason), reason);
    }

    /// <summary>
    /// The lengths lie around the 16-byte block and well beyond it. PKCS7 adds 1 to 16 bytes, so 0
    /// and 15 both give 16, while 16 gives 32 and 131079 gives 131088.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(65536)]
    [InlineData(65536 * 2 + 7)]
    public void A_file_streamed_through_the_cipher_is_the_same_image_as_encrypted_whole(int length)
    {
        var plain = RandomNumberGenerator.GetBytes(length);
        using var aes = Kiln.Shell.Resources.AesTool.CreateAes(ResourceFixtures.Key);
        using var output = new MemoryStream();
        PackedTree.EncryptImage(aes, new MemoryStream(plain), length, output, "f");
        Assert.Equal(aes.EncryptEcb(plain, PaddingMode.PKCS7), output.ToArray());
        Assert.Equal(PackedTree.ImageLength(length), output.Length);
        // A stream one byte shorter than the declared length must throw instead of yielding a
        // shorter image.
        Assert.Throws<InvalidDataException>(() => PackedTree.EncryptImage(aes, new MemoryStream(plain), length + 1, new MemoryStream(), "f"));
    }
}
