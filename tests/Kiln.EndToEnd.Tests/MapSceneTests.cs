using Kiln.Client;
using Kiln.Engine.Services;

namespace Kiln.EndToEnd.Tests;

/// <summary>The map screen of the sample game from its bundle, in the whole headless client: opened by an
/// unattended client, which walks found paths about the town.</summary>
public sealed class MapSceneTests
{
    [Fact]
    public async Task The_map_opens_from_its_bundle_and_the_hero_walks_found_paths()
    {
        await using var content = await SampleContent.CreateAsync();
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (lines) lines.Add(level + " " + text);
        }
        bool Arrived()
        {
            lock (lines) return lines.Any(l => l.Contains("map: stopped at (", StringComparison.Ordinal));
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            // The frame limit only bounds a run that goes wrong: the client is stopped once the hero has arrived,
            // however long a busy machine takes to get there.
            var run = Task.Run(() => ClientApp.Run(ClientOptions.Parse(content.ClientArgs("--headless", "--frames", "12000", "--set", "AUTOSCREEN=Map", "--set", "AUTOWALK=1"))));
            for (int i = 0; i < 2400 && !Arrived() && !run.IsCompleted; i++) await Task.Delay(50);
            if (!run.IsCompleted && Kiln.Engine.Core.World.HasCurrent)
            {
                var world = Kiln.Engine.Core.World.Current;
                world.Post(world.Quit);
            }
            Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        List<string> log;
        lock (lines) log = lines.ToList();
        string all = string.Join("\n", log);
        Assert.True(log.Any(l => l.EndsWith("map: Tap the map to walk", StringComparison.Ordinal)), "no map:\n" + all);
        Assert.Contains(log, l => l.Contains("map: walking about to (", StringComparison.Ordinal));
        Assert.True(log.Any(l => l.Contains("map: stopped at (", StringComparison.Ordinal)), "the hero never arrived:\n" + all);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal) && (l.Contains("map", StringComparison.OrdinalIgnoreCase) || l.Contains("Lua error", StringComparison.Ordinal)));
    }
}
