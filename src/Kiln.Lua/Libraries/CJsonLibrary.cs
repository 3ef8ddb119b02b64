/*
 * Builds a cjson module table on the Lua stack and handles its settings, while the JSON work
 * itself goes to CJsonEncoder and CJsonDecoder. Push creates a CJsonConfig that its callbacks
 * capture, so the setters and the encode and decode calls of one table see the same settings. A
 * setter takes an optional new value, checks it in SetInteger or SetEnum, stores it and returns
 * the setting now in force; without an argument it just reports. Failures travel as LuaException,
 * which Convert turns into a nil and message pair in safe mode.
 */
using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Libraries;

/// <summary>Settings of one cjson module table (each <c>cjson.new()</c> has its own).</summary>
internal sealed class CJsonConfig
{
    public bool EncodeSparseConvert;
    public int EncodeSparseRatio = 2;
    public int EncodeSparseSafe = 10;
    public int EncodeMaxDepth = 1000;
    public int DecodeMaxDepth = 1000;

    /// <summary>0: raise, 1: write nan/inf, 2: write null.</summary>
    public int EncodeInvalidNumbers;

    public bool DecodeInvalidNumbers = true;
    /// <summary>
    /// Push lets scripts set 1 through 14, so the starting value is also the largest one accepted.
    /// </summary>
    public int EncodeNumberPrecision = 14;
    public bool EncodeKeepBuffer = true;
}

/// <summary>
/// The "cjson" and "cjson.safe" modules: <c>encode</c>, <c>decode</c>, <c>null</c>, <c>new</c> and the
/// configuration functions, behaving as lua-cjson 2.1 does (messages included). "cjson.safe" returns
/// <c>nil, message</c> where "cjson" raises. Decoded integers without fraction or exponent become Lua
/// integers; every other number a float.
/// </summary>
internal static unsafe class CJsonLibrary
{
    public static void Push(LuaState state, IntPtr L, bool safe)
    {
        // A fresh config per call means that a table made by "new" starts from the defaults, not
        // from the settings of the table it was called on.
        var config = new CJsonConfig();
        var name = safe ? "cjson.safe" : "cjson";
        lua_createtable(L, 0, 14);
        Set(state, L, "encode", (s, l) => Convert(s, l, "encode", safe, () => CJsonEncoder.Encode(s, l, config)));
        Set(state, L, "decode", (s, l) => Convert(s, l, "decode", safe, () => CJsonDecoder.Decode(s, l, config)));
        Set(state, L, "new", (s, l) =>
        {
            Push(s, l, safe);
            return 1;
        });
        Set(state, L, "encode_sparse_array", (s, l) => SparseArray(l, config));
        Set(state, L, "encode_max_depth", (s, l) => IntegerOption(l, "encode_max_depth", ref config.EncodeMaxDepth, 1, int.MaxValue));
        Set(state, L, "decode_max_depth", (s, l) => IntegerOption(l, "decode_max_depth", ref config.DecodeMaxDepth, 1, int.MaxValue));
        Set(state, L, "encode_number_precision", (s, l) => IntegerOption(l, "encode_number_precision", ref config.EncodeNumberPrecision, 1, 14));
        Set(state, L, "encode_keep_buffer", (s, l) => BooleanOption(l, "encode_keep_buffer", ref config.EncodeKeepBuffer));
        Set(state, L, "decode_invalid_numbers", (s, l) => BooleanOption(l, "decode_invalid_numbers", ref config.DecodeInvalidNumbers));
        Set(state, L, "encode_invalid_numbers", (s, l) => InvalidNumbers(l, config));

        LuaState.PushString(L, "null");
        // A null light userdata stands for JSON null, because a Lua table cannot hold nil as a
        // value.
        lua_pushlightuserdata(L, null);
        lua_rawset(L, -3);
        LuaState.PushString(L, "_NAME");
        LuaState.PushString(L, name);
        lua_rawset(L, -3);
        LuaState.PushString(L, "_VERSION");
        LuaState.PushString(L, "2.1.0");
        lua_rawset(L, -3);
    }

    private static void Set(LuaState state, IntPtr L, string name, LuaNativeCallback fn)
    {
        LuaState.PushString(L, name);
        state.PushFunction(L, fn, "cjson." + name);
        lua_rawset(L, -3);
    }

    /// <summary>Runs encode/decode; in safe mode a failure becomes (nil, message) without position.</summary>
    private static int Convert(LuaState s, IntPtr L, string fname, bool safe, Func<int> run)
    {
        // This check sits outside the try below, so a wrong argument count raises in safe mode
        // too.
        if (lua_gettop(L) != 1)
        {
            throw LuaMarshal.Bad(1, fname, "expected 1 argument");
        }

        if (!safe)
        {
            return run();
        }

        try
        {
            return run();
        }
        catch (LuaException ex)
        {
            // Drops whatever the failed run left on the stack, then pushes the two results;
            // returning 2 hands back just the top two values.
            lua_settop(L, 1);
            lua_pushnil(L);
            LuaState.PushString(L, ex.Message);
            return 2;
        }
    }

