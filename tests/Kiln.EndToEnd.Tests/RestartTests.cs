/*
 * Takes the sample game in-process through a start, a restart and a repair, and judges each by the
 * lines it logs and the state it leaves. A test builds its own content and wraps it in a Run,
 * which creates a headless world and loads the start scene; Until then steps frames until a log
 * count is reached. Run works on static state (facade, settings, log event), so two of them must
 * not overlap.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Shell.Scene;
using Kiln.Shell.Script;

namespace Kiln.EndToEnd.Tests;

/// <summary>The restart and repair that the title screen's buttons start, on the built sample game.</summary>
public sealed class RestartTests
{
    private sealed class Run : IDisposable
    {
        public readonly List<string> Lines = new();
        public readonly HeadlessWorld World;

        public Run(SampleContent content)
        {
            AppFacade.ResetApplication();
            var packaged = Path.Combine(content.Build, "packaged");
            var settings = ProductSettings.Load(Path.Combine(packaged, ProductSettings.FileName));
            // ConfigURI alone is swapped, for the address of this test's own server; Current is
            // set before the world exists, so start-up finds it in place.
            ProductSettings.Current = new ProductSettings { AppID = settings.AppID, AppChannel = settings.AppChannel, ConfigURI = content.Server.BaseAddress, KEY = settings.KEY, VersionPublicKey = settings.VersionPublicKey };
            World = new HeadlessWorld(dataDirectory: content.Data, packagedDirectory: packaged, builtinDirectory: Path.Combine(AppContext.BaseDirectory, "builtin"));
            World.World.Scenes.AddFile(Path.Combine(AppContext.BaseDirectory, "builtin", "scenes", "start.json"));
            EngineLog.MessageLogged += Listen;
            Assert.True(World.World.Scenes.LoadSceneNow(0));
        }

        private void Listen(LogLevel level, string text)
        {
            lock (Lines) Lines.Add(text);
        }

        /// <summary>
        /// Compares whole lines, and Lines is not cleared during a run, so counts add up: the title
        /// line stands at 1 after start-up, 2 after a restart, 3 after the repair.
        /// </summary>
        public int Count(string line)
        {
            lock (Lines) return Lines.Count(l => l == line);
        }

        /// <summary>
        /// Steps at most 3000 frames, sleeping 1 ms after each to give work on other threads time,
        /// so waiting in vain takes 3 s or more.
        /// </summary>
        public void Until(Func<bool> condition, string what)
        {
            for (int i = 0; i < 3000 && !condition(); i++)
            {
                World.Step();
                Thread.Sleep(1);
            }
            Assert.True(condition(), "timed out waiting for " + what);
        }

        public void Dispose()
        {
            EngineLog.MessageLogged -= Listen;
            World.Dispose();
            AppFacade.Reset();
        }
    }

    [Fact]
    public async Task Exit_restarts_the_scripts_on_a_fresh_start_up_and_repair_checks_every_file_by_digest()
    {
        await using var content = await SampleContent.CreateAsync();
        // Declared after content and so disposed before it: the world is gone when the server
        // stops and the folder is deleted.
        using var run = new Run(content);
        run.Until(() => run.Count("title screen shown") == 1, "the title screen");
        // Startup took the loading screen away: its node and its mediator.
        Assert.Empty(run.World.World.Roots.SelectMany(r => r.GetComponentsInChildren<PreloadView>(includeInactive: true)));
        Assert.False(AppFacade.Instance.HasMediator(PreloadMediator.NAME));
        var lua = AppFacade.Instance.GetManager<LuaManager>()!;
        // This local is not reassigned, so oldPause == null after the restart can hold only
        // through the type's own equality operator; Assert.Null would look at the bare reference
        // and fail.
        var oldPause = lua.appPaused;
        Assert.True(oldPause != null);

        var game = AppFacade.Instance.GetManager<GameManager>()!;
        game.ExitGame();
        run.Until(() => run.Count("title screen shown") == 2, "the title screen after the restart");
        Assert.True(oldPause == null, "the old script references are released by the restart");
        Assert.Equal(2, run.Count("main.lua is running"));
        var layers = AppFacade.Instance.GetManager<LayerManager>()!;
        Assert.NotNull(layers.UIWindow!.Node.Find("TitlePanel"));
        Assert.Single(run.World.World.Roots, n => n.GetComponent<Main>() is not null);

        content.ClearRequests();
        game.RepairGame();
        run.Until(() => run.Count("title screen shown") == 3, "the title screen after the repair");
        var cache = Path.Combine(content.Data, "cache", GameManager.ProductVersion);
        Assert.True(File.Exists(Path.Combine(cache, "version.txt")));
        // Every file matched its digest, so nothing but the lists was fetched again.
        Assert.DoesNotContain(content.Requests, p => p.EndsWith(".ab", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Exit_asked_for_twice_in_one_frame_restarts_once_and_leaves_no_loading_screen()
    {
        await using var content = await SampleContent.CreateAsync();
        using var run = new Run(content);
        run.Until(() => run.Count("title screen shown") == 1, "the title screen");
        var game = AppFacade.Instance.GetManager<GameManager>()!;
        // No frame is stepped between these three calls; carried out one by one, they would raise
        // the title count to 4 instead of 2.
        game.ExitGame();
        game.ExitGame();
        game.RepairGame();
        run.Until(() => run.Count("title screen shown") == 2, "the title screen after the restart");
        // Until returns as soon as the count is 2, so a second restart still waiting would go
        // unnoticed without these further frames.
        run.World.Steps(60);
        Assert.Equal(2, run.Count("title screen shown"));
        Assert.Equal(2, run.Count("main.lua is running"));
        lock (run.Lines) Assert.DoesNotContain(run.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.Empty(run.World.World.Roots.SelectMany(r => r.GetComponentsInChildren<PreloadView>(includeInactive: true)));
        Assert.False(AppFacade.Instance.HasMediator(PreloadMediator.NAME));
    }
}
