/*
 * Plays the whole update sequence against a content server that can inject faults, and checks the
 * cache it leaves and the progress it shows. UpdateFixture owns the server, the world and the
 * record of views; stepping its world drives GameManager until start-up is sent. The check itself
 * runs off the frame loop, so the tests wait in real time between frames. Relaunch starts the
 * client again over the same data folder, which is how resuming and unchanged files are tested.
 */
using Kiln.Shell.App;

namespace Kiln.Shell.Tests.App;

public sealed class GameManagerUpdateTests
{
    /// <summary>
    /// Compares both ways: every served file must be in the cache with the right digest, and
    /// nothing may be there that was not served, apart from the two lists.
    /// </summary>
    private static void AssertCacheMatches(UpdateFixture fx)
    {
        foreach (var (name, bytes) in fx.Files.Concat(fx.DataFiles))
        {
            var path = fx.CachePath + name;
            // Files for 32-bit Lua are on the server but are skipped by the client, so here their
            // absence is the right result.
            if (name.StartsWith("lua32", StringComparison.Ordinal))
            {
                Assert.False(File.Exists(path), name + " must not be fetched by a 64-bit process");
                continue;
            }
            Assert.True(File.Exists(path), name + " is missing");
            Assert.Equal(UpdateFixture.Md5(bytes), UpdateFixture.Md5(File.ReadAllBytes(path)));
        }
        // Relative paths get forward slashes so that they match the list names on Windows as well.
        var unexpected = Directory.GetFiles(fx.CachePath, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(fx.CachePath, p).Replace('\\', '/'))
            .Where(n => n is not ("version.txt" or "xversion.txt") && !fx.Files.ContainsKey(n) && !fx.DataFiles.ContainsKey(n));
        Assert.Empty(unexpected);
    }

    [Fact]
    public async Task A_fresh_cache_is_filled_and_the_stages_show_in_order()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        Assert.True(fx.RunUntilStartup());
        AssertCacheMatches(fx);
        Assert.True(File.Exists(fx.CachePath + "version.txt"));
        var labels = fx.Views.Select(v => v.Label).Distinct().ToList();
        // Distinct keeps first appearances, so this fixes both which stages show and their order.
        // Retry or error labels would appear as extra entries and fail the check.
        Assert.Equal([GameManager.LANG[0], GameManager.LANG[4], GameManager.LANG[6], GameManager.LANG[8], GameManager.LANG[10], GameManager.LANG[12]], labels);
        var progress = fx.Views.Where(v => v.Label == GameManager.LANG[8] || v.Label == GameManager.LANG[10]).Select(v => v.Progress).ToList();
        // Progress equal to its own sorted copy means it never steps back, also across the change
        // from one stage label to the next.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1], 3);
        // One check: the one that starts as the configuration arrives is the one the sequence watches.
        Assert.Equal(1, fx.Faults.Hits("/1.0.4/android/version.txt"));
        Assert.Equal(1, fx.Faults.Hits("/1.0.4/data/xversion.txt"));

