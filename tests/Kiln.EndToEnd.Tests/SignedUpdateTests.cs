/*
 * Checks that a changed version list is refused even when it agrees with the bundle it names. The
 * client runs twice on one data folder: the first run leaves the genuine text.ab in the cache, the
 * second meets a server tree where that bundle and its list entry are both replaced. The refusal
 * must show in the log, in the requests the server recorded and in the cached bytes.
 */
using System.Security.Cryptography;
using System.Text;
using Kiln.Client;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.EndToEnd.Tests;

/// <summary>The built sample's lists are signed; a list changed on the way (with the bundle it names) is refused.</summary>
public sealed class SignedUpdateTests
{
    // The built tree as it stands (no build step, which would put the genuine lists back).
    private static List<string> RunClient(SampleContent content, int frames)
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            ClientApp.Run(ClientOptions.Parse(["--config", content.Server.BaseAddress, "--packaged", Path.Combine(content.Build, "packaged"), "--data-dir", content.Data,
                "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        lock (lines) return lines.ToList();
    }

    [Fact]
    public async Task A_bundle_and_its_list_changed_together_on_the_server_are_refused_and_the_cache_is_kept()
    {
        await using var content = await SampleContent.CreateAsync();
        var first = RunClient(content, 150);
        Assert.Contains("main.lua is running", first);

        var android = Path.Combine(content.Build, "server", "1.0.4", "android");
        var cache = Path.Combine(content.Data, "cache", GameManager.ProductVersion);
        var genuine = File.ReadAllBytes(Path.Combine(cache, "text.ab"));
        var hostile = Encoding.UTF8.GetBytes("a bundle the builder never made");
        File.WriteAllBytes(Path.Combine(android, "text.ab"), hostile);
        var list = Path.Combine(android, "version.txt");
        // Digest and length are made to fit the new bytes (31 of them, so the entry ends in |31).
        // Checking the bundle against its entry would pass, which leaves only the list itself to
        // give the change away.
        var lines = File.ReadAllLines(list).Select(l => l.StartsWith("text.ab|", StringComparison.Ordinal)
            ? $"text.ab|{Convert.ToHexStringLower(MD5.HashData(hostile))}|{hostile.Length}" : l);
        File.WriteAllText(list, string.Join("\n", lines) + "\n");
        // Drops the first run's requests, so the check on text.ab below covers the second run
        // alone.
        content.ClearRequests();

        var second = RunClient(content, 150);
        Assert.Contains(second, l => l.StartsWith("Failed to load version file: ", StringComparison.Ordinal) && l.Contains("does not match", StringComparison.Ordinal));
        // A refused list ends the start-up before main.lua, even with the genuine bundle still
        // cached.
        Assert.DoesNotContain("main.lua is running", second);
        Assert.DoesNotContain("/1.0.4/android/text.ab", content.Requests);
        Assert.Equal(genuine, File.ReadAllBytes(Path.Combine(cache, "text.ab")));
    }
}
