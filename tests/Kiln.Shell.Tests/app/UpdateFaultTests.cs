/*
 * Each test builds an UpdateFixture, spoils one thing on the server, in the packaged tree or among
 * the local files, and then steps frames until the startup marker or a frame limit. The spoiling
 * is done between CreateAsync and RunUntilStartup, because the stepped frames carry the update
 * forward. Results are read from the cache folder, the server's request counts, the recorded
 * loading views and the log. The request counts matter as much as the files: they tell a file that
 * was kept from one that was fetched once or fetched again.
 */
using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Shell.Resources;
using Kiln.Shell.Tests.Resources;

namespace Kiln.Shell.Tests.App;

/// <summary>Faults of the update found from outside: odd lists, blocked folders, damaged packs, held files, huge sizes.</summary>
public sealed class UpdateFaultTests
{
    private static string ServerList(UpdateFixture fx) => Path.Combine(fx.ServerRoot, "1.0.4", "android", "version.txt");

    /// <summary>
    /// Compares the cache with the bytes the fixture generated in memory, not with the server's
    /// files, so a test may alter the server and still be checked against the right content.
    /// </summary>
    private static void AssertCached(UpdateFixture fx)
    {
        foreach (var (name, bytes) in fx.Files.Concat(fx.DataFiles))
        {
            // Files for the other word size are not expected in the cache, since a 64-bit process
            // filters them out.
            if (name.StartsWith("lua32", StringComparison.Ordinal)) continue;
            Assert.True(File.Exists(fx.CachePath + name), name + " is missing");
            Assert.Equal(UpdateFixture.Md5(bytes), UpdateFixture.Md5(File.ReadAllBytes(fx.CachePath + name)));
        }
    }

