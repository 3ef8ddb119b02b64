/*
 * Deletes the configuration file from a live test server, steps frames while requests fail with
 * 404, then puts the file back and expects the update to reach start-up.
 */
using Kiln.Shell.Tests.Resources;

namespace Kiln.Shell.Tests.App;

/// <summary>The configuration file that cannot be had: the sequence keeps asking, and says so once.</summary>
public sealed class ConfigLoadTests
{
    [Fact]
    public async Task A_configuration_the_server_does_not_have_is_named_once_while_it_is_asked_for_again_and_the_update_goes_on_when_it_comes()
    {
        await using var fx = await UpdateFixture.CreateAsync();
        using var log = new LogCapture();
        var config = Path.Combine(fx.ServerRoot, UpdateFixture.Version, "config.txt");
        var text = File.ReadAllText(config);
        File.Delete(config);

        // The requests are real HTTP, so each frame is followed by a pause; together they allow at
        // least 300 ms for attempts to fail.
        for (int i = 0; i < 60; i++)
        {
            fx.World.Step();
            Thread.Sleep(5);
        }
        var url = fx.Server.BaseAddress + "/" + UpdateFixture.Version + "/config.txt";
        // The newline closes the URL in the match, and a single hit shows that later attempts do
        // not log the failure again.
        var said = log.Texts.Where(t => t.StartsWith("Failed to load config file: " + url + "\n", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(said);
        Assert.Contains("404", line, StringComparison.Ordinal);
        Assert.False(fx.StartupSent);

        File.WriteAllText(config, text);
        Assert.True(fx.RunUntilStartup());
    }
}
