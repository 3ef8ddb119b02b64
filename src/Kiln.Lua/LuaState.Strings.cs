using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

public sealed partial class LuaState
{
    private const int StackBufferLimit = 512;

    /// <summary>Pushes a .NET string as UTF-8 (null pushes nil).</summary>
    internal static unsafe void PushString(IntPtr L, string? value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }

        PushString(L, value.AsSpan());
    }

    internal static unsafe void PushString(IntPtr L, ReadOnlySpan<char> value)
    {
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackBufferLimit)
        {
            byte* buffer = stackalloc byte[max];
            var written = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            lua_pushlstring(L, buffer, (nuint)written);
            return;
        }

        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var written = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
            {
                lua_pushlstring(L, p, (nuint)written);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Pushes raw bytes as a Lua string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void PushBytes(IntPtr L, ReadOnlySpan<byte> value)
    {
        fixed (byte* p = value)
        {
            // A non-null pointer even for an empty span keeps lua_pushlstring away from strlen paths.
            byte dummy = 0;
            lua_pushlstring(L, p == null ? &dummy : p, (nuint)value.Length);
        }
    }

    /// <summary>
    /// The bytes of the string (or number, converted in place as Lua does) at <paramref name="idx"/>;
    /// an empty span when it is neither. Valid while the value stays on the stack.
    /// </summary>
    internal static unsafe ReadOnlySpan<byte> ToBytesSpan(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }

    /// <summary>The string (or number converted in place) at <paramref name="idx"/>, or null for other types.</summary>
    internal static unsafe string? ToStringValue(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, checked((int)len));
    }

    /// <summary>The Lua type name ("nil", "number", ...) of the value at <paramref name="idx"/>.</summary>
    internal static string TypeName(IntPtr L, int idx) => TypeNameOf(lua_type(L, idx));

    internal static string TypeNameOf(int type) => type switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "?",
    };

    /// <summary>"file:line: " of the function <paramref name="level"/> levels up, or "" for a .NET or native one.</summary>
    internal static string Where(IntPtr L, int level)
    {
        luaL_where(L, level);
        var text = ToStringValue(L, -1) ?? "";
        lua_pop(L, 1);
        return text;
    }
}
