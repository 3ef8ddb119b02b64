/*
 * Reads values off the Lua stack as .NET types and builds the errors for values that do not fit.
 * Check branches on T down to a typed reader such as CheckInteger or CheckString, and hands enums,
 * marshalled structs and other types to CheckStruct or LuaConverter. Match answers the overload
 * question without throwing on a plain type mismatch, ToResult puts nil handling in front of
 * Check, and ToAny lets the Lua value decide the .NET type. A null fname is carried down to
 * ArgError and Bad, where it changes the wording from a bad argument to a failed conversion.
 */
using System.Runtime.CompilerServices;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Binding;

internal static unsafe partial class LuaMarshal
{
    /// <summary>
    /// Reads argument <paramref name="argNo"/> (stack index <paramref name="idx"/>) of
    /// <paramref name="fname"/> as <typeparamref name="T"/>, or throws a "bad argument" error.
    /// A null <paramref name="fname"/> means a result is being read (a different message).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Check<T>(LuaState s, IntPtr L, int idx, int argNo, string? fname)
    {
        // Each branch reinterprets its local as T through Unsafe.As, which is valid because the
        // test has just proved T to be exactly that type. The tested type, the local's type and
        // the first type argument must therefore change together.
        if (typeof(T) == typeof(double))
        {
            var v = CheckNumber(L, idx, argNo, fname);
            return Unsafe.As<double, T>(ref v);
        }

        if (typeof(T) == typeof(float))
        {
            var v = (float)CheckNumber(L, idx, argNo, fname);
            return Unsafe.As<float, T>(ref v);
        }

        if (typeof(T) == typeof(int))
        {
            // The range is checked on the 64-bit value before the cast narrows it, so 300 read as
            // a byte raises an error instead of wrapping to 44. The other narrow integer branches
            // work the same way.
            var v = (int)CheckInteger(L, idx, argNo, fname, int.MinValue, int.MaxValue);
            return Unsafe.As<int, T>(ref v);
        }

        if (typeof(T) == typeof(long))
        {
            var v = CheckInteger(L, idx, argNo, fname, long.MinValue, long.MaxValue);
            return Unsafe.As<long, T>(ref v);
        }

        if (typeof(T) == typeof(bool))
        {
            var v = CheckBoolean(L, idx, argNo, fname);
            return Unsafe.As<bool, T>(ref v);
        }

        if (typeof(T) == typeof(string))
        {
            var v = CheckString(L, idx, argNo, fname);
            return Unsafe.As<string?, T>(ref v);
        }

        if (typeof(T) == typeof(uint))
        {
            var v = (uint)CheckInteger(L, idx, argNo, fname, uint.MinValue, uint.MaxValue);
            return Unsafe.As<uint, T>(ref v);
        }

        if (typeof(T) == typeof(short))
        {
            var v = (short)CheckInteger(L, idx, argNo, fname, short.MinValue, short.MaxValue);
            return Unsafe.As<short, T>(ref v);
        }

        if (typeof(T) == typeof(ushort))
        {
            var v = (ushort)CheckInteger(L, idx, argNo, fname, ushort.MinValue, ushort.MaxValue);
            return Unsafe.As<ushort, T>(ref v);
        }

        if (typeof(T) == typeof(byte))
        {
            var v = (byte)CheckInteger(L, idx, argNo, fname, byte.MinValue, byte.MaxValue);
            return Unsafe.As<byte, T>(ref v);
        }

        if (typeof(T) == typeof(sbyte))
        {
            var v = (sbyte)CheckInteger(L, idx, argNo, fname, sbyte.MinValue, sbyte.MaxValue);
            return Unsafe.As<sbyte, T>(ref v);
        }

        if (typeof(T) == typeof(char))
        {
            // A char travels as its UTF-16 code, as in Push: 65 reads as 'A', while the string "A"
            // fails with "number expected".
            var v = (char)CheckInteger(L, idx, argNo, fname, char.MinValue, char.MaxValue);
            return Unsafe.As<char, T>(ref v);
        }

        if (typeof(T) == typeof(ulong))
        {
            var v = CheckUInt64(L, idx, argNo, fname);
            return Unsafe.As<ulong, T>(ref v);
        }

        if (typeof(T) == typeof(decimal))
        {
            // The value passes through double, so a decimal keeps about 15 significant digits.
            var v = (decimal)CheckNumber(L, idx, argNo, fname);
            return Unsafe.As<decimal, T>(ref v);
        }

        if (typeof(T) == typeof(LuaByteBuffer))
        {
            var v = CheckByteBuffer(L, idx, argNo, fname);
            return Unsafe.As<LuaByteBuffer, T>(ref v);
        }

        // Must stay below the primitive branches, since those types are value types too and would
        // otherwise be sent to CheckStruct.
        if (typeof(T).IsValueType)
        {
            return CheckStruct<T>(s, L, idx, argNo, fname);
        }

        return LuaConverter<T>.Check(s, L, idx, argNo, fname);
    }

