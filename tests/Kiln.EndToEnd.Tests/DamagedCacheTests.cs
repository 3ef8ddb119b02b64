using Kiln.Client;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.EndToEnd.Tests;

/// <summary>The whole client on a cache whose files were damaged after they were written (a disk fault, a full disk, a killed run).</summary>
public sealed class DamagedCacheTests
{
    private static List<string> RunClient(SampleContent content)
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            ClientApp.Run(ClientOptions.Parse(content.ClientArgs("--headless", "--frames", "150")));
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        lock (lines) return lines.ToList();
    }

    private static List<string> Fetched(List<string> log) =>
        log.Where(l => l.StartsWith("Update file: ", StringComparison.Ordinal)).Select(l => Path.GetFileName(l.Split('?')[0])).ToList();

    [Fact]
    public async Task A_damaged_start_up_file_is_fetched_again_in_the_same_run_and_a_damaged_bundle_on_the_next_start()
    {
        await using var content = await SampleContent.CreateAsync();
        Assert.Contains("title screen shown", RunClient(content));
        var cache = Path.Combine(content.Data, "cache", GameManager.ProductVersion);

        // The bundle manifest is cut to nothing: the game cannot start without it, so the check runs again at once.
        File.WriteAllBytes(Path.Combine(cache, "index.ab"), []);
        var second = RunClient(content);
        Assert.Contains(second, l => l.Contains("'index.ab' is damaged", StringComparison.Ordinal));
        Assert.Equal(["index.ab"], Fetched(second));
        Assert.Contains("title screen shown", second);

        // A byte of the title panel's bundle changes: this run cannot show the title, the next one fetches the bundle.
        var title = Path.Combine(cache, "ui_panels_title.ab");
        var bytes = File.ReadAllBytes(title);
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(title, bytes);
        var third = RunClient(content);
        Assert.Contains(third, l => l.Contains("'ui_panels_title.ab' is damaged", StringComparison.Ordinal));
        Assert.DoesNotContain("title screen shown", third);
        var fourth = RunClient(content);
        Assert.Equal(["ui_panels_title.ab"], Fetched(fourth));
        Assert.Contains("title screen shown", fourth);
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Build, "server", "1.0.4", "android", "ui_panels_title.ab")), File.ReadAllBytes(title));
    }
}
