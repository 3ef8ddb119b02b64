using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

public sealed partial class LuaFunction
{
    /// <summary>Calls the function with one argument; does nothing when the reference is dead.</summary>
    /// <exception cref="LuaException">The script failed.</exception>
    public void Call<T1>(T1 a1)
    {
        var L = Begin(out var state, out var top);
        if (L == IntPtr.Zero)
        {
            return;
        }

        LuaMarshal.Push(state!, L, a1);
        Run(state!, L, top, 1, 0);
        lua_settop(L, top);
    }

    /// <summary>Calls the function with one argument and returns its first result converted to <typeparamref name="R"/>.</summary>
    /// <exception cref="LuaException">The script failed, or the result does not convert.</exception>
    public R? Invoke<T1, R>(T1 a1)
    {
        var L = Begin(out var state, out var top);
        if (L == IntPtr.Zero)
        {
            return default;
        }

        LuaMarshal.Push(state!, L, a1);
        Run(state!, L, top, 1, 1);
        return Result<R>(state!, L, top);
    }

    /// <summary>Calls the function with two arguments; does nothing when the reference is dead.</summary>
    /// <exception cref="LuaException">The script failed.</exception>
    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var L = Begin(out var state, out var top);
        if (L == IntPtr.Zero)
        {
            return;
        }

        LuaMarshal.Push(state!, L, a1);
        LuaMarshal.Push(state!, L, a2);
        Run(state!, L, top, 2, 0);
        lua_settop(L, top);
    }

    /// <summary>Calls the function with two arguments and returns its first result converted to <typeparamref name="R"/>.</summary>
    /// <exception cref="LuaException">The script failed, or the result does not convert.</exception>
    public R? Invoke<T1, T2, R>(T1 a1, T2 a2)
    {
        var L = Begin(out var state, out var top);
        if (L == IntPtr.Zero)
        {
            return default;
        }

        LuaMarshal.Push(state!, L, a1);
        LuaMarshal.Push(state!, L, a2);
        Run(state!, L, top, 2, 1);
        return Result<R>(state!, L, top);
    }

    /// <summary>Calls the function with three arguments; does nothing when the reference is dead.</summary>
    /// <exception cref="LuaException">The script failed.</exception>
    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var L = Begin(out var state, out var top);
        if (L == IntPtr.Zero)
        {
            return;
        }

        LuaMarshal.Push(state!, L, a1);
        LuaMarshal.Push(state!, L, a2);
        LuaMarshal.Push(state!, L, a3);
        Run(state!, L, top, 3, 0);
        lua_settop(L, top);
    }

    /// <summary>Calls the function with three arguments and returns its first result converted to <typeparamref name="R"/>.</summary>
    /// <exception cref="LuaException">The script failed, or the result does not convert.</exception>
    public R? Invoke<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3)
    {
        var L = Begin(out var state, out var top);
        if (L == IntPtr.Zero)
        {
            return default;
        }

        LuaMarshal.Push(state!, L, a1);
        LuaMarshal.Push(state!, L, a2);
        LuaMarshal.Push(state!, L, a3);
        Run(state!, L, top, 3, 1);
        return Result<R>(state!, L, top);
    }
}