    /// <summary>
    /// Tries the enum path, then a registered marshaller, then LuaConverter, which takes the
    /// structs that have no Checker.
    /// </summary>
    private static T CheckStruct<T>(LuaState s, IntPtr L, int idx, int argNo, string? fname)
    {
        if (typeof(T).IsEnum)
        {
            return EnumFromInt64<T>(CheckInteger(L, idx, argNo, fname, long.MinValue, long.MaxValue));
        }

        // A Checker is expected to come with a Matcher, hence the null-forgiving call. The matcher
        // runs first so that the checker sees a value of the right shape and a mismatch is
        // reported under LuaName.
        if (LuaValueMarshaller<T>.Checker is { } checker)
        {
            var stack = new LuaStack(s, L);
            if (!LuaValueMarshaller<T>.Matcher!(stack, idx))
            {
                throw ArgError(s, L, idx, argNo, fname, LuaValueMarshaller<T>.LuaName);
            }

            return checker(stack, idx);
        }

        return LuaConverter<T>.Check(s, L, idx, argNo, fname);
    }

    /// <summary>True when the value at <paramref name="idx"/> is acceptable for <typeparamref name="T"/> (overload choice).</summary>
    public static bool Match<T>(LuaState s, IntPtr L, int idx)
    {
        var type = lua_type(L, idx);
        // Tests the Lua type itself, so a numeric string such as "10" does not match a number
        // overload, although CheckNumber would convert it.
        if (typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(decimal))
        {
            return type == LUA_TNUMBER;
        }

        if (typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(uint) ||
            typeof(T) == typeof(short) || typeof(T) == typeof(ushort) || typeof(T) == typeof(byte) ||
            typeof(T) == typeof(sbyte) || typeof(T) == typeof(char) || typeof(T) == typeof(ulong))
        {
            // HasInteger alone would also accept the string "5", so the type test comes first. 3.0
            // matches here and 3.5 does not.
            return type == LUA_TNUMBER && HasInteger(L, idx);
        }

        if (typeof(T) == typeof(bool))
        {
            return type == LUA_TBOOLEAN;
        }

        if (typeof(T) == typeof(string))
        {
            // Nil matches because CheckString reads it as null. A number does not match, although
            // CheckString accepts one, which leaves it to a numeric overload.
            return type is LUA_TSTRING or LUA_TNIL;
        }

        if (typeof(T) == typeof(LuaByteBuffer))
        {
            return type == LUA_TSTRING;
        }

        if (typeof(T).IsValueType)
        {
            if (typeof(T).IsEnum)
            {
                return type == LUA_TNUMBER && HasInteger(L, idx);
            }

            // A struct without a matcher drops out of this block and is decided by LuaConverter,
            // like a reference type.
            if (LuaValueMarshaller<T>.Matcher is { } matcher)
            {
                return matcher(new LuaStack(s, L), idx);
            }
        }

        return LuaConverter<T>.Match(s, L, idx);
    }

    /// <summary>
    /// Reads a result (of a Lua function called from .NET): nil gives default, anything else converts
    /// as an argument would, with a "cannot convert" error.
    /// </summary>
    public static T? ToResult<T>(LuaState s, IntPtr L, int idx)
    {
        // The comparison also covers LUA_TNONE, which is below LUA_TNIL, so a result the function
        // did not return gives default as well.
        if (lua_type(L, idx) <= LUA_TNIL)
        {
            return default;
        }

        // The index is made absolute because a relative one such as -1 would point elsewhere once
        // a converter pushes something. The null fname selects the "cannot convert" wording, which
        // leaves argNo 0 unused.
        return Check<T>(s, L, lua_absindex(L, idx), 0, null);
    }

