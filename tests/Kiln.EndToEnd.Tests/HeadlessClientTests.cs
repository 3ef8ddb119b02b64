/*
 * Runs the client three times on one data folder and reads from its log what each start did. The
 * first start fills the cache, the second must find nothing to do, and the third follows a rebuild
 * with one changed text file. The order matters, since each run builds on the cache left by the
 * one before.
 */
using Kiln.Client;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.EndToEnd.Tests;

/// <summary>The whole client, headless, in this process: start-up chain, unpacking, update, scripts.</summary>
public sealed class HeadlessClientTests
{
    /// <summary>
    /// Collects the log of one complete run and requires exit code 0. MessageLogged is static, so
    /// the handler is taken off even after a failure, or it would go on collecting during later
    /// tests.
    /// </summary>
    private static List<string> RunClient(SampleContent content, int frames = 150)
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            int rc = ClientApp.Run(ClientOptions.Parse(content.ClientArgs("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture))));
            Assert.Equal(0, rc);
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        lock (lines) return lines.ToList();
    }

    [Fact]
    public async Task First_start_unpacks_second_skips_it_and_a_changed_file_is_the_only_download()
    {
        await using var content = await SampleContent.CreateAsync();

        var first = RunClient(content);
        Assert.Contains("Extract zip file finish.", first);
        Assert.Contains("main.lua is running", first);
        Assert.Contains("title screen shown", first);
        Assert.DoesNotContain(first, l => l.StartsWith("Exception", StringComparison.Ordinal));

        content.ClearRequests();
        var second = RunClient(content);
        Assert.DoesNotContain("Extract zip file finish.", second);
        Assert.Contains("main.lua is running", second);
        Assert.DoesNotContain(second, l => l.StartsWith("Update file: ", StringComparison.Ordinal));

        // One text file of the game changes: only its bundle is fetched on the next start.
        File.AppendAllText(Path.Combine(content.Game, "assets", "Text", "credits.txt"), "\nOne more line.\n");
        var rebuilt = content.Rebuild();
        // The rebuild itself must write just one server bundle; otherwise a longer download list
        // in the third run would not point to the client.
        Assert.Equal(["server/1.0.4/android/text.ab"], rebuilt.Written.Where(w => w.StartsWith("server/", StringComparison.Ordinal) && w.EndsWith(".ab", StringComparison.Ordinal)));
        content.ClearRequests();
        var third = RunClient(content);
        // Cuts the prefix and everything from the '?' on, so "Update file:
        // BASE/1.0.4/android/text.ab?x" becomes "BASE/1.0.4/android/text.ab".
        var fetched = third.Where(l => l.StartsWith("Update file: ", StringComparison.Ordinal)).Select(l => l["Update file: ".Length..].Split('?')[0]).ToList();
        Assert.Equal([content.Server.BaseAddress + "/1.0.4/android/text.ab"], fetched);
        Assert.Contains("main.lua is running", third);
        var cache = Path.Combine(content.Data, "cache", GameManager.ProductVersion);
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Build, "server", "1.0.4", "android", "text.ab")), File.ReadAllBytes(Path.Combine(cache, "text.ab")));
    }
}
