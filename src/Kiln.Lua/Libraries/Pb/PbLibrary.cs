/*
 * Registers the native functions behind the Lua pb module and keeps, for each LuaState, a Runtime
 * of numbered protobuf states. Push creates a state, makes it current and passes a table of
 * callbacks to the embedded script, whose result becomes the module. The callbacks read arguments
 * from the Lua stack, reach the current schema, codec and options through Rt or Cur, and return
 * the number of results pushed. Push has to run first, since a new Runtime has no state under its
 * initial id of 0. Types hold their hooks and defaults tables as Lua registry references, where 0
 * means none.
 */
using System.Runtime.CompilerServices;
using Google.Protobuf.Reflection;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Libraries.Pb;

/// <summary>
/// The "pb" module: protobuf messages as Lua tables, by types loaded from compiled descriptor sets
/// (<c>pb.load</c>), with <c>pb.encode</c>, <c>pb.decode</c>, the type queries, defaults, hooks and
/// options, and the submodules "pb.buffer", "pb.slice", "pb.conv", "pb.io" and "pb.unsafe". The types
/// of descriptor.proto are loaded in every state, so a .proto compiler written in Lua can encode its
/// result as a "google.protobuf.FileDescriptorSet" and load it.
/// </summary>
/// <remarks>The wire work and descriptor parsing are Google.Protobuf's; the Lua-facing objects
/// (iterators, buffers, slices, states) are in pb.lua beside this file, over the core functions here.</remarks>
internal static unsafe class PbLibrary
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its LuaState alive, and its Runtime can be
    /// collected with it.
    /// </summary>
    private static readonly ConditionalWeakTable<LuaState, Runtime> Runtimes = new();
    /// <summary>
    /// Read on first use and then shared by all Lua states in the process; a failed load is cached
    /// too, so later calls throw the same exception.
    /// </summary>
    private static readonly Lazy<byte[]> Script = new(LoadScript);

    private sealed class PbStateData
    {
        public PbStateData()
        {
            // Property initializers run before this body, so Schema and Options already exist, and
            // the codec gets the same instances that Load and Option change.
            Codec = new PbCodec(Schema, Options);
            Schema.Add(DescriptorReflection.Descriptor.ToProto());
        }

        public PbSchema Schema { get; } = new();
        public PbOptions Options { get; } = new();
        public PbCodec Codec { get; }
    }

    /// <summary>
    /// CurrentId has to be a key of States whenever Current is read. Ids start at 1 and grow, so an
    /// id handed to a script keeps naming the same slot, even after Clear swaps the data in it.
    /// </summary>
    private sealed class Runtime
    {
        public readonly Dictionary<int, PbStateData> States = new();
        public int CurrentId;
        public int NextId;

        public PbStateData Current => States[CurrentId];

        public int NewState()
        {
            int id = ++NextId;
            States[id] = new PbStateData();
            return id;
        }
    }

    /// <summary>Pushes the pb module table and leaves the submodules in package.loaded.</summary>
    public static void Push(LuaState state, IntPtr L)
    {
        var rt = Runtimes.GetValue(state, static _ => new Runtime());
        // A second Push does not reuse the first state: it makes a fresh schema and options
        // current, while the earlier state stays reachable by its id.
        rt.CurrentId = rt.NewState();

        int top = lua_gettop(L);
        if (LuaState.LoadChunk(L, Script.Value, "=[pb]") != LUA_OK)
            throw new LuaException("pb: " + (LuaState.ToStringValue(L, -1) ?? "cannot load the module script"));
        lua_createtable(L, 0, 24);
        Set(state, L, "load", Load);
        Set(state, L, "encode", Encode);
        Set(state, L, "decode", Decode);
        Set(state, L, "typeinfo", TypeInfo);
        Set(state, L, "typelist", TypeList);
        Set(state, L, "fieldlist", FieldList);
        Set(state, L, "field", Field);
        Set(state, L, "enum", Enum);
        Set(state, L, "defaults", Defaults);
        Set(state, L, "hook", (s, l) => Hook(s, l, encode: false));
        Set(state, L, "encode_hook", (s, l) => Hook(s, l, encode: true));
        Set(state, L, "option", Option);
        Set(state, L, "clear", Clear);
        Set(state, L, "state_current", (s, l) =>
        {
            lua_pushinteger(l, Rt(s).CurrentId);
            return 1;
        });
        Set(state, L, "state_set", StateSet);
        Set(state, L, "pack", PbPack.Pack);
        Set(state, L, "unpack", PbPack.Unpack);
        Set(state, L, "unsafe_bytes", UnsafeBytes);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            throw new LuaException("pb: " + (LuaState.ToStringValue(L, -1) ?? "the module script failed"));
        lua_settop(L, top + 1);
    }

    private static byte[] LoadScript()
    {
        using var s = typeof(PbLibrary).Assembly.GetManifestResourceStream("Kiln.Lua.Libraries.Pb.pb.lua")
            ?? throw new InvalidOperationException("The pb module script is missing from the assembly.");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Expects the target table on top of the stack. The key and function go above it, which puts
    /// it at -3, and rawset pops both, so the next call finds the table on top again.
    /// </summary>
    private static void Set(LuaState state, IntPtr L, string name, LuaNativeCallback fn)
    {
        LuaState.PushString(L, name);
        state.PushFunction(L, fn, "pb." + name);
        lua_rawset(L, -3);
    }

    private static Runtime Rt(LuaState s) => Runtimes.GetValue(s, static _ => new Runtime());

    private static PbStateData Cur(LuaState s) => Rt(s).Current;

    private static string CheckString(IntPtr L, int idx, string fn, string what)
    {
        if (lua_type(L, idx) is not (LUA_TSTRING or LUA_TNUMBER))
            throw new LuaException($"bad argument #{idx} to '{fn}' ({what} expected, got {LuaState.TypeName(L, idx)})");
        return LuaState.ToStringValue(L, idx)!;
    }

    /// <summary>
    /// Looks only in the current state, so a name loaded under another state id fails here.
    /// TypeInfo, FieldList and Field call Find themselves, to answer an unknown name with no
    /// results instead of an error.
    /// </summary>
    private static PbType CheckType(LuaState s, IntPtr L, int idx, string fn)
    {
        var name = CheckString(L, idx, fn, "type name");
        return Cur(s).Schema.Find(name) ?? throw new LuaException($"{fn}: type '{name}' does not exist");
    }

    private static int Load(LuaState s, IntPtr L)
    {
        var data = LuaState.ToBytesSpan(L, 1).ToArray();
        if (lua_type(L, 1) != LUA_TSTRING) throw new LuaException($"bad argument #1 to 'pb.load' (string expected, got {LuaState.TypeName(L, 1)})");
        int pos = Cur(s).Schema.Load(data, out var error);
        // Success gives true and the position; an error reported by the schema gives false, the
        // position and the message, so the script receives it as values.
        lua_pushboolean(L, error is null ? 1 : 0);
        lua_pushinteger(L, pos);
        if (error is null) return 2;
        LuaState.PushString(L, error);
        return 3;
    }

    private static int Encode(LuaState s, IntPtr L)
    {
        var cur = Cur(s);
        var type = CheckType(s, L, 1, "pb.encode");
        if (type.Kind != PbKind.Message && type.Kind != PbKind.Map) throw new LuaException($"pb.encode: '{type.Name}' is an enum, not a message");
        // Without an encode hook the value has to be a table; with one, other kinds of value are
        // let through to the codec.
        if (lua_type(L, 2) != LUA_TTABLE && type.EncodeHook == 0)
            throw new LuaException($"bad argument #2 to 'pb.encode' (table expected, got {LuaState.TypeName(L, 2)})");
        LuaState.PushBytes(L, cur.Codec.Encode(L, type, 2));
        return 1;
    }

    private static int Decode(LuaState s, IntPtr L)
    {
        var cur = Cur(s);
        var type = CheckType(s, L, 1, "pb.decode");
        if (type.Kind == PbKind.Enum) throw new LuaException($"pb.decode: '{type.Name}' is an enum, not a message");
        var t = lua_type(L, 2);
        if (t is not (LUA_TSTRING or LUA_TNIL or LUA_TNONE))
            throw new LuaException($"bad argument #2 to 'pb.decode' (string expected, got {LuaState.TypeName(L, 2)})");
        int into = lua_type(L, 3) == LUA_TTABLE ? 3 : 0;
        // Nil or missing data is passed on as an empty span, so it counts as zero bytes of input,
        // not as an argument error.
        cur.Codec.Decode(L, type, t == LUA_TSTRING ? LuaState.ToBytesSpan(L, 2) : default, into);
        return 1;
    }

    private static int UnsafeBytes(LuaState s, IntPtr L)
    {
        // pb.unsafe: bytes at a raw address, as the C form of the module allows. The script vouches for the memory.
        if (lua_type(L, 1) != LUA_TLIGHTUSERDATA) throw new LuaException("pb.unsafe: a light userdata pointer is needed");
        long n = PbCodec.Integer(L, null, 2);
        if (n < 0 || n > int.MaxValue) throw new LuaException("pb.unsafe: the length must be from 0 to 2^31-1");
        var p = lua_touserdata(L, 1);
        // A NULL pointer with length 0 is accepted and gives an empty string.
        if (p == null && n > 0) throw new LuaException("pb.unsafe: the pointer is NULL");
        LuaState.PushBytes(L, new ReadOnlySpan<byte>(p, (int)n));
        return 1;
    }

    private static string KindName(PbKind k) => k switch
    {
        PbKind.Enum => "enum",
        PbKind.Map => "map",
        _ => "message",
    };

    private static int TypeInfo(LuaState s, IntPtr L)
    {
        var t = Cur(s).Schema.Find(CheckString(L, 1, "pb.type", "type name"));
        if (t is null) return 0;
        LuaState.PushString(L, t.Name);
        LuaState.PushString(L, t.Basename);
        LuaState.PushString(L, KindName(t.Kind));
        return 3;
    }

    private static int TypeList(LuaState s, IntPtr L)
    {
        var order = Cur(s).Schema.Order;
        lua_createtable(L, order.Count, 0);
        for (int i = 0; i < order.Count; i++)
        {
            LuaState.PushString(L, order[i]);
            lua_rawseti(L, -2, i + 1);
        }

        return 1;
    }

    private static int FieldList(LuaState s, IntPtr L)
    {
        var t = Cur(s).Schema.Find(CheckString(L, 1, "pb.fields", "type name"));
        if (t is null) return 0;
        lua_createtable(L, t.Fields.Count, 0);
        int i = 0;
        foreach (var f in t.Kind == PbKind.Enum ? t.EnumValues.Keys.ToList() : t.Fields.Select(f => f.Name).ToList())
        {
            LuaState.PushString(L, f);
            lua_rawseti(L, -2, ++i);
        }

        return 1;
    }

    private static int Field(LuaState s, IntPtr L)
    {
        var cur = Cur(s);
        var t = cur.Schema.Find(CheckString(L, 1, "pb.field", "type name"));
        if (t is null) return 0;
        if (t.Kind == PbKind.Enum)
        {
            // An enum's "fields" are its values: name, number, "enum".
            var key = LuaState.ToStringValue(L, 2) ?? "";
            // A number is swapped for its name first, so both forms end in the lookup by name
            // below. An unknown number leaves its digits as the key, which matches no value name.
            if (lua_type(L, 2) == LUA_TNUMBER && t.EnumNames.TryGetValue((int)lua_tointegerx(L, 2, null), out var en)) key = en;
            if (!t.EnumValues.TryGetValue(key, out var num)) return 0;
            LuaState.PushString(L, key);
            lua_pushinteger(L, num);
            LuaState.PushString(L, "enum");
            return 3;
        }

        PbField? f = lua_type(L, 2) == LUA_TNUMBER
            ? t.ByNumber.GetValueOrDefault((int)lua_tointegerx(L, 2, null))
            : t.ByName.GetValueOrDefault(LuaState.ToStringValue(L, 2) ?? "");
        if (f is null) return 0;
        LuaState.PushString(L, f.Name);
        lua_pushinteger(L, f.Number);
        LuaState.PushString(L, cur.Schema.TypeNameOf(f));
        // A nil holds the fourth place when there is no default, so the label stays fifth.
        if (f.DefaultValue is not null) cur.Codec.PushDefault(L, f);
        else lua_pushnil(L);
        LuaState.PushString(L, f.Label);
        if (f.OneofName is { } oneof)
        {
            LuaState.PushString(L, oneof);
            // Shifted to a 1-based index for Lua: a OneofIndex of 0 is returned as 1.
            lua_pushinteger(L, f.OneofIndex + 1);
            return 7;
        }

        return 5;
    }

    private static int Enum(LuaState s, IntPtr L)
    {
        var t = CheckType(s, L, 1, "pb.enum");
        if (t.Kind != PbKind.Enum) throw new LuaException($"pb.enum: '{t.Name}' is not an enum");
        if (lua_type(L, 2) == LUA_TNUMBER)
        {
            if (!t.EnumNames.TryGetValue((int)lua_tointegerx(L, 2, null), out var name)) return 0;
            LuaState.PushString(L, name);
            return 1;
        }

        // Numbers were handled above, so this maps a name to its number; an unknown name gives no
        // results, and other argument types raise an error.
        if (!t.EnumValues.TryGetValue(CheckString(L, 2, "pb.enum", "name or number"), out var n)) return 0;
        lua_pushinteger(L, n);
        return 1;
    }

    private static int Defaults(LuaState s, IntPtr L)
    {
        var cur = Cur(s);
        var t = CheckType(s, L, 1, "pb.defaults");
        // Counting the arguments tells an explicit nil, which clears the table, from a missing
        // argument, which only reads the defaults.
        if (lua_gettop(L) >= 2)
        {
            // Set (a table) or clear (nil) the type's own defaults table; the old one is returned.
            if (lua_type(L, 2) is not (LUA_TTABLE or LUA_TNIL)) throw new LuaException($"bad argument #2 to 'pb.defaults' (table or nil expected, got {LuaState.TypeName(L, 2)})");
            int old = t.DefaultsRef;
            if (lua_type(L, 2) == LUA_TTABLE)
            {
                // luaL_ref pops the value it stores, so a copy is pushed and argument 2 stays in
                // place.
                lua_pushvalue(L, 2);
                t.DefaultsRef = luaL_ref(L, LUA_REGISTRYINDEX);
            }
            else
            {
                t.DefaultsRef = 0;
            }

            if (old == 0)
            {
                lua_pushnil(L);
            }
            else
            {
                // Pushed before its reference is released: afterwards the registry slot could be
                // reused, and the old table would be lost to the caller.
                lua_rawgeti(L, LUA_REGISTRYINDEX, old);
                luaL_unref(L, LUA_REGISTRYINDEX, old);
            }

            return 1;
        }

        cur.Codec.PushDefaults(L, t);
        return 1;
    }

    private static int Hook(LuaState s, IntPtr L, bool encode)
    {
        var t = CheckType(s, L, 1, encode ? "pb.encode_hook" : "pb.hook");
        int old = encode ? t.EncodeHook : t.DecodeHook;
        if (old != 0) lua_rawgeti(L, LUA_REGISTRYINDEX, old);
        else lua_pushnil(L);
        // The old hook is already pushed, so the count is one above the number of arguments:
        // (type) gives 2 and stops here, while (type, nil) gives 3 and goes on to clear the hook.
        if (lua_gettop(L) < 3) return 1; // query only (type, old)
        if (lua_type(L, 2) is not (LUA_TFUNCTION or LUA_TNIL)) throw new LuaException($"bad argument #2 to 'pb.hook' (function or nil expected, got {LuaState.TypeName(L, 2)})");
        int now = 0;
        if (lua_type(L, 2) == LUA_TFUNCTION)
        {
            lua_pushvalue(L, 2);
            now = luaL_ref(L, LUA_REGISTRYINDEX);
        }

        // Released only once the new value has passed its check and been stored. The old function
        // survives on the stack, where it is on top again as the result because luaL_ref popped
        // the copy.
        if (old != 0) luaL_unref(L, LUA_REGISTRYINDEX, old);
        if (encode) t.EncodeHook = now;
        else t.DecodeHook = now;
        return 1;
    }

    private static int Option(LuaState s, IntPtr L)
    {
        var name = CheckString(L, 1, "pb.option", "option name");
        if (!Cur(s).Options.Set(name)) throw new LuaException($"pb.option: there is no option '{name}'");
        return 0;
    }

    private static int Clear(LuaState s, IntPtr L)
    {
        var rt = Rt(s);
        if (lua_gettop(L) == 0 || lua_type(L, 1) == LUA_TNIL)
        {
            // The new data takes the same id. Options return to their initial values and loaded
            // types are dropped, while the descriptor.proto types come back through the
            // constructor.
            rt.States[rt.CurrentId] = new PbStateData();
            return 0;
        }

        rt.Current.Schema.Remove(CheckString(L, 1, "pb.clear", "type name"));
        return 0;
    }

    private static int StateSet(LuaState s, IntPtr L)
    {
        var rt = Rt(s);
        int old = rt.CurrentId;
        if (lua_type(L, 1) == LUA_TNUMBER && rt.States.ContainsKey((int)lua_tointegerx(L, 1, null))) rt.CurrentId = (int)lua_tointegerx(L, 1, null);
        else if (lua_type(L, 1) is LUA_TNIL or LUA_TNONE) rt.CurrentId = rt.NewState();
        else throw new LuaException("pb.state: not a pb state");
        // Returning the previous id lets the caller switch back: if nil moves from state 1 to a
        // new state 2, it returns 1, and passing 1 later returns 2.
        lua_pushinteger(L, old);
        return 1;
    }
}
