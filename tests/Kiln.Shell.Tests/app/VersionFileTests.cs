/*
 * Calls the static helpers of GameManager directly, without a server or a running update: the name
 * filter, the list decoder, the cache comparison and the progress fraction. A ShellWorld is made
 * for each test and disposed after it, and it supplies the cache folder that the comparison reads.
 */
using Kiln.Shell.App;

namespace Kiln.Shell.Tests.App;

public sealed class VersionFileTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public VersionFileTests() => AppConst.AppVersion = "1.0.4";

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("lua32_main.ab", true)]
    [InlineData("lua64_main.ab", false)]
    [InlineData("luaconfig.ab", false)]
    [InlineData("lua_other.ab", true)]
    [InlineData("ui_panels.ab", false)]
    public void Script_bundles_of_the_other_word_size_are_filtered_on_a_64_bit_process(string name, bool skipped)
    {
        // The expected values hold for a 64-bit process only, so another host fails here with a
        // clear cause.
        Assert.True(Environment.Is64BitProcess);
        Assert.Equal(skipped, GameManager.FilterAssetBundle(name));
    }

    [Fact]
    public void Version_lines_decode_with_short_lines_ignored_and_unusable_sizes_left_out()
    {
        var d = new Dictionary<string, string>();
        var s = new Dictionary<string, ulong>();
        // "short" has no digest and is dropped, the fourth field of c.ab is ignored, and the
        // second a.ab does not replace the first. b.ab has no size and -3 does not fit a ulong, so
        // both keep a digest but get no size.
        GameManager.DecodeVersionFile("a.ab|aa|10\r\nb.ab|bb\nshort\n\nc.ab|cc|5|extra\na.ab|zz|1\nd.ab|dd|-3", d, s);
        Assert.Equal(new Dictionary<string, string> { ["a.ab"] = "aa", ["b.ab"] = "bb", ["c.ab"] = "cc", ["d.ab"] = "dd" }, d);
        Assert.Equal(new Dictionary<string, ulong> { ["a.ab"] = 10, ["c.ab"] = 5 }, s);
    }

    [Fact]
    public void A_cache_file_whose_digest_matches_is_kept_even_without_a_local_list()
    {
        Directory.CreateDirectory(AppConst.CachePath);
        File.WriteAllText(AppConst.CachePath + "a.ab", "abc");
        File.WriteAllText(AppConst.CachePath + "b.ab", "stale");
        // The digest is the MD5 of "abc": a.ab matches it, b.ab differs and c.ab does not exist,
        // which leaves the last two to fetch.
        var remote = new Dictionary<string, string>
        {
            ["a.ab"] = "900150983cd24fb0d6963f7d28e17f72",
            ["b.ab"] = "900150983cd24fb0d6963f7d28e17f72",
            ["c.ab"] = "900150983cd24fb0d6963f7d28e17f72",
        };
        var result = new List<string>();
        GameManager.CompareVersionFile(new Dictionary<string, string>(), null, remote, result);
        Assert.Equal(["b.ab", "c.ab"], result);
    }

    /// <summary>
    /// A total of zero gives 1 instead of a division by zero, and 150 of 100 is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(0L, 0UL, 1f)]
    [InlineData(50L, 100UL, 0.5f)]
    [InlineData(150L, 100UL, 1f)]
    public void Progress_is_always_a_number(long bytes, ulong total, float expected) => Assert.Equal(expected, GameManager.Fraction(bytes, total));
}
