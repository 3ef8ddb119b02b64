/*
 * Checks how the facade singleton starts, keeps its managers and fails when they are missing. Two
 * tests load scene 0 in a headless world and step frames, so the entry node runs the whole
 * start-up; the others put a bare node into mMainObject and drive the registry or the start-up
 * notification directly. The facade is static, so state would carry over between tests: each one
 * gets its own ShellWorld, disposed afterwards.
 */
using Kiln.Engine.Core;
using Kiln.Engine.Notifications;
using Kiln.Shell.App;
using Kiln.Shell.Net;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;
using Kiln.Shell.Script;

namespace Kiln.Shell.Tests.App;

public sealed class AppFacadeTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Start_up_runs_splash_and_preload_and_adds_the_managers_in_order()
    {
        Assert.True(_w.Headless.World.Scenes.LoadSceneNow(0));
        _w.Step();
        var facade = AppFacade.Instance;
        Assert.Same(facade, Facade.Instance);
        var main = facade.MainObject!;
        Assert.Equal("GameManager", main.Name);
        // Component order on the node is the order in which start-up added them, so adding or
        // moving a manager there means changing this list too.
        Assert.Equal(
            ["LayerManager", "LangManager", "AssetManager", "LuaManager", "AudioManager", "TimerManager", "NetworkManager", "ThreadManager", "PoolManager", "GameManager"],
            main.Components.OfType<Manager>().Select(m => m.GetType().Name));
        Assert.Equal(main.Components.OfType<Manager>().Count(), facade.mManagers.Count);
        Assert.True(facade.GetManager<LayerManager>()!.isInit);
        Assert.NotNull(facade.GetManager<LayerManager>()!.UIWindow);
        Assert.True(facade.HasMediator(PreloadMediator.NAME));
        Assert.Equal("com.kiln.test", AppConst.AppID);
    }

    [Fact]
    public void A_second_entry_node_after_a_scene_reload_removes_itself_and_the_facade_is_not_started_again()
    {
        _w.Headless.World.Scenes.LoadSceneNow(0);
        _w.Step();
        var main = AppFacade.Instance.MainObject!;
        // Without this the reload would destroy the running node with its scene, and the second
        // entry node would have nothing to give way to.
        main.KeepAcrossSceneLoads();
        _w.Headless.World.Scenes.LoadScene(0);
        _w.Step(2);
        Assert.Same(main, AppFacade.Instance.MainObject);
        Assert.False(main.IsDestroyed);
        Assert.Single(_w.Headless.World.Roots, n => n.GetComponent<Main>() is not null);
        Assert.Single(main.GetComponents<LayerManager>());
    }

    [Fact]
    public void The_registry_adds_once_gets_without_creating_and_removes_what_is_there()
    {
        var facade = AppFacade.Instance;
        facade.mMainObject = new Node("Main");
        Assert.Null(facade.GetManager<TimerManager>());
        var t1 = facade.AddManager<TimerManager>();
        Assert.Same(t1, facade.AddManager<TimerManager>());
        Assert.Single(facade.mMainObject.GetComponents<TimerManager>());
        Assert.Same(t1, facade.GetManager<TimerManager>());

        // No NetworkManager was added, so this removal must leave the one TimerManager entry
        // alone.
        facade.RemoveManager<NetworkManager>();
        Assert.Single(facade.mManagers);
        facade.RemoveManager<TimerManager>();
        Assert.Empty(facade.mManagers);
        // The registry entry goes at once; the component's destruction is looked for only after a
        // frame has run.
        _w.Step();
        Assert.True(t1.IsDestroyed);
    }

    [Fact]
    public void Instance_is_created_once_under_concurrent_first_use()
    {
        // Drops any instance made earlier, so that the eight threads really compete to create it.
        AppFacade.Reset();
        var seen = new AppFacade[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() => seen[i] = AppFacade.Instance)).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(seen, f => Assert.Same(seen[0], f));
    }

    [Fact]
    public void Startup_without_its_managers_is_a_programming_error_that_names_the_missing_one()
    {
        // The main object exists but carries no managers, so STARTUP gets as far as asking for
        // LangManager and must throw there.
        AppFacade.Instance.mMainObject = new Node("Main");
        var ex = Assert.Throws<InvalidOperationException>(() => AppFacade.Instance.SendNotification(NotiConst.STARTUP));
        Assert.Contains("LangManager", ex.Message);
    }
}
