using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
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

    /// <summary>A vector in, a vector out (marshalled as tables).</summary>
    public Vector3 Offset(Vector3 v) => new(v.X + 1, v.Y + 2, v.Z + 3);
}

/// <summary>
/// Cost of one call from a Lua loop into .NET: through the type registry (compiled callback, Lua-side
/// error wrapper, __index dispatch), through a hand-written KeraLua lua_CFunction reached as a method
/// of a userdata whose metatable __index is a plain method table (the floor), and a plain Lua-to-Lua
/// method call for reference. Each invocation runs <see cref="Calls"/> calls in one Lua loop.
/// The "Vector3" group compares the two ways a vector can live in Lua: a bound call taking and
/// returning the built-in table form, against a hand-written call on a 12-byte userdata whose x/y/z
/// are read through an __index function; each iteration also reads one component.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class LuaCallBenchmarks
{
    /// <summary>Calls per benchmark invocation.</summary>
    public const int Calls = 10_000;

    private readonly BenchCalculator _calculator = new();
    private LuaState _state = null!;
    private LuaFunction _boundLoop = null!;
    private LuaFunction _handLoop = null!;
    private LuaFunction _luaLoop = null!;
    private LuaFunction _vectorTableLoop = null!;
    private LuaFunction _vectorUserdataLoop = null!;
    private KeraLua.LuaFunction _handWritten = null!;
    private KeraLua.LuaFunction _vectorOffset = null!;
    private KeraLua.LuaFunction _vectorIndex = null!;
    private static int s_vectorMetatable;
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

        // The userdata alternative for vectors: 3 floats in a userdata, components read by __index.
        _vectorOffset = HandWrittenVectorOffset;
        _vectorIndex = HandWrittenVectorIndex;
        lua.NewTable();
        lua.PushCFunction(_vectorIndex);
        lua.SetField(-2, "__index");
        s_vectorMetatable = lua.Ref(KeraLua.LuaRegistry.Index);
        lua.NewTable();
        lua.PushCFunction(_vectorOffset);
        lua.SetField(-2, "Offset");
        lua.SetGlobal("rawvec");
        PushVector(lua, new Vector3(1, 2, 3));
        lua.SetGlobal("uvec");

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
            function vector_table_loop(n)
              local c, v, s = calc, { x = 1, y = 2, z = 3 }, 0
              for i = 1, n do s = s + c:Offset(v).x end
              return s
            end
            function vector_userdata_loop(n)
              local c, v, s = rawvec, uvec, 0
              for i = 1, n do s = s + c.Offset(v).x end
              return s
            end
            """, "=bench");
        _boundLoop = _state.GetFunction("bound_loop")!;
        _handLoop = _state.GetFunction("hand_loop")!;
        _luaLoop = _state.GetFunction("lua_loop")!;
        _vectorTableLoop = _state.GetFunction("vector_table_loop")!;
        _vectorUserdataLoop = _state.GetFunction("vector_userdata_loop")!;
    }

    /// <summary>Closes the state.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Close();
        _calculatorHandle.Free();
    }

    /// <summary>Hand-written KeraLua callback: the least a binding can do for this call.</summary>
    [BenchmarkCategory("Call")]
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double HandWrittenCFunction() => _handLoop.Invoke<int, double>(Calls);

    /// <summary>The same call through the type registry.</summary>
    [BenchmarkCategory("Call")]
    [Benchmark(OperationsPerInvoke = Calls)]
    public double RegistryBound() => _boundLoop.Invoke<int, double>(Calls);

    /// <summary>A Lua method call of a Lua function, for reference.</summary>
    [BenchmarkCategory("Call")]
    [Benchmark(OperationsPerInvoke = Calls)]
    public double LuaToLua() => _luaLoop.Invoke<int, double>(Calls);

    /// <summary>Vector as a 12-byte userdata, hand-written: call, new userdata, component read through __index.</summary>
    [BenchmarkCategory("Vector3")]
    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public double VectorAsUserdata() => _vectorUserdataLoop.Invoke<int, double>(Calls);

    /// <summary>Vector as the built-in table, through the registry: call, new table, plain field read.</summary>
    [BenchmarkCategory("Vector3")]
    [Benchmark(OperationsPerInvoke = Calls)]
    public double VectorAsTable() => _vectorTableLoop.Invoke<int, double>(Calls);

    private static int HandWrittenMul3(IntPtr L)
    {
        var lua = KeraLua.Lua.FromIntPtr(L);
        var calculator = (BenchCalculator)GCHandle.FromIntPtr(Marshal.ReadIntPtr(lua.ToUserData(1))).Target!;
        lua.PushNumber(calculator.Mul3(lua.ToNumber(2), lua.ToNumber(3), lua.ToNumber(4)));
        return 1;
    }

    private static unsafe void PushVector(KeraLua.Lua lua, Vector3 value)
    {
        var block = (float*)lua.NewUserData(12);
        block[0] = value.X;
        block[1] = value.Y;
        block[2] = value.Z;
        lua.RawGetInteger(KeraLua.LuaRegistry.Index, s_vectorMetatable);
        lua.SetMetaTable(-2);
    }

    private static unsafe int HandWrittenVectorOffset(IntPtr L)
    {
        var lua = KeraLua.Lua.FromIntPtr(L);
        var block = (float*)lua.ToUserData(1);
        PushVector(lua, new Vector3(block[0] + 1, block[1] + 2, block[2] + 3));
        return 1;
    }

    private static unsafe int HandWrittenVectorIndex(IntPtr L)
    {
        var block = (float*)KeraLua.Lua.FromIntPtr(L).ToUserData(1);
        var key = lua_tolstring(L, 2, out _);
        var lua = KeraLua.Lua.FromIntPtr(L);
        switch (key == null ? 0 : key[0])
        {
            case (byte)'x':
                lua.PushNumber(block[0]);
                break;
            case (byte)'y':
                lua.PushNumber(block[1]);
                break;
            case (byte)'z':
                lua.PushNumber(block[2]);
                break;
            default:
                lua.PushNil();
                break;
        }

        return 1;
    }

    [DllImport("lua54", CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe byte* lua_tolstring(IntPtr L, int idx, out nuint len);
}