    [Fact]
    public async Task Lines_without_a_usable_size_are_fetched_and_checked_by_their_digest()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        // ReadAllLines has finished with the file before the lazy Select runs, so the same path
        // can be written while Join pulls the lines.
        var lines = File.ReadAllLines(ServerList(fx)).Select(l =>
        {
            var f = l.Split('|');
            // One line loses its size field and one gets a size that is not a number. Both keep
            // their digest, which is then the only thing left to check the download by.
            return f[0] switch
            {
                "a.ab" => $"{f[0]}|{f[1]}",
                "ui/panel.ab" => $"{f[0]}|{f[1]}|3 KB",
                _ => l,
            };
        });
        File.WriteAllText(ServerList(fx), string.Join("\n", lines) + "\n");
        Assert.True(fx.RunUntilStartup());
        AssertCached(fx);
        // One request means the first download was accepted; a rejected one would have been asked
        // for again.
        Assert.Equal(1, fx.Faults.Hits("/1.0.4/android/a.ab"));
    }

    [Fact]
    public async Task A_download_folder_that_cannot_be_made_is_a_failed_attempt_and_never_success()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        // Without its trailing slash the folder's path can be used as a file name, and a file
        // there keeps the folder from being created.
        var blocker = GameManager.DownloadTempPath.TrimEnd('/');
        Directory.CreateDirectory(Path.GetDirectoryName(blocker)!);
        File.WriteAllText(blocker, "a file where the folder should be");
        Assert.False(fx.RunUntilStartup(maxFrames: 300));
        // Neither list may reach the cache while the files it names could not be fetched.
        Assert.False(File.Exists(fx.CachePath + "version.txt"));
        Assert.False(File.Exists(fx.CachePath + "xversion.txt"));
        Assert.Contains(fx.Views, v => v.Label.StartsWith(GameManager.LANG[9], StringComparison.Ordinal) && v.Progress == 0);

        // The same world goes on without a relaunch, so the update must recover by its own retries
        // once the path is free.
        File.Delete(blocker);
        Assert.True(fx.RunUntilStartup());
        AssertCached(fx);
    }

    [Fact]
    public async Task A_cache_file_held_open_by_another_process_is_fetched_again_and_the_update_goes_on()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        Assert.True(fx.RunUntilStartup());
        // With the local list gone and a.ab stale, the second launch has to judge the cached files
        // by their digests.
        File.Delete(fx.CachePath + "version.txt");
        File.WriteAllText(fx.CachePath + "a.ab", "stale");
        using (new FileStream(fx.CachePath + "a.ab", FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Proves that the exclusive handle really blocks reading on this platform; otherwise
            // the test would pass without meeting the fault.
            Assert.Throws<IOException>(() => File.ReadAllBytes(fx.CachePath + "a.ab"));
            fx.Relaunch();
            Assert.True(fx.RunUntilStartup());
        }
        // Checked after the handle is released, because AssertCached reads a.ab itself.
        AssertCached(fx);
        // One request from the first launch and one from the second; the server and its counts
        // outlive Relaunch.
        Assert.Equal(2, fx.Faults.Hits("/1.0.4/android/a.ab"));
    }

    [Fact]
    public async Task Huge_sizes_never_wrap_the_total_into_a_finished_bar()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        // Half of the ulong range: two such sizes add up to 2^64, which wraps to 0 in unchecked
        // arithmetic.
        var half = (1UL << 63).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The "is var f" part always matches and only names the split array; the name test after
        // it picks the two lines to change.
        var lines = File.ReadAllLines(ServerList(fx)).Select(l => l.Split('|') is var f && f[0] is "a.ab" or "big.ab" ? $"{f[0]}|{f[1]}|{half}" : l);
        File.WriteAllText(ServerList(fx), string.Join("\n", lines) + "\n");
        using var log = new LogCapture();
        Assert.False(fx.RunUntilStartup(maxFrames: 200));
        Assert.DoesNotContain("Total Download Bytes: 0 KB...", log.Texts);
        // About 200 KB of real data against a total near 2^64 must leave the bar at practically
        // zero.
        Assert.All(fx.Views.Where(v => v.Label == GameManager.LANG[8]), v => Assert.InRange(v.Progress, 0f, 0.01f));
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_damaged_packaged_entry_is_fetched_and_the_unpacking_is_not_repeated()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        // The packaged tree holds the same files as the server; one byte in the middle of big.ab's image
        // changes, far from its last block, so the cipher's padding check cannot notice.
        var assets = AppConst.AssetsPath;
        var packed = fx.Files.Where(f => !f.Key.StartsWith("lua32", StringComparison.Ordinal)).Select(f => (f.Key, f.Value)).ToList();
        packed.Add(("version.txt", File.ReadAllBytes(ServerList(fx))));
        packed.Add(("xversion.txt", File.ReadAllBytes(Path.Combine(fx.ServerRoot, "1.0.4", "data", "xversion.txt"))));
        foreach (var (name, bytes) in fx.DataFiles) packed.Add((name, bytes));
        ResourceFixtures.WritePacked(assets, packed, key: AppConst.KEY);
        // The map tells which pack holds big.ab and at what offset, so the damage hits this entry
        // and no other.
        var map = AssetMap.Load(assets, ProductSettings.Current.Cipher).Single(e => e.Name == "big.ab");
        var pack = Path.Combine(assets, map.Pack);
        var image = File.ReadAllBytes(pack);
        image[map.Offset + map.Length / 2] ^= 0x55;
        File.WriteAllBytes(pack, image);
        // The fixture marks the packaged resources as unpacked; removing the mark makes this run
        // unpack them first.
        Preferences.DeleteKey("Version");

        using var log = new LogCapture();
        Assert.True(fx.RunUntilStartup());
        Assert.Contains(log.Errors, e => e.Contains("'big.ab'", StringComparison.Ordinal) && e.Contains("damaged", StringComparison.Ordinal));
        AssertCached(fx);
        Assert.Equal(1, fx.Faults.Hits("/1.0.4/android/big.ab"));
        Assert.Equal(0, fx.Faults.Hits("/1.0.4/android/a.ab")); // unpacked whole: kept
        // What the unpacking kept is verified, so the next start does not unpack (and refetch) again.
        Assert.Equal(UpdateFixture.Version, Preferences.GetString("Version"));
    }

    [Fact]
    public async Task A_configuration_without_DEBUG_selects_packaged_mode_and_checks_no_version()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        // The same configuration as the fixture's, but without its DEBUG line.
        File.WriteAllText(Path.Combine(fx.ServerRoot, "1.0.4", "config.txt"), "ASSET#\nLOGGER#1\n");
        Assert.True(fx.RunUntilStartup());
        Assert.True(AppConst.IsDebug);
        Assert.Equal(0, fx.Faults.Hits("/1.0.4/android/version.txt"));
        Assert.DoesNotContain(fx.Views, v => v.Label == GameManager.LANG[4]);
    }
}
