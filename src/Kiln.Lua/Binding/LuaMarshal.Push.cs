/*
 * Puts .NET values on the Lua stack. Push chooses the Lua call from the static type T, sends enums
 * and other structs through PushStruct, and leaves reference types to PushAny, which switches on
 * the run-time type. PushAny is also the fallback for structs without a typed pusher, and it hands
 * delegates to PushDelegate so that wrapped Lua functions can be unwrapped. EnumFromInt64 serves
 * the opposite direction, when Check reads an enum.
 */
using System.Runtime.CompilerServices;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Binding;

/// <summary>
/// Conversions between Lua values and .NET values, shared by the compiled member callbacks, function
/// references and delegates. The generic entry points branch on <c>typeof(T)</c>, which the JIT folds
/// for value types, so numbers, booleans, byte buffers and marshalled structs go through without
/// boxing.
/// </summary>
internal static unsafe partial class LuaMarshal
{
    /// <summary>Pushes <paramref name="value"/> as the Lua value a script sees for it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState s, IntPtr L, T value)
    {
        if (typeof(T) == typeof(double))
        {
            lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            // Widening to double is exact but shows the float's real value: 0.1f reaches the
            // script as about 0.10000000149.
            lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            lua_pushinteger(L, Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(long))
        {
            lua_pushinteger(L, Unsafe.As<T, long>(ref value));
        }
        else if (typeof(T) == typeof(bool))
        {
            lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        }
        else if (typeof(T) == typeof(uint))
        {
            lua_pushinteger(L, Unsafe.As<T, uint>(ref value));
        }
        else if (typeof(T) == typeof(short))
        {
            lua_pushinteger(L, Unsafe.As<T, short>(ref value));
        }
        else if (typeof(T) == typeof(ushort))
        {
            lua_pushinteger(L, Unsafe.As<T, ushort>(ref value));
        }
        else if (typeof(T) == typeof(byte))
        {
            lua_pushinteger(L, Unsafe.As<T, byte>(ref value));
        }
        else if (typeof(T) == typeof(sbyte))
        {
            lua_pushinteger(L, Unsafe.As<T, sbyte>(ref value));
        }
        else if (typeof(T) == typeof(char))
        {
            lua_pushinteger(L, Unsafe.As<T, char>(ref value));
        }
        else if (typeof(T) == typeof(ulong))
        {
            PushUInt64(L, Unsafe.As<T, ulong>(ref value));
        }
        else if (typeof(T) == typeof(decimal))
        {
            lua_pushnumber(L, (double)Unsafe.As<T, decimal>(ref value));
        }
        else if (typeof(T) == typeof(LuaByteBuffer))
        {
            LuaState.PushBytes(L, Unsafe.As<T, LuaByteBuffer>(ref value).Span);
        }
        else if (typeof(T).IsValueType)
        {
            // Has to follow the primitive branches, which are value types as well.
            PushStruct(s, L, value);
        }
        else
        {
            // T may be a base type such as object, so PushAny looks at the actual value: an object
            // holding a boxed 5 is pushed as the integer 5.
            PushAny(s, L, value);
        }
    }

    /// <summary>
    /// Boxing a Nullable gives null or the bare inner value, so in the fallback an empty int?
    /// becomes nil and one holding 5 becomes the integer 5.
    /// </summary>
    private static void PushStruct<T>(LuaState s, IntPtr L, T value)
    {
        if (typeof(T).IsEnum)
        {
            lua_pushinteger(L, EnumToInt64(value));
        }
        else if (LuaValueMarshaller<T>.Pusher is { } pusher)
        {
            pusher(new LuaStack(s, L), value);
        }
        else
        {
            // Nullable<> and unmarshalled structs: boxed is all we can do.
            PushAny(s, L, value);
        }
    }

    /// <summary>
    /// Picks the integer to read by the enum's size, not by its declared underlying type, so the
    /// bits are kept but the sign may differ. A uint-backed 0xFFFFFFFF goes out as -1, and
    /// EnumFromInt64 turns -1 back into the same four bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long EnumToInt64<T>(T value)
    {
        if (Unsafe.SizeOf<T>() == 4)
        {
            return Unsafe.As<T, int>(ref value);
        }

        if (Unsafe.SizeOf<T>() == 8)
        {
            return Unsafe.As<T, long>(ref value);
        }

        if (Unsafe.SizeOf<T>() == 2)
        {
            return Unsafe.As<T, short>(ref value);
        }

        return Unsafe.As<T, byte>(ref value);
    }

    /// <summary>
    /// Inverse of EnumToInt64: the low bytes that fit the enum's size are kept and reinterpreted as
    /// T. The two methods must use the same size rules.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T EnumFromInt64<T>(long value)
    {
        if (Unsafe.SizeOf<T>() == 4)
        {
            var v = (int)value;
            return Unsafe.As<int, T>(ref v);
        }

        if (Unsafe.SizeOf<T>() == 8)
        {
            return Unsafe.As<long, T>(ref value);
        }

        if (Unsafe.SizeOf<T>() == 2)
        {
            var v = (short)value;
            return Unsafe.As<short, T>(ref v);
        }

        // One byte is the size that remains. An sbyte-backed -1 keeps its low byte 0xFF and so
        // comes back as -1.
        var b = (byte)value;
        return Unsafe.As<byte, T>(ref b);
    }

    /// <summary>
    /// Lua integers are signed 64-bit, so a plain cast would turn the upper half of the ulong range
    /// negative. Those values go out as floats and are rounded to 53 bits: 9223372036854775809
    /// arrives as 9223372036854775808.
    /// </summary>
    private static void PushUInt64(IntPtr L, ulong value)
    {
        if (value <= long.MaxValue)
        {
            lua_pushinteger(L, (long)value);
        }
        else
        {
            lua_pushnumber(L, value);
        }
    }

    /// <summary>Pushes a value known only at run time.</summary>
    public static void PushAny(LuaState s, IntPtr L, object? value)
    {
        switch (value)
        {
            case null:
                lua_pushnil(L);
                return;
            case string text:
                LuaState.PushString(L, text);
                return;
            case bool b:
                lua_pushboolean(L, b ? 1 : 0);
                return;
            case int i:
                lua_pushinteger(L, i);
                return;
            case long l:
                lua_pushinteger(L, l);
                return;
            case double d:
                lua_pushnumber(L, d);
                return;
            case float f:
                lua_pushnumber(L, f);
                return;
            case byte[] bytes:
                LuaState.PushBytes(L, bytes);
                return;
            case LuaByteBuffer buffer:
                LuaState.PushBytes(L, buffer.Span);
                return;
            case LuaRef reference:
                // A registry reference means something only in the state that issued it, so a
                // reference from another state is pushed as nil.
                if (reference.State != s)
                {
                    lua_pushnil(L);
                    return;
                }

                reference.PushValue(L);
                return;
            case Enum e:
                // With no static T for EnumToInt64, the value is converted through its real
                // underlying type, which keeps its sign.
                lua_pushinteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case uint u:
                lua_pushinteger(L, u);
                return;
            case short sh:
                lua_pushinteger(L, sh);
                return;
            case ushort us:
                lua_pushinteger(L, us);
                return;
            case byte by:
                lua_pushinteger(L, by);
                return;
            case sbyte sb:
                lua_pushinteger(L, sb);
                return;
            case char c:
                lua_pushinteger(L, c);
                return;
            case ulong ul:
                PushUInt64(L, ul);
                return;
            case decimal m:
                lua_pushnumber(L, (double)m);
                return;
            // Must be handled before the general object path below, which would wrap a Lua-backed
            // delegate as userdata.
            case Delegate del:
                PushDelegate(s, L, del);
                return;
        }

        // Null was handled by the first case, so GetType can be called here.
        var type = value.GetType();
        if (type.IsValueType)
        {
            // Runs before the lookup so that the table already holds whatever this call registers.
            // A struct type not found there is pushed as an object.
            LuaValueMarshallers.EnsureBuiltIns();
            if (LuaValueMarshallers.Boxed.TryGetValue(type, out var boxed))
            {
                boxed(s, L, value);
                return;
            }
        }

        s.PushObject(L, value);
    }

    /// <summary>A delegate made from a Lua function goes back as that function; others as callable userdata.</summary>
    private static void PushDelegate(LuaState s, IntPtr L, Delegate value)
    {
        // Each condition matters: the delegate must come from LuaDelegateFactory, its function
        // must belong to this state, and it must still be alive for its reference to be pushed.
        // Handing back the function itself keeps a round trip from stacking a userdata around a
        // delegate around a function.
        if (LuaDelegateFactory.TryGetFunction(value, out var function) && function.State == s && function.IsAlive)
        {
            function.PushValue(L);
            return;
        }

        s.PushObject(L, value);
    }
}