    /// <summary>
    /// The position in these arrays is the stored setting, so the order matters: "off" is 0, "on"
    /// is 1 and "null" is 2.
    /// </summary>
    private static readonly string[] OnOff = ["off", "on"];
    private static readonly string[] InvalidNumberOptions = ["off", "on", "null"];

    /// <summary>Refuses more than <paramref name="max"/> arguments, as the library does.</summary>
    private static void ArgInit(IntPtr L, string fname, int max)
    {
        if (lua_gettop(L) > max)
        {
            // The first surplus argument is the one blamed: with max 1, a call with two arguments
            // reports argument 2.
            throw LuaMarshal.Bad(max + 1, fname, "found too many arguments");
        }
    }

    private static int SparseArray(IntPtr L, CJsonConfig config)
    {
        ArgInit(L, "encode_sparse_array", 3);
        // SetEnum works on an int, so the flag makes a round trip through 0 or 1. The three
        // settings are stored one after another, so an error in a later argument leaves the
        // earlier ones changed.
        int convert = config.EncodeSparseConvert ? 1 : 0;
        SetEnum(L, 1, "encode_sparse_array", ref convert, OnOff);
        config.EncodeSparseConvert = convert != 0;
        SetInteger(L, 2, "encode_sparse_array", ref config.EncodeSparseRatio, 0, int.MaxValue);
        SetInteger(L, 3, "encode_sparse_array", ref config.EncodeSparseSafe, 0, int.MaxValue);
        lua_pushboolean(L, convert);
        lua_pushinteger(L, config.EncodeSparseRatio);
        lua_pushinteger(L, config.EncodeSparseSafe);
        return 3;
    }

    private static int IntegerOption(IntPtr L, string fname, ref int value, int min, int max)
    {
        ArgInit(L, fname, 1);
        SetInteger(L, 1, fname, ref value, min, max);
        lua_pushinteger(L, value);
        return 1;
    }

    /// <summary>An integer setting: any value Lua reads as an integer (numeric strings too) in the range.</summary>
    private static void SetInteger(IntPtr L, int index, string fname, ref int value, int min, int max)
    {
        // An absent argument (type -1) and nil (type 0) both leave the setting as it is, which is
        // how a call reads it.
        if (lua_type(L, index) <= LUA_TNIL)
        {
            return;
        }

        int isnum;
        // Converts integral floats and numeric strings as well: 3.0 and "3" give 3. 3.5 fails as a
        // number without integer form, while "3.5" or a table gets the wrong-type error.
        var v = lua_tointegerx(L, index, &isnum);
        if (isnum == 0)
        {
            throw lua_type(L, index) == LUA_TNUMBER
                ? LuaMarshal.Bad(index, fname, "number has no integer representation")
                : LuaMarshal.ArgError(null, L, index, index, fname, "number");
        }

        if (v < min || v > max)
        {
            throw LuaMarshal.Bad(index, fname, $"expected integer between {min} and {max}");
        }

        // The range check comes first and both limits are ints, so the cast cannot lose bits.
        value = (int)v;
    }

    /// <summary>A setting named by one of <paramref name="options"/> (its index) or, for the first two, a boolean.</summary>
    private static void SetEnum(IntPtr L, int index, string fname, ref int value, string[] options)
    {
        var type = lua_type(L, index);
        if (type <= LUA_TNIL)
        {
            return;
        }

        if (type == LUA_TBOOLEAN)
        {
            // True and false map to 1 and 0, the positions of "on" and "off" in both option
            // arrays.
            value = lua_toboolean(L, index) != 0 ? 1 : 0;
            return;
        }

        // A number is not read as text here; it leaves text null and so gets the wrong-type error
        // instead of "invalid option".
        var text = type == LUA_TSTRING ? LuaState.ToStringValue(L, index) : null;
        var found = text is null ? -1 : Array.IndexOf(options, text);
        if (found < 0)
        {
            throw text is null
                ? LuaMarshal.ArgError(null, L, index, index, fname, "string")
                : LuaMarshal.Bad(index, fname, $"invalid option '{text}'");
        }

        value = found;
    }

    private static int BooleanOption(IntPtr L, string fname, ref bool value)
    {
        ArgInit(L, fname, 1);
        int setting = value ? 1 : 0;
        SetEnum(L, 1, fname, ref setting, OnOff);
        value = setting != 0;
        lua_pushboolean(L, setting);
        return 1;
    }

    private static int InvalidNumbers(IntPtr L, CJsonConfig config)
    {
        ArgInit(L, "encode_invalid_numbers", 1);
        SetEnum(L, 1, "encode_invalid_numbers", ref config.EncodeInvalidNumbers, InvalidNumberOptions);
        // The result has a form the setter accepts back: "null" for 2, otherwise false for 0 and
        // true for 1.
        if (config.EncodeInvalidNumbers == 2)
        {
            LuaState.PushString(L, "null");
        }
        else
        {
            lua_pushboolean(L, config.EncodeInvalidNumbers);
        }

        return 1;
    }
}