        // A second launch finds everything current and fetches nothing.
        fx.Relaunch();
        Assert.True(fx.RunUntilStartup());
        Assert.DoesNotContain(fx.Views, v => v.Label == GameManager.LANG[8]);
        // Still the one hit from the first launch, so the second took the file from the cache.
        Assert.Equal(1, fx.Faults.Hits("/1.0.4/android/big.ab"));
    }

    [Fact]
    public async Task The_whole_check_runs_between_two_frames_without_waiting_for_any()
    {
        // Lists, scans, downloads of both lists and the list writes all happen while no frame runs (the check
        // starts as soon as the configuration arrives, between two frames); the frame after that applies the outcome.
        await using var fx = await UpdateFixture.CreateAsync();
        GameManager? game = null;
        // Steps frames only until the check is running. The short spin after each one lets the
        // configuration arrive and start the check before another frame goes by.
        for (int i = 0; i < 3000 && game?.IsChecking != true && !fx.StartupSent; i++)
        {
            fx.World.Step();
            game = AppFacade.Instance.GetManager<GameManager>();
            SpinWait.SpinUntil(() => game?.IsChecking == true, 20);
        }
        Assert.True(game?.IsChecking);
        // From here no frame is stepped, so whatever the check finishes it does without help from
        // the frame loop.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (game!.IsChecking && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.False(game.IsChecking);
        Assert.True(File.Exists(fx.CachePath + "version.txt"));
        Assert.True(File.Exists(fx.CachePath + "xversion.txt"));
        AssertCacheMatches(fx);
        // The files are complete but the outcome waits for a frame; start-up must not be sent from
        // the check's own thread.
        Assert.False(fx.StartupSent);
        fx.World.Step();
        Assert.True(fx.StartupSent);
        // What the check reported meanwhile is all shown, in order, on that frame.
        var labels = fx.Views.Select(v => v.Label).Distinct().ToList();
        Assert.Equal([GameManager.LANG[0], GameManager.LANG[4], GameManager.LANG[6], GameManager.LANG[8], GameManager.LANG[10], GameManager.LANG[12]], labels);
        Assert.Equal(1f, fx.Views.Last(v => v.Label == GameManager.LANG[10]).Progress, 3);
    }

    /// <summary>
    /// Each entry pairs a name for the failure message with an action that arms one fault on a
    /// given path.
    /// </summary>
    public static TheoryData<string, Action<Kiln.ContentServer.Faults.FaultInjector, string>> Faults => new()
    {
        { "HTTP 500", (f, p) => f.FailWith(p, 500, 2) },
        { "dropped mid-body", (f, p) => f.DropAfter(p, 1000, 2) },
        { "wrong bytes", (f, p) => f.WrongBytes(p, 2) },
        { "short body", (f, p) => f.ShortBody(p, 1000, 2) },
        { "stalled", (f, p) => f.Stall(p, TimeSpan.FromSeconds(5), 1) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failing_file_is_retried_shown_counted_once_and_never_left_partial(string fault, Action<Kiln.ContentServer.Faults.FaultInjector, string> arrange)
    {
        await using var fx = await UpdateFixture.CreateAsync();
        arrange(fx.Faults, "/1.0.4/android/big.ab");
        Assert.True(fx.RunUntilStartup(), fault + ": the update did not finish");
        AssertCacheMatches(fx);
        // The retry label names the file and goes with progress 0.
        Assert.Contains(fx.Views, v => v.Label == GameManager.LANG[9] + "big.ab" && v.Progress == 0);
        var progress = fx.Views.Where(v => v.Label == GameManager.LANG[8]).Select(v => v.Progress).ToList();
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // Bytes of a failed attempt counted twice would push progress past 1; it has to stay in
        // range and end at 1.
        Assert.Equal(1f, fx.Views.Last(v => v.Label == GameManager.LANG[10] || v.Label == GameManager.LANG[8]).Progress, 3);
        // The temporary folder may be gone or empty, but no partial download may stay in it.
        Assert.False(Directory.Exists(GameManager.DownloadTempPath) && Directory.EnumerateFiles(GameManager.DownloadTempPath).Any());
    }

    [Fact]
    public async Task A_failing_version_file_is_asked_for_again_with_its_error_shown()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        fx.Faults.FailWith("/1.0.4/android/version.txt", 503, 2);
        fx.Faults.FailWith("/1.0.4/config.txt", 500, 1);
        Assert.True(fx.RunUntilStartup());
        Assert.Contains(fx.Views, v => v.Label.StartsWith(GameManager.LANG[5], StringComparison.Ordinal) && v.Label.Contains("503", StringComparison.Ordinal));
        // One failed answer and one good one: the configuration is not fetched again once it has
        // arrived.
        Assert.Equal(2, fx.Faults.Hits("/1.0.4/config.txt"));
        AssertCacheMatches(fx);
    }

    [Fact]
    public async Task An_update_stopped_midway_resumes_on_the_next_start_and_ends_complete()
    {
        await using var fx = await UpdateFixture.CreateAsync(bigFileBytes: 2_000_000);
        // The stall keeps the update unfinished for as long as the test needs to stop it midway.
        fx.Faults.Stall("/1.0.4/android/big.ab", TimeSpan.FromSeconds(30), 1);
        // Files go several at once: wait until the stalled one was asked for and the small one is in place.
        for (int i = 0; i < 2000 && (fx.Faults.Hits("/1.0.4/android/big.ab") == 0 || !File.Exists(fx.CachePath + "a.ab")); i++)
        {
            fx.World.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(1, fx.Faults.Hits("/1.0.4/android/big.ab"));
        // The list is written only when its files are in place; were it here already, the next
        // start would take big.ab for fetched.
        Assert.False(File.Exists(fx.CachePath + "version.txt"));
        Assert.False(File.Exists(fx.CachePath + "big.ab"));

        // Quitting stops the check at once (the stalled file would hold it for 30 s) and it writes no list.
        var stopped = AppFacade.Instance.GetManager<GameManager>()!;
        Assert.True(stopped.IsChecking);
        fx.Relaunch();
        // Waits at most about 5 seconds, well below the 30-second stall, so passing means the
        // transfer was cancelled and not merely over.
        for (int i = 0; i < 500 && stopped.IsChecking; i++) Thread.Sleep(10);
        Assert.False(stopped.IsChecking);
        Assert.False(File.Exists(fx.CachePath + "version.txt"));
        Assert.True(fx.RunUntilStartup());
        AssertCacheMatches(fx);
        Assert.Equal(1, fx.Faults.Hits("/1.0.4/android/a.ab")); // already fetched before the stop: kept by its digest
    }

    [Fact]
    public async Task A_remote_name_that_leaves_the_cache_is_refused_and_never_written()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        var list = Path.Combine(fx.ServerRoot, "1.0.4", "android", "version.txt");
        // One name climbs out with dots and one is absolute. The other entries stay valid, and the
        // update must still reach start-up with them.
        File.AppendAllText(list, "../../escape.ab|0123456789abcdef0123456789abcdef|10\n/abs.ab|0123456789abcdef0123456789abcdef|10\n");
        Assert.True(fx.RunUntilStartup());
        Assert.False(File.Exists(Path.Combine(fx.DataDir, "cache", "escape.ab")));
        // This is where the climbing name would land: two levels above the version's folder inside
        // cache.
        Assert.False(File.Exists(Path.Combine(fx.DataDir, "escape.ab")));
    }
}
