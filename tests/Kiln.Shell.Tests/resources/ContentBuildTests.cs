/*
 * Runs the content builder on the sample content and on small made-up content, then checks the
 * server tree, the packaged tree and the errors. Most tests call the build in process, while the
 * command line is tested by starting the tool as a separate process. The sample is built once and
 * shared by the tests of the class, so they only read it; tests that change input use content from
 * Small, and other output goes to a temporary directory. Trees are compared as maps from relative
 * path to bytes.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Kiln.ContentBuilder;
using Kiln.Engine.Assets;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class ContentBuildTests : IDisposable, IClassFixture<BuiltSample>
{
    private readonly BuiltSample _sample;
    private readonly string _dir = ResourceFixtures.NewTempDir("build");

    public ContentBuildTests(BuiltSample sample)
    {
        _sample = sample;
    }

    public void Dispose() => ResourceFixtures.DeleteDir(_dir);

    /// <summary>
    /// The smallest content that gives an image, a text, a sound and two scripts. The image is 2 by
    /// 2 pixels, which the bad-input cases rely on, and the caller disposes the result.
    /// </summary>
    private static TestContent Small() => new TestContent()
        .Write("assets/UI/Images/bg.png", PngEncoder.Encode(2, 2, new byte[16]))
        .Write("assets/Text/credits.txt", "v1")
        .Write("assets/Audio/click.wav", File.ReadAllBytes(Path.Combine(ResourceFixtures.SampleContent, "assets", "Audio", "Sound", "click.wav")))
        .Write("lua/main.lua", "print('main')")
        .Write("lua/database/item.lua", "return {}");

    [Fact]
    public void The_sample_builds_the_server_tree_and_the_packaged_tree()
    {
        var server = ResourceFixtures.ReadTree(_sample.Result.ServerDirectory);
        // Without a public address both address entries stay empty.
        Assert.Equal("ASSET#\nDATA#\nLOGGER#1\nDEBUG#0\n", Encoding.UTF8.GetString(server["config.txt"]));
        Assert.Contains("android/index.ab", server.Keys);
        Assert.Contains("android/assetconfig.ab", server.Keys);
        Assert.Contains("android/luaconfig.ab", server.Keys);
        Assert.Contains("android/lua32_logic.ab", server.Keys);
        Assert.Contains("android/lua64_main.lua.ab", server.Keys);
        Assert.Contains("data/lua64_database_item.lua.bytes", server.Keys);
        Assert.Contains("data/lua32_database_item.lua.bytes", server.Keys);

        foreach (var (folder, list) in new[] { ("android", "version.txt"), ("data", "xversion.txt") })
        {
            var lines = Encoding.UTF8.GetString(server[$"{folder}/{list}"]).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A list names the other files of its folder but neither itself nor its signature. The
            // names are then compared in order, so the list has to be sorted as the tree is.
            var files = server.Keys.Where(k => k.StartsWith(folder + "/") && k != $"{folder}/{list}" && k != $"{folder}/{list}.sig").Select(k => k[(folder.Length + 1)..]).ToList();
            Assert.Equal(files, lines.Select(l => l.Split('|')[0]));
            foreach (var line in lines)
            {
                // Each line is name|MD5 in lower-case hex|length in bytes, checked against the
                // file that was actually published.
                var f = line.Split('|');
                var bytes = server[$"{folder}/{f[0]}"];
                Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), f[1]);
                Assert.Equal(bytes.Length.ToString(), f[2]);
            }
        }

        var map = AssetMap.Load(_sample.PackagedAssetsDir, ResourceFixtures.Cipher);
        // The packaged map has no folders: android/index.ab becomes index.ab. Signatures and
        // config.txt are not packed, and the names are sorted again because dropping the folder
        // changes their order.
        var flat = server.Keys.Where(k => k != "config.txt" && !k.EndsWith(".sig", StringComparison.Ordinal)).Select(k => k[(k.IndexOf('/') + 1)..]).Order(StringComparer.Ordinal);
        Assert.Equal(flat, map.Select(e => e.Name));
        var settings = ProductSettings.Load(Path.Combine(_sample.Output, "packaged", "settings.json"));
        Assert.Equal(ResourceFixtures.Key, settings.KEY);
    }

    [Fact]
    public void A_rebuild_of_unchanged_input_writes_nothing_and_two_builds_are_identical()
    {
        using var content = Small();
        var first = content.Build();
        Assert.NotEmpty(first.Written);
        var before = ResourceFixtures.ReadTree(content.Output);
        // Write times are kept as well as contents, since a file rewritten with the same bytes
        // would pass a comparison of contents.
        var times = Directory.EnumerateFiles(content.Output, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var second = content.Build();
        Assert.Empty(second.Written);
        Assert.Empty(second.Removed);
        // Unchanged has to list the whole output, not only the bundles.
        Assert.Equal(before.Keys, second.Unchanged);
        Assert.All(times, t => Assert.Equal(t.Value, File.GetLastWriteTimeUtc(t.Key)));

        // The same signing key is used because the signature files are compared byte for byte too.
        var elsewhere = ContentBuild.Run(new ContentBuildOptions { ContentDirectory = content.Root, OutputDirectory = Path.Combine(_dir, "other"), SigningKeyFile = content.SigningKey });
        var other = ResourceFixtures.ReadTree(Path.Combine(_dir, "other"));
        Assert.Equal(before.Keys, other.Keys);
        foreach (var (k, v) in before) Assert.True(v.AsSpan().SequenceEqual(other[k]), k);
        Assert.Equal(first.Bundles, elsewhere.Bundles);
    }

    [Fact]
    public void Only_what_changed_is_rewritten_and_what_went_away_is_removed()
    {
        using var content = Small();
        content.Build();
        // Same length: the images keep their places, so the asset map stays as it is.
        content.Write("assets/Text/credits.txt", "v2");
        var changed = content.Build();
        // One changed text travels through the output: text.ab holds it, version.txt holds the new
        // MD5 of text.ab, the signature covers version.txt, and pack0.bin carries the packed
        // copies. The other files must stay untouched.
        Assert.Equal(["packaged/assets/pack0.bin", "server/1.0.4/android/text.ab", "server/1.0.4/android/version.txt", "server/1.0.4/android/version.txt.sig"], changed.Written);

        content.Delete("assets/Audio/click.wav");
        var removed = content.Build();
        Assert.Equal(["server/1.0.4/android/audio.ab"], removed.Removed);
        Assert.False(File.Exists(Path.Combine(content.Output, "server", "1.0.4", "android", "audio.ab")));
        // No temporary file may remain after builds that wrote and removed files.
        Assert.DoesNotContain(Directory.EnumerateFiles(content.Output, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp"));
    }

    /// <summary>
    /// The first value selects a case in the switch of the test below, and the error must contain
    /// each of the words. A row without a matching case would build cleanly and fail the test for
    /// want of an exception.
    /// </summary>
    public static TheoryData<string, string[]> BadInputs => new()
    {
        { "no config key", ["assets/Sound/click.wav", "no asset config key \"Sound\""] },
        { "duplicate name", ["assets/UI/Images/bg.txt", "ui_images.ab", "'bg'", "assets/UI/Images/bg.png"] },
        { "unreadable image", ["assets/UI/Images/broken.png", "cannot be decoded"] },
        { "missing reference", ["assets/UI/Panels/P.prefab", "UI/Images/none.png"] },
        { "missing sprite", ["assets/UI/Panels/P.prefab", "icon_9"] },
        { "sprite outside its image", ["assets/UI/Images/bg.sheet.json", "sprites[0] 'big'", "does not lie inside"] },
        { "sheet without image", ["assets/UI/Images/lost.sheet.json", "no image"] },
        { "bad template", ["assets/UI/Panels/P.prefab", "not valid JSON"] },
        { "script without bundle name", ["lua/logic/login.lua", "Lua32/logic/login"] },
        { "bad asset config", ["assetconfig.txt", "line 2"] },
        { "reserved bundle name", ["assets/Lua/x.txt", "'lua.ab'"] },
        { "no pass phrase", ["settings.json", "KEY"] },
        { "name that no version file can hold", ["assets/Odd/a|b.txt", "'odd_a|b.ab'"] },
        { "tile map with a tile its sheet lacks", ["assets/UI/Images/town.tilemap", "\"wall\" of \"UI/Images/bg.png\""] },
        { "tile map with a short row", ["assets/UI/Images/town.tilemap", "layer 'ground'.rows[0]", "expected 2 characters"] },
        { "skeletal atlas region outside its image", ["assets/UI/Images/w_tex.json", "SubTexture[0]", "does not lie inside"] },
        { "message description without bundle name", ["proto/a.proto", "'Proto/a.pb'"] },
        { "message description that does not compile", ["proto/bad.proto", "the protobuf compiler failed", "bad.proto:1"] },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_fails_with_the_file_and_writes_nothing(string bad, string[] words)
    {
        using var content = Small();
        switch (bad)
        {
            case "no config key": content.Write("assets/Sound/click.wav", [0]); break;
            // bg.txt and bg.png lose their extensions and would both be the asset bg in
            // ui_images.ab.
            case "duplicate name": content.Write("assets/UI/Images/bg.txt", "text named bg"); break;
            case "unreadable image": content.Write("assets/UI/Images/broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2]); break;
            case "missing reference": content.Write("assets/UI/Panels/P.prefab", """{ "name": "P", "components": [ { "type": "Image", "Sprite": { "asset": "UI/Images/none.png" } } ] }"""); break;
            case "missing sprite": content.Write("assets/UI/Panels/P.prefab", """{ "name": "P", "components": [ { "type": "Image", "Sprite": { "asset": "UI/Images/bg.png", "sub": "icon_9" } } ] }"""); break;
            // The sprite is 4 by 4 in an image of 2 by 2.
            case "sprite outside its image": content.Write("assets/UI/Images/bg.sheet.json", """{ "sprites": [ { "name": "big", "rect": [0, 0, 4, 4] } ] }"""); break;
            case "sheet without image": content.Write("assets/UI/Images/lost.sheet.json", "{}"); break;
            case "bad template": content.Write("assets/UI/Panels/P.prefab", "{ \"name\": "); break;
            // This config has no keys for Lua32 and Lua64, so the script has no bundle to go into.
            case "script without bundle name": content.Write("assetconfig.txt", "UI/Images|1\nText|1\nAudio|1").Write("lua/logic/login.lua", "return {}"); break;
            case "bad asset config": content.Write("assetconfig.txt", "UI/Images|1\nText"); break;
            // "Lua|1" turns assets/Lua into lua.ab, a name the builder keeps for itself.
            case "reserved bundle name": content.Write("assetconfig.txt", "UI/Images|1\nText|1\nAudio|1\nLua|1\nLua32|3\nLua64|3").Write("assets/Lua/x.txt", "x"); break;
            case "no pass phrase": content.Write("settings.json", "{ \"AppID\": \"x\" }"); break;
            case "tile map with a tile its sheet lacks":
                // bg.png has no sheet here, so its only sprite is bg and the tile "wall" cannot be
                // found.
                content.Write("assets/UI/Images/town.tilemap", """{ "sheet": "UI/Images/bg.png", "tiles": ["bg", "wall"], "width": 2, "height": 1, "layers": [ { "name": "ground", "data": [1, 2] } ] }""");
                break;
            case "tile map with a short row":
                // The map is two tiles wide, but its only row has one character.
                content.Write("assets/UI/Images/town.tilemap", """{ "sheet": "UI/Images/bg.png", "tiles": ["bg"], "width": 2, "height": 1, "layers": [ { "name": "ground", "legend": { "g": "bg" }, "rows": ["g"] } ] }""");
                break;
            case "skeletal atlas region outside its image":
                // The region is 4 pixels wide in an image 2 pixels wide.
                content.Write("assets/UI/Images/w_tex.png", PngEncoder.Encode(2, 2, new byte[16]))
                    .Write("assets/UI/Images/w_tex.json", """{ "SubTexture": [ { "name": "blade", "x": 0, "y": 0, "width": 4, "height": 2 } ] }""");
                break;
            case "message description without bundle name": content.Write("proto/a.proto", "syntax = \"proto3\"; message A { int32 x = 1; }"); break;
            case "message description that does not compile":
                // The Proto key is needed here: without it the build would complain about the
                // missing bundle name, as in the case above, rather than about the nameless
                // message.
                content.Write("assetconfig.txt", "UI/Images|1\nText|1\nAudio|1\nProto|1\nLua32|3\nLua64|3").Write("proto/bad.proto", "syntax = \"proto3\"; message { }");
                break;
            // "Odd|2" takes the file name into the bundle name, giving odd_a|b.ab. The bar
            // separates the fields of a version file, so such a name could not be read back.
            case "name that no version file can hold": content.Write("assetconfig.txt", "UI/Images|1\nText|1\nAudio|1\nOdd|2\nLua32|3\nLua64|3").Write("assets/Odd/a|b.txt", "x"); break;
        }

        var ex = Assert.Throws<ContentBuildException>(() => content.Build());
        foreach (var w in words) Assert.Contains(w, ex.Message);
        // The output directory must not even exist, so the input has to be checked before anything
        // is written.
        Assert.False(Directory.Exists(content.Output));
    }

    [Fact]
    public void Every_problem_is_reported_at_once()
    {
        using var content = Small();
        content.Write("assets/Sound/a.wav", [0]).Write("assets/Sound/b.wav", [0]);
        var ex = Assert.Throws<ContentBuildException>(() => content.Build());
        // Two files without a config key give two problems, so the build must not stop at the
        // first.
        Assert.Equal(2, ex.Problems.Count);
    }

    [Fact]
    public void A_pass_phrase_given_on_the_command_line_wins_and_goes_into_the_packaged_settings()
    {
        using var content = Small();
        var built = content.Build(key: "another pass phrase");
        Assert.Equal("another pass phrase", ProductSettings.Load(Path.Combine(content.Output, "packaged", "settings.json")).KEY);
        Assert.NotEmpty(AssetMap.Load(built.PackagedAssetsDirectory, new ResourceCipher("another pass phrase")));
        // The map opens with the given pass phrase just above, and the one from the settings must
        // fail, which proves that the new phrase really encrypted it.
        Assert.ThrowsAny<CryptographicException>(() => AssetMap.Load(built.PackagedAssetsDirectory, ResourceFixtures.Cipher));
    }

    [Fact]
    public void Packs_stay_under_their_size_limit_and_still_unpack_to_the_server_tree()
    {
        var output = Path.Combine(_dir, "capped");
        var built = ContentBuild.Run(new ContentBuildOptions { ContentDirectory = ResourceFixtures.SampleContent, OutputDirectory = output, PackSizeLimit = 2048 });
        var packs = Directory.GetFiles(built.PackagedAssetsDirectory, "pack*.bin");
        // Makes sure the small limit really split the content, as the size check below would prove
        // little with a single pack.
        Assert.True(packs.Length > 3);
        // Only an image larger than the limit gets a pack of its own above it.
        Assert.All(packs, p => Assert.True(new FileInfo(p).Length <= 2048 || AssetMap.Load(built.PackagedAssetsDirectory, ResourceFixtures.Cipher).Count(e => e.Pack == Path.GetFileName(p)) == 1));

        var cache = Path.Combine(_dir, "cache");
        Assert.Empty(PackUnpacker.Unpack(built.PackagedAssetsDirectory, cache, ResourceFixtures.Cipher, false));
        // Unpacking the many small packs must give the same cache tree as the sample built with
        // the default limit, so where packs are cut has no effect on the result.
        var expected = _sample.CacheTree64();
        var actual = ResourceFixtures.ReadTree(cache);
        Assert.Equal(expected.Keys, actual.Keys);
        foreach (var (k, v) in expected) Assert.True(v.AsSpan().SequenceEqual(actual[k]), k);
    }

    /// <summary>
    /// Exit code 0 is for help, 2 for options that cannot be understood and 1 for a build that was
    /// started and failed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "--content DIR")]
    [InlineData(new[] { "--frobnicate" }, 2, "Unknown option")]
    [InlineData(new[] { "--pack-size", "0" }, 2, "--pack-size")]
    [InlineData(new[] { "--content", "no-such-folder" }, 1, "Content build failed: The content folder")]
    [InlineData(new[] { "--public-url", "ftp://cdn.example/" }, 1, "is not an absolute http:// or https:// address")]
    public async Task The_command_line_exits_with_a_clear_message(string[] args, int code, string words)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kiln.ContentBuilder.dll");
        // The working directory is the test's own temporary folder, so the relative
        // "no-such-folder" is certain to be missing.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Waiting for the exit first could hang once
        // the output fills a pipe that nobody empties.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A tool that hangs makes the test fail after a minute instead of blocking the run.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(patience.Token);
        Assert.Equal(code, p.ExitCode);
        Assert.Contains(words, await stdout + await stderr);
    }

    /// <summary>
    /// A missing final slash is added before the version, and an existing one is not doubled.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/game", "https://cdn.example.com/game/1.0.4/")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/1.0.4/")]
    public void A_public_address_points_config_at_the_published_tree(string address, string asset)
    {
        var text = ServerConfigFile.Format(address, "1.0.4");
        // The data address is the asset address with data/ appended.
        Assert.Equal($"ASSET#{asset}\nDATA#{asset}data/\nLOGGER#1\nDEBUG#0\n", text);
        Assert.Equal("ASSET#\nDATA#\nLOGGER#1\nDEBUG#0\n", ServerConfigFile.Format(null, "1.0.4"));
    }

    /// <summary>
    /// Each address breaks one rule: no scheme, a fragment, a line break that would smuggle in a
    /// second entry, a space, a query, and a user name. The "#" is also what separates name and
    /// value in the config.
    /// </summary>
    [Theory]
    [InlineData("cdn.example.com/game")]
    [InlineData("https://cdn.example.com/#x")]
    [InlineData("https://cdn.example.com/a\nDEBUG#1")]
    [InlineData("https://cdn.example.com/a b")]
    [InlineData("https://cdn.example.com/?v=1")]
    [InlineData("https://user@cdn.example.com/")]
    public void A_public_address_that_config_cannot_carry_is_refused(string address)
    {
        var ex = Assert.Throws<ContentBuildException>(() => ServerConfigFile.Format(address, "1.0.4"));
        Assert.Contains("public address", ex.Message);
    }
}
