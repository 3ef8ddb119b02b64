using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kiln.Lua;
using Kiln.Lua.Binding;

namespace Kiln.Benchmarks;

/// <summary>The bound object of <see cref="LuaCallBenchmarks"/>: one method with three numbers in, one out.</summary>
public sealed class BenchCalculator
{
    /// <summary>A property, so that the class is dispatched like any bound class (not a bare method table).</summary>
    public double Scale { get; set; } = 1;

    /// <summary>The measured call.</summary>
    public double Mul3(double a, double b, double c) => a * b * c * Scale;
}

/// <summary>
/// Cost of one call from a Lua loop into .NET: through the type registry (compiled callback, Lua-side
/// error wrapper, __index dispatch), through a hand-written KeraLua lua_CFunction reached as a method
/// of a userdata whose metatable __index is a plain method table (the floor), and a plain Lua-to-Lua
/// method call for reference. Each invocation runs <see cref="Calls"/> calls in one Lua loop.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    /// <summary>Calls per benchmark invocation.</summary>
    public const int Calls = 10_000;

    private readonly BenchCalculator _calculator = new();
    private LuaState _state = null!;
    private LuaFunction _boundLoop = null!;
    private LuaFunction _handLoop = null!;
    private LuaFunction _luaLoop = null!;
    private KeraLua.LuaFunction _handWritten = null!;
    private GCHandle _calculatorHandle;

    /// <summary>Builds one state holding all three loops.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var registry = new LuaTypeRegistry().Add<BenchCalculator>();
        _state = new LuaState(registry: registry);
        _state.SetGlobal("calc", _calculator);

        // The floor: a full userdata holding a GCHandle, metatable { __index = { Mul3 = cfunction } }.
        var lua = _state.Lua!;
        _calculatorHandle = GCHandle.Alloc(_calculator);
        _handWritten = HandWrittenMul3;
        var block = lua.NewUserData(IntPtr.Size);
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(_calculatorHandle));
        lua.NewTable();
        lua.NewTable();
        lua.PushCFunction(_handWritten);
        lua.SetField(-2, "Mul3");
        lua.SetField(-2, "__index");
        lua.SetMetaTable(-2);
        lua.SetGlobal("raw");

        _state.DoString("""
            function bound_loop(n)
              local c, s = calc, 0
              for i = 1, n do s = s + c:Mul3(i, 2.5, 3.0) end
              return s
            end
            function hand_loop(n)
              local c, s = raw, 0
              for i = 1, n do s = s + c:Mul3(i, 2.5, 3.0) end
              return s
            end
            local plain = { Scale = 1 }
            function plain:Mul3(a, b, c) return a * b * c * self.Scale end
            function lua_loop(n)
              local c, s = plain, 0
              for i = 1, n do s = s + c:Mul3(i, 2.5, 3.0) end
              return s
            end
            """, "=bench");
        _boundLoop = _state.GetFunction("bound_loop")!;
        _handLoop = _state.GetFunction("hand_loop")!;
        _luaLoop = _state.GetFunction("lua_loop")!;
    }

    /// <summary>Closes the state.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Close();
        _calculatorHandle.Free();
    }

    /// <summary>Hand-written KeraLua callback: the least a binding can do for this call.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double HandWrittenCFunction() => _handLoop.Invoke<int, double>(Calls);

    /// <summary>The same call through the type registry.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public double RegistryBound() => _boundLoop.Invoke<int, double>(Calls);

    /// <summary>A Lua method call of a Lua function, for reference.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public double LuaToLua() => _luaLoop.Invoke<int, double>(Calls);

    private static int HandWrittenMul3(IntPtr L)
    {
        var lua = KeraLua.Lua.FromIntPtr(L);
        var calculator = (BenchCalculator)GCHandle.FromIntPtr(Marshal.ReadIntPtr(lua.ToUserData(1))).Target!;
        lua.PushNumber(calculator.Mul3(lua.ToNumber(2), lua.ToNumber(3), lua.ToNumber(4)));
        return 1;
    }
}
