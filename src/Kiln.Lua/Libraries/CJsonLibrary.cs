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
            lua_settop(L, 1);
            lua_pushnil(L);
            LuaState.PushString(L, ex.Message);
            return 2;
        }
    }

    private static int SparseArray(IntPtr L, CJsonConfig config)
    {
        if (lua_type(L, 1) > LUA_TNIL)
        {
            config.EncodeSparseConvert = lua_toboolean(L, 1) != 0;
        }

        if (lua_type(L, 2) > LUA_TNIL)
        {
            config.EncodeSparseRatio = (int)LuaMarshal.CheckInteger(L, 2, 2, "encode_sparse_array", 0, int.MaxValue);
        }

        if (lua_type(L, 3) > LUA_TNIL)
        {
            config.EncodeSparseSafe = (int)LuaMarshal.CheckInteger(L, 3, 3, "encode_sparse_array", 0, int.MaxValue);
        }

        lua_pushboolean(L, config.EncodeSparseConvert ? 1 : 0);
        lua_pushinteger(L, config.EncodeSparseRatio);
        lua_pushinteger(L, config.EncodeSparseSafe);
        return 3;
    }

    private static int IntegerOption(IntPtr L, string fname, ref int value, int min, int max)
    {
        if (lua_type(L, 1) > LUA_TNIL)
        {
            if (lua_type(L, 1) != LUA_TNUMBER || !LuaMarshal.HasInteger(L, 1) ||
                lua_tointegerx(L, 1, null) < min || lua_tointegerx(L, 1, null) > max)
            {
                throw LuaMarshal.Bad(1, fname, $"expected integer between {min} and {max}");
            }

            value = (int)lua_tointegerx(L, 1, null);
        }

        lua_pushinteger(L, value);
        return 1;
    }

    private static int BooleanOption(IntPtr L, string fname, ref bool value)
    {
        var type = lua_type(L, 1);
        if (type > LUA_TNIL)
        {
            if (type == LUA_TBOOLEAN)
            {
                value = lua_toboolean(L, 1) != 0;
            }
            else if (type == LUA_TSTRING && LuaState.ToStringValue(L, 1) is "on" or "off")
            {
                value = LuaState.ToStringValue(L, 1) == "on";
            }
            else
            {
                throw LuaMarshal.Bad(1, fname, "invalid option '" + (LuaState.ToStringValue(L, 1) ?? LuaState.TypeName(L, 1)) + "'");
            }
        }

        lua_pushboolean(L, value ? 1 : 0);
        return 1;
    }

    private static int InvalidNumbers(IntPtr L, CJsonConfig config)
    {
        var type = lua_type(L, 1);
        if (type == LUA_TBOOLEAN)
        {
            config.EncodeInvalidNumbers = lua_toboolean(L, 1) != 0 ? 1 : 0;
        }
        else if (type == LUA_TSTRING && LuaState.ToStringValue(L, 1) == "null")
        {
            config.EncodeInvalidNumbers = 2;
        }
        else if (type > LUA_TNIL)
        {
            throw LuaMarshal.Bad(1, "encode_invalid_numbers", "invalid option '" + (LuaState.ToStringValue(L, 1) ?? LuaState.TypeName(L, 1)) + "'");
        }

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
