using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

/// <summary>
/// A counted handle to a Lua table (see <see cref="LuaRef"/>). A script table handed to a .NET
/// parameter or field of type <see cref="object"/> arrives as one of these, and goes back to Lua as
/// the same table. Access is raw: no metamethod runs.
/// </summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference)
    {
    }

    /// <summary>The border length (<c>#t</c> without metamethods); 0 when dead.</summary>
    public int Length
    {
        get
        {
            if (State is not { IsClosed: false } state)
            {
                return 0;
            }

            state.ThrowIfWrongThread();
            state.ThrowIfWrongThread();
        var L = state.MainThread;
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            var length = (int)lua_rawlen(L, -1);
            lua_pop(L, 1);
            return length;
        }
    }

    /// <summary>The field <paramref name="key"/> converted to <typeparamref name="T"/>; default when nil or dead.</summary>
    /// <exception cref="LuaException">The value does not convert.</exception>
    public T? Get<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (State is not { IsClosed: false } state)
        {
            return default;
        }

        state.ThrowIfWrongThread();
        var L = state.MainThread;
        var top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            LuaState.PushString(L, key);
            return lua_rawget(L, -2) == LUA_TNIL ? default : LuaMarshal.ToResult<T>(state, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>The element <paramref name="index"/> (Lua's 1-based index) converted; default when nil or dead.</summary>
    /// <exception cref="LuaException">The value does not convert.</exception>
    public T? Get<T>(long index)
    {
        if (State is not { IsClosed: false } state)
        {
            return default;
        }

        state.ThrowIfWrongThread();
        var L = state.MainThread;
        var top = lua_gettop(L);
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
            return lua_rawgeti(L, -1, index) == LUA_TNIL ? default : LuaMarshal.ToResult<T>(state, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Sets the field <paramref name="key"/>; does nothing when dead.</summary>
    public void Set<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (State is not { IsClosed: false } state)
        {
            return;
        }

        state.ThrowIfWrongThread();
        var L = state.MainThread;
        lua_rawgeti(L, LUA_REGISTRYINDEX, Reference);
        LuaState.PushString(L, key);
        LuaMarshal.Push(state, L, value);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }
}
