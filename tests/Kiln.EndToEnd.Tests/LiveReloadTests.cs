using Kiln.Client;
using Kiln.Engine.Services;

namespace Kiln.EndToEnd.Tests;

/// <summary>The development mode's loop in a whole headless run: a save rebuilds, the scripts restart with the new file, a broken save is shown and the next good one recovers.</summary>
public sealed class LiveReloadTests
{
    [Fact]
    public async Task A_saved_script_runs_again_without_a_new_process_and_a_broken_save_is_reported_then_recovered()
    {
        await using var content = await SampleContent.CreateAsync();
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }
        bool Seen(Func<string, bool> match)
        {
            lock (lines) return lines.Any(match);
        }
        async Task WaitFor(Func<string, bool> match, string what)
        {
            for (int i = 0; i < 300 && !Seen(match); i++) await Task.Delay(50);
            Assert.True(Seen(match), "never logged: " + what);
        }
        var main = Path.Combine(content.Game, "lua", "main.lua");
        var original = File.ReadAllText(main);
        void Save(string marker) => File.WriteAllText(main, original.Replace("Util.Log(\"main.lua is running\")", $"Util.Log(\"main.lua is running {marker}\")", StringComparison.Ordinal));

        EngineLog.MessageLogged += Listen;
        Task<int>? run = null;
        try
        {
            // No --config: the client serves its own build, so the development mode is on by default.
            run = Task.Run(() => ClientApp.Run(ClientOptions.Parse(
                ["--headless", "--frames", "6000", "--content", content.Game, "--build-dir", content.Build, "--data-dir", content.Data])));
            await WaitFor(l => l == "title screen shown", "the first start");
            Assert.True(Seen(l => l.StartsWith("Live reload: watching", StringComparison.Ordinal)));

            Save("v2");
            await WaitFor(l => l == "main.lua is running v2", "the reloaded script");
            await WaitFor(l => l.StartsWith("Live reload: the new scripts run ", StringComparison.Ordinal), "the reload's time");
            // The restart went through the version check: the changed script bundle was fetched, the art was not.
            Assert.True(Seen(l => l.StartsWith("Update file: ", StringComparison.Ordinal) && l.Contains("lua64_main.lua.ab", StringComparison.Ordinal)));
            Assert.False(Seen(l => l.StartsWith("Update file: ", StringComparison.Ordinal) && l.Contains("ui_images.ab", StringComparison.Ordinal)));

            File.WriteAllText(main, original + "\nlocal broken = = 1\n");
            int lineNo = (original + "\nlocal broken = = 1\n").Split('\n').Length - 1;
            await WaitFor(l => l == $"  lua/main.lua:{lineNo}: unexpected symbol near '='", "the build problem with file and line");
            await WaitFor(l => l == "The script-error screen is shown.", "the script-error screen");

            Save("v3");
            await WaitFor(l => l == "main.lua is running v3", "the recovered script");

            // The frame limit only bounds a run that goes wrong; a busy machine must not cut the steps short.
            var world = Kiln.Engine.Core.World.Current;
            world.Post(world.Quit);
            Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            // A failed step must not leave the client running into the next test of this process.
            if (run is { IsCompleted: false } && Kiln.Engine.Core.World.HasCurrent)
            {
                var world = Kiln.Engine.Core.World.Current;
                world.Post(world.Quit);
                await run.WaitAsync(TimeSpan.FromSeconds(30));
            }
            EngineLog.MessageLogged -= Listen;
        }
        lock (lines) Assert.Equal(1, lines.Count(l => l == "main.lua is running"));
    }
}