    /// <summary>The receiver of an instance member (stack index 1), or a "bad self" error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CheckSelf<T>(LuaState s, IntPtr L, string fname) where T : class
    {
        // The type test fails for null too, so a receiver with no object behind it ends in
        // SelfError. Calling obj.Move(5) instead of obj:Move(5) also gets there, since 5 then sits
        // at index 1.
        if (s.ToObject(L, 1) is T self)
        {
            return self;
        }

        throw SelfError(s, L, fname, typeof(T));
    }

    /// <summary>The receiver of an instance member of a value type (a boxed copy).</summary>
    public static T CheckSelfValue<T>(LuaState s, IntPtr L, string fname) where T : struct
    {
        // Unboxing copies the value, so changes made to the returned struct do not reach the
        // object held by the userdata.
        if (s.ToObject(L, 1) is T self)
        {
            return self;
        }

        throw SelfError(s, L, fname, typeof(T));
    }

    /// <summary>
    /// Follows Lua's own coercion, so the string "10" reads as 10. A failed conversion returns 0,
    /// which is why isnum and not the value decides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckNumber(IntPtr L, int idx, int argNo, string? fname)
    {
        int isnum;
        var value = lua_tonumberx(L, idx, &isnum);
        if (isnum == 0)
        {
            throw ArgError(null, L, idx, argNo, fname, "number");
        }

        return value;
    }

    /// <summary>
    /// Accepts what Lua can turn into an integer exactly: 3, 3.0 and "3" give 3, while 3.5 fails.
    /// Both bounds are inclusive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long CheckInteger(IntPtr L, int idx, int argNo, string? fname, long min, long max)
    {
        int isnum;
        var value = lua_tointegerx(L, idx, &isnum);
        if (isnum == 0 || value < min || value > max)
        {
            throw IntegerError(L, idx, argNo, fname, isnum != 0, min, max);
        }

        return value;
    }

    /// <summary>
    /// Counterpart of PushUInt64, which sends values above long.MaxValue as floats. Integers and
    /// strings go straight to CheckInteger with a minimum of 0.
    /// </summary>
    private static ulong CheckUInt64(IntPtr L, int idx, int argNo, string? fname)
    {
        if (lua_type(L, idx) == LUA_TNUMBER && lua_isinteger(L, idx) == 0)
        {
            var d = CheckNumber(L, idx, argNo, fname);
            // The upper bound is 2^64 and is exclusive, as that value no longer fits a ulong. 2^63
            // as a float passes and is returned exactly; -1.0 falls through and is reported by
            // CheckInteger as out of range.
            if (d >= 0 && d < 18446744073709551616.0 && Math.Floor(d) == d)
            {
                return (ulong)d;
            }
        }

        return (ulong)CheckInteger(L, idx, argNo, fname, 0, long.MaxValue);
    }

    /// <summary>
    /// Separates three failures: an integer outside the bounds, a number such as 3.5 with no
    /// integer form, and a value that is not a number. The outOfRange flag is true when the
    /// conversion itself worked, which leaves the bounds as the cause.
    /// </summary>
    private static Exception IntegerError(IntPtr L, int idx, int argNo, string? fname, bool outOfRange, long min, long max)
    {
        if (outOfRange)
        {
            return Bad(argNo, fname, $"number out of range [{min}, {max}]");
        }

        return lua_type(L, idx) == LUA_TNUMBER
            ? Bad(argNo, fname, "number has no integer representation")
            : ArgError(null, L, idx, argNo, fname, "number");
    }

    /// <summary>
    /// Does not use Lua truthiness: nil and a missing argument read as false, but 0 or a string is
    /// an error and not true.
    /// </summary>
    public static bool CheckBoolean(IntPtr L, int idx, int argNo, string? fname)
    {
        var type = lua_type(L, idx);
        if (type == LUA_TBOOLEAN)
        {
            return lua_toboolean(L, idx) != 0;
        }

        if (type <= LUA_TNIL)
        {
            return false;
        }

        throw ArgError(null, L, idx, argNo, fname, "boolean");
    }

    /// <summary>
    /// Nil and a missing argument give null, which stays distinct from an empty Lua string. Numbers
    /// are accepted and read as text.
    /// </summary>
    public static string? CheckString(IntPtr L, int idx, int argNo, string? fname)
    {
        var type = lua_type(L, idx);
        if (type is LUA_TSTRING or LUA_TNUMBER)
        {
            return LuaState.ToStringValue(L, idx);
        }

        if (type <= LUA_TNIL)
        {
            return null;
        }

        throw ArgError(null, L, idx, argNo, fname, "string");
    }

