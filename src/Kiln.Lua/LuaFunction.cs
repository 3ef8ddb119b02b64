using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

/// <summary>
/// A counted handle to a Lua function (see <see cref="LuaRef"/> for equality with null and release).
/// </summary>
/// <remarks>
/// <para>Calls run as protected calls on the state's main thread with a traceback handler. A script
/// error surfaces as <see cref="LuaException"/> carrying the script's message and the Lua traceback;
/// the stack is restored and the reference stays usable. Calls on a dead reference do nothing and
/// <c>Invoke</c> returns <c>default</c>.</para>
/// <para>Arguments and results convert the way bound members convert them; the typed generic overloads
/// push numbers, booleans, strings, <see cref="LuaByteBuffer"/>, <c>Vector2</c> and <c>Vector3</c>
/// without boxing.</para>
/// <para>The explicit form is <see cref="BeginPCall"/>, any number of <see cref="Push{T}"/>,
/// <see cref="PCall"/>, <see cref="GetResult{T}"/> as needed, then <see cref="EndPCall"/> (in a
/// finally block). It nests; each <see cref="BeginPCall"/> needs its <see cref="EndPCall"/>.</para>
/// </remarks>
public sealed partial class LuaFunction : LuaRef
{
    private int[] _frames = new int[4];
    private int _depth;

    internal LuaFunction(LuaState state, int reference) : base(state, reference)
    {
    }

    /// <summary>
    /// True when <paramref name="callback"/> only calls Lua functions that are gone (their state closed, as after a
    /// game restart, or the reference released): every delegate in it was made from a Lua function that is no
    /// longer alive, so calling it does nothing. False for null and for anything with a .NET part or a live function.
    /// Lets the holders of script callbacks drop the ones whose game has ended.
    /// </summary>
    public static bool IsEndedCallback(Delegate? callback)
    {
        if (callback is null)
        {
            return false;
        }

        foreach (var part in Delegate.EnumerateInvocationList(callback))
        {
            if (!LuaDelegateFactory.TryGetFunction(part, out var function) || function.IsAlive)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Calls the function with no argument; does nothing when the reference is dead.</summary>
    /// <exception cref="LuaException">The script failed.</exception>
    public void Call()
    {
        var L = Begin(out var state, out var top);
        if (L == IntPtr.Zero)
        {
            return;
        }

        Run(state!, L, top, 0, 0);
        lua_settop(L, top);
    }

    /// <summary>Calls the function and returns its first result converted to <typeparamref name="R"/>.</summary>
    /// <exception cref="LuaException">The script failed, or the result does not convert.</exception>
    public R? Invoke<R>()
    {
        var L = Begin(out var state, out var top);
        if (L == IntPtr.Zero)
        {
            return default;
        }

        Run(state!, L, top, 0, 1);
        return Result<R>(state!, L, top);
    }

    /// <summary>
    /// Starts an explicit call: pushes the traceback handler and the function. Follow with
    /// <see cref="Push{T}"/> for each argument, <see cref="PCall"/>, and <see cref="EndPCall"/>.
    /// </summary>
    public void BeginPCall()
    {
        var L = Begin(out _, out var top);
        if (_depth == _frames.Length)
        {
            Array.Resize(ref _frames, _frames.Length * 2);
        }

        _frames[_depth++] = L == IntPtr.Zero ? -1 : top;
    }

    /// <summary>Pushes one argument of an explicit call; does nothing outside a live one.</summary>
    public void Push<T>(T value)
    {
        if (_depth == 0 || _frames[_depth - 1] < 0 || State is not { IsClosed: false } state)
        {
            return;
        }

        var L = state.MainThread;
        lua_checkstack(L, 2);
        LuaMarshal.Push(state, L, value);
    }

    /// <summary>Pushes the bytes of an explicit call's argument as a Lua byte string.</summary>
    public void PushByteBuffer(byte[] buffer, int length) => Push(new LuaByteBuffer(buffer, length));

    /// <summary>
    /// Runs the explicit call with every argument pushed since <see cref="BeginPCall"/>, keeping all
    /// results for <see cref="GetResult{T}"/>.
    /// </summary>
    /// <exception cref="LuaException">The script failed; <see cref="EndPCall"/> is still due.</exception>
    public void PCall()
    {
        if (_depth == 0 || _frames[_depth - 1] < 0 || State is not { IsClosed: false } state)
        {
            return;
        }

        var L = state.MainThread;
        var top = _frames[_depth - 1];
        var nargs = lua_gettop(L) - (top + 2);
        var status = state.Profiling ? state.TimedPCall(L, nargs, LUA_MULTRET, top + 1) : lua_pcall(L, nargs, LUA_MULTRET, top + 1);
        if (status != LUA_OK)
        {
            // The frame stays open: the caller's EndPCall (in its finally block) closes it.
            var ex = state.CreateException(L, -1, status);
            lua_settop(L, top);
            _frames[_depth - 1] = -1;
            throw ex;
        }
    }

    /// <summary>Number of results of the explicit call that <see cref="PCall"/> ran (0 when none ran).</summary>
    public int ResultCount
    {
        get
        {
            if (_depth == 0 || _frames[_depth - 1] < 0 || State is not { IsClosed: false } state)
            {
                return 0;
            }

            return Math.Max(0, lua_gettop(state.MainThread) - (_frames[_depth - 1] + 1));
        }
    }

    /// <summary>Result <paramref name="index"/> (from 0) of the explicit call, converted; default past the end.</summary>
    /// <exception cref="LuaException">The result does not convert to <typeparamref name="T"/>.</exception>
    public T? GetResult<T>(int index)
    {
        if (index < 0 || index >= ResultCount)
        {
            return default;
        }

        var state = State!;
        return LuaMarshal.ToResult<T>(state, state.MainThread, _frames[_depth - 1] + 2 + index);
    }

    /// <summary>Ends the explicit call, dropping its results. Does nothing without one.</summary>
    public void EndPCall()
    {
        if (_depth == 0)
        {
            return;
        }

        var top = _frames[--_depth];
        if (top >= 0 && State is { IsClosed: false } state)
        {
            lua_settop(state.MainThread, top);
        }
    }

    /// <summary>Pushes handler and function; zero when the reference is dead.</summary>
    private IntPtr Begin(out LuaState? state, out int top)
    {
        state = State;
        if (state is null || state.IsClosed)
        {
            top = 0;
            return IntPtr.Zero;
        }

        state.ThrowIfWrongThread();
        state.DrainReleaseQueue();
        var L = state.MainThread;
        top = lua_gettop(L);
        lua_checkstack(L, 8);
        state.PushTraceback(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        return L;
    }

    private static void Run(LuaState state, IntPtr L, int top, int nargs, int nresults)
    {
        var status = state.Profiling ? state.TimedPCall(L, nargs, nresults, top + 1) : lua_pcall(L, nargs, nresults, top + 1);
        if (status != LUA_OK)
        {
            var ex = state.CreateException(L, -1, status);
            lua_settop(L, top);
            throw ex;
        }
    }

    private static R? Result<R>(LuaState state, IntPtr L, int top)
    {
        try
        {
            return LuaMarshal.ToResult<R>(state, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}
