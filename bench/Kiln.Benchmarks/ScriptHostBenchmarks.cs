using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Lua;
using Kiln.Shell.App;
using Kiln.Shell.Resources;
using Kiln.Shell.Script;

namespace Kiln.Benchmarks;

/// <summary>
/// What the shell pays to reach a script function by name (<see cref="Util.CallLuaFunction(string, byte[])"/>:
/// a dotted look-up, a new reference, the call, the release) against calling a reference it holds,
/// for the network path's message body of 64 bytes; and the cost of raising one frame event with ten
/// handlers through the host's beat against ten plain Lua calls of the same handler.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ScriptHostBenchmarks
{
    private readonly byte[] _body = new byte[64];
    private HeadlessWorld _world = null!;
    private string _scripts = null!;
    private LuaManager _host = null!;
    private LuaFunction _held = null!;
    private LuaFunction _fire = null!;
    private LuaFunction _plain = null!;

    /// <summary>A world with a script host over one plain main.lua.</summary>
    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        AppConst.IsLogger = false;
        _world = new HeadlessWorld();
        AppFacade.Instance.mMainObject = new Node("GameManager");
        _scripts = Path.Combine(Path.GetTempPath(), "kiln-bench-scripts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_scripts);
        File.WriteAllText(Path.Combine(_scripts, "main.lua"), """
            Network = { received = 0 }
            function Network.OnMessage(body) Network.received = Network.received + #body end
            local ticks = 0
            local function tick(dt) ticks = ticks + dt end
            function main() for i = 1, 10 do UpdateBeat:Add(tick) end end
            function plain(dt) for i = 1, 10 do tick(dt) end end
            """);
        _host = AppFacade.Instance.AddManager<LuaManager>();
        _host.luaLoader!.ReadFromBundles = false;
        _host.luaLoader.AddSearchPath(_scripts);
        _host.Initialize();
        var state = _host.ScriptState!;
        _held = state.GetFunction("Network.OnMessage")!;
        _fire = state.GetFunction("UpdateBeat.Fire")!;
        _plain = state.GetFunction("plain")!;
    }

    /// <summary>Closes the host and the world.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _held.Release();
        _fire.Release();
        _plain.Release();
        EngineObject.DestroyImmediate(AppFacade.Instance.MainObject);
        _world.Dispose();
        Directory.Delete(_scripts, recursive: true);
    }

    /// <summary>The held reference, called with the body as a byte string.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Call")]
    public void HeldReference() => _held.Call(new LuaByteBuffer(_body));

    /// <summary>The same call by name through the script host.</summary>
    [Benchmark, BenchmarkCategory("Call")]
    public void ByName() => Util.CallLuaFunction("Network.OnMessage", _body);

    /// <summary>Ten plain Lua calls of the handler from one call.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Frame")]
    public void TenPlainCalls() => _plain.Call(0.016);

    /// <summary>One frame event with ten handlers (the global "Update" is not defined).</summary>
    [Benchmark, BenchmarkCategory("Frame")]
    public void UpdateBeatWithTenHandlers() => _fire.Call(0.016, 0.016);
}