    public static byte[]? CheckBytes(IntPtr L, int idx, int argNo, string? fname)
    {
        var type = lua_type(L, idx);
        if (type is LUA_TSTRING or LUA_TNUMBER)
        {
            // ToArray makes a managed copy, so the result does not depend on the Lua string
            // staying on the stack.
            return LuaState.ToBytesSpan(L, idx).ToArray();
        }

        if (type <= LUA_TNIL)
        {
            return null;
        }

        throw ArgError(null, L, idx, argNo, fname, "string");
    }

    private static LuaByteBuffer CheckByteBuffer(IntPtr L, int idx, int argNo, string? fname)
    {
        // LuaByteBuffer is a value type and cannot be null, so nil becomes an empty buffer.
        var bytes = CheckBytes(L, idx, argNo, fname) ?? [];
        return new LuaByteBuffer(bytes);
    }

    /// <summary>
    /// Keeps the success flag and drops the value. A string such as "7" counts as convertible, so a
    /// caller that wants real numbers must test the type too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool HasInteger(IntPtr L, int idx)
    {
        int isnum;
        lua_tointegerx(L, idx, &isnum);
        return isnum != 0;
    }

    /// <summary>Any Lua value as the natural .NET object (see the binding documentation).</summary>
    public static object? ToAny(LuaState s, IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TBOOLEAN:
                return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER:
                // The Lua subtype picks the .NET type: 1 becomes a boxed long and 1.0 a boxed
                // double. With the subtype known, isnum is needed for the call but not read.
                if (lua_isinteger(L, idx) != 0)
                {
                    int isnum;
                    return lua_tointegerx(L, idx, &isnum);
                }

                {
                    int isnum;
                    return lua_tonumberx(L, idx, &isnum);
                }

            case LUA_TSTRING:
                return LuaState.ToStringValue(L, idx);
            case LUA_TTABLE:
                // Takes a new registry reference on each call, which keeps the table reachable in
                // Lua and is handed to the wrapper. Reading the same table twice gives two
                // LuaTable objects.
                return new LuaTable(s, RefValue(L, idx));
            case LUA_TFUNCTION:
                return new LuaFunction(s, RefValue(L, idx));
            case LUA_TUSERDATA:
                return s.ToObject(L, idx);
            case LUA_TLIGHTUSERDATA:
                var p = lua_touserdata(L, idx);
                return p == null ? null : (object)(IntPtr)p;
            // Nil, a missing value and a coroutine end up here.
            default:
                return null;
        }
    }

    /// <summary>A new registry reference to the value at <paramref name="idx"/>.</summary>
    public static int RefValue(IntPtr L, int idx)
    {
        // luaL_ref pops the value it stores, so a copy is pushed first. The stack ends at its old
        // height with the original still at idx.
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>The name a script author knows for the value at <paramref name="idx"/>: a class name for our objects.</summary>
    public static string DescribeValue(LuaState? s, IntPtr L, int idx)
    {
        // Callers without a state pass null and get the plain Lua type name.
        if (s is not null && s.IsObjectUserdata(L, idx))
        {
            var value = s.ToObject(L, idx);
            return value is null ? "userdata" : LuaTypeNames.Of(value.GetType());
        }

        return LuaState.TypeName(L, idx);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and the
    /// compiler sees that the path ends. A string passed as second argument gives "bad argument #2
    /// to 'Move' (number expected, got string)".
    /// </summary>
    public static LuaException ArgError(LuaState? s, IntPtr L, int idx, int argNo, string? fname, string expected)
    {
        var got = DescribeValue(s, L, idx);
        return fname is null
            ? new LuaException($"cannot convert {got} to {expected}")
            : Bad(argNo, fname, $"{expected} expected, got {got}");
    }

    public static LuaException Bad(int argNo, string? fname, string detail) =>
        fname is null
            ? new LuaException("cannot convert result: " + detail)
            : new LuaException($"bad argument #{argNo} to '{fname}' ({detail})");

    private static LuaException SelfError(LuaState s, IntPtr L, string fname, Type expected) =>
        new($"calling '{fname}' on bad self ({LuaTypeNames.Of(expected)} expected, got {DescribeValue(s, L, 1)})");
}
