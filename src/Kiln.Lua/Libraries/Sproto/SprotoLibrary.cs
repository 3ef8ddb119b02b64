/*
 * Lets Lua scripts encode and decode sproto messages against parsed schema bundles. NewProto
 * parses a bundle and registers the schema and its types under made-up handle numbers, which Lua
 * holds as light userdata and later calls look up through SchemaArg and TypeArg. A script
 * therefore calls newproto first, gets type handles from querytype or protocol, and passes those
 * to encode, decode or default. Encoding walks Lua tables through EncodeStruct and EncodeArray,
 * decoding mirrors that with DecodeStruct and DecodeArray, and both work on raw stack indexes that
 * must stay balanced. The registries and save slots are static, so Lua states in one process share
 * them.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Libraries.Sproto;

/// <summary>
/// The "sproto.core" module that the usual sproto Lua wrapper builds on: <c>newproto(bundle)</c>,
/// <c>deleteproto(sp)</c>, <c>dumpproto(sp)</c>, <c>querytype(sp, name)</c>, <c>encode(st, table)</c>,
/// <c>decode(st, bytes [, table])</c> → table, bytes used; <c>pack</c>, <c>unpack</c>,
/// <c>protocol(sp, name or tag)</c> → tag or name, request type, response type (true for a
/// confirm-only protocol); <c>saveproto(sp, slot)</c>, <c>loadproto(slot)</c> and <c>default(st)</c>.
/// Schemas and types are light userdata handles; tables are read raw.
/// </summary>
internal static unsafe class SprotoLibrary
{
    /// <summary>
    /// Slot numbers run from 0 to 15.
    /// </summary>
    private const int Slots = 16;
    /// <summary>
    /// The outermost struct has depth 0, so depth 64 is still accepted and 65 fails, in encoding
    /// and decoding alike.
    /// </summary>
    private const int MaxDepth = 64;
    private static readonly ConcurrentDictionary<nint, SprotoSchema> Schemas = new();
    /// <summary>
    /// Entries here can outlive the schema's own entry in Schemas: DeleteProto keeps them while the
    /// schema sits in a save slot.
    /// </summary>
    private static readonly ConcurrentDictionary<nint, SprotoType> TypeHandles = new();
    /// <summary>
    /// A null element means nothing was saved in that slot. SavedHandles is written at the same
    /// index, so the two arrays must change together.
    /// </summary>
    private static readonly SprotoSchema?[] Saved = new SprotoSchema?[Slots];
    private static readonly nint[] SavedHandles = new nint[Slots];
    /// <summary>
    /// Interlocked.Add returns the sum, so the first handle given out is 0x5010 and the next
    /// 0x5020. These numbers are dictionary keys, not addresses.
    /// </summary>
    private static long _nextHandle = 0x5000;

    /// <summary>
    /// Leaves one new table on the Lua stack, holding the module's functions.
    /// </summary>
    public static void Push(LuaState state, IntPtr L)
    {
        lua_createtable(L, 0, 12);
        Set(state, L, "newproto", NewProto);
        Set(state, L, "deleteproto", DeleteProto);
        Set(state, L, "dumpproto", DumpProto);
        Set(state, L, "querytype", QueryType);
        Set(state, L, "encode", Encode);
        Set(state, L, "decode", Decode);
        Set(state, L, "pack", Pack);
        Set(state, L, "unpack", Unpack);
        Set(state, L, "protocol", Protocol);
        Set(state, L, "saveproto", SaveProto);
        Set(state, L, "loadproto", LoadProto);
        Set(state, L, "default", Default);
    }

    /// <summary>
    /// Expects the module table on top of the stack. After the name and the function are pushed the
    /// table is at -3, and lua_rawset pops both again.
    /// </summary>
    private static void Set(LuaState state, IntPtr L, string name, LuaNativeCallback fn)
    {
        LuaState.PushString(L, name);
        state.PushFunction(L, fn, "sproto.core." + name);
        lua_rawset(L, -3);
    }

    private static nint NewHandle() => (nint)Interlocked.Add(ref _nextHandle, 16);

    /// <summary>
    /// Parsing comes before any registration, so a bundle that fails to parse leaves no handles
    /// behind.
    /// </summary>
    private static int NewProto(LuaState s, IntPtr L)
    {
        var bundle = Bytes(L, 1, "newproto");
        SprotoSchema schema;
        try
        {
            schema = SprotoSchema.Parse(bundle);
        }
        catch (SprotoException ex)
        {
            throw new LuaException("sproto: invalid schema bundle: " + ex.Message);
        }
        var handle = NewHandle();
        // Types are registered before the schema handle is published. In a fresh process a bundle
        // with two types gets 0x5010 for the schema, then 0x5020 and 0x5030 for its types.
        foreach (var t in schema.Types)
        {
            t.Handle = NewHandle();
            TypeHandles[t.Handle] = t;
        }
        Schemas[handle] = schema;
        lua_pushlightuserdata(L, (void*)handle);
        return 1;
    }

    /// <summary>
    /// A value that is not a known handle, or a second delete, finds nothing to remove and passes
    /// silently. Type handles stay registered if the schema is in a save slot, because LoadProto
    /// brings back the schema entry alone.
    /// </summary>
    private static int DeleteProto(LuaState s, IntPtr L)
    {
        var handle = (nint)lua_touserdata(L, 1);
        if (Schemas.TryRemove(handle, out var schema) && Array.IndexOf(Saved, schema) < 0)
            foreach (var t in schema.Types) TypeHandles.TryRemove(t.Handle, out _);
        return 0;
    }

    private static int DumpProto(LuaState s, IntPtr L)
    {
        var schema = SchemaArg(L, 1, "dumpproto");
        var text = new StringBuilder("=== ").Append(schema.Types.Length).Append(" types ===\n");
        foreach (var t in schema.Types)
        {
            text.Append(t.Name).Append('\n');
            foreach (var f in t.Fields)
            {
                // An integer field "id" with tag 0 prints as "id (0) integer" after a tab; an
                // array gets "*" before its type, and a struct shows the name of its type.
                text.Append("\t").Append(f.Name).Append(" (").Append(f.Tag).Append(") ").Append(f.Array ? "*" : "")
                    .Append(f.Kind == SprotoKind.Struct ? f.Struct!.Name : f.Binary ? "binary" : f.Kind.ToString().ToLowerInvariant());
                if (f.KeyField is not null) text.Append(" key[").Append(f.KeyField.Tag).Append(']');
                if (f.Decimal > 0) text.Append(" decimal(").Append(f.Decimal).Append(')');
                text.Append('\n');
            }
        }
        text.Append("=== ").Append(schema.Protocols.Length).Append(" protocols ===\n");
        foreach (var p in schema.Protocols)
        {
            text.Append('\t').Append(p.Name).Append(" (").Append(p.Tag).Append(") request:").Append(p.Request?.Name ?? "(null)")
                .Append(" response:").Append(p.Response?.Name ?? (p.Confirm ? "nil" : "(null)")).Append('\n');
        }
        LuaState.PushString(L, text.ToString());
        return 1;
    }

    /// <summary>
    /// An unknown type name raises an error here, whereas Protocol answers an unknown protocol with
    /// nil.
    /// </summary>
    private static int QueryType(LuaState s, IntPtr L)
    {
        var schema = SchemaArg(L, 1, "querytype");
        var name = LuaMarshal.CheckString(L, 2, 2, "querytype") ?? "";
        if (!schema.TypesByName.TryGetValue(name, out var t)) throw new LuaException($"sproto: type '{name}' is not in the schema");
        lua_pushlightuserdata(L, (void*)t.Handle);
        return 1;
    }

    private static int Protocol(LuaState s, IntPtr L)
    {
        var schema = SchemaArg(L, 1, "protocol");
        SprotoProtocol? p;
        // The Lua type of the argument picks the lookup, so the string "12" is searched as a name
        // and the number 12 as a tag.
        bool byTag = lua_type(L, 2) == LUA_TNUMBER;
        if (byTag)
            schema.ProtocolsByTag.TryGetValue((int)LuaMarshal.CheckNumber(L, 2, 2, "protocol"), out p);
        else
            schema.ProtocolsByName.TryGetValue(LuaMarshal.CheckString(L, 2, 2, "protocol") ?? "", out p);
        if (p is null)
        {
            lua_pushnil(L);
            return 1;
        }
        // The first result is whichever of name and tag the caller did not pass.
        if (byTag) LuaState.PushString(L, p.Name);
        else lua_pushinteger(L, p.Tag);
        PushType(L, p.Request);
        // True in place of a response type tells a protocol that confirms without data from one
        // with no response, which gives nil.
        if (p.Response is null && p.Confirm) lua_pushboolean(L, 1);
        else PushType(L, p.Response);
        return 3;
    }

    /// <summary>
    /// Pushes one value in either case, which keeps Protocol's count of three results right.
    /// </summary>
    private static void PushType(IntPtr L, SprotoType? t)
    {
        if (t is null) lua_pushnil(L);
        else lua_pushlightuserdata(L, (void*)t.Handle);
    }

    private static int SaveProto(LuaState s, IntPtr L)
    {
        var schema = SchemaArg(L, 1, "saveproto");
        var slot = Slot(L, 2, "saveproto");
        Saved[slot] = schema;
        // The handle is kept beside the schema so that LoadProto can return the same number, and
        // type handles fetched earlier go with it.
        SavedHandles[slot] = (nint)lua_touserdata(L, 1);
        return 0;
    }

    private static int LoadProto(LuaState s, IntPtr L)
    {
        var slot = Slot(L, 1, "loadproto");
        var schema = Saved[slot] ?? throw new LuaException($"sproto: no schema saved in slot {slot}");
        // Restores the schema entry if deleteproto removed it in the meantime; if it is still
        // registered, TryAdd changes nothing.
        Schemas.TryAdd(SavedHandles[slot], schema);
        lua_pushlightuserdata(L, (void*)SavedHandles[slot]);
        return 1;
    }

    private static int Slot(IntPtr L, int idx, string fname)
    {
        var n = LuaMarshal.CheckNumber(L, idx, idx, fname);
        // The last test rejects fractions, such as 3.5 against its floor 3, and also NaN, which
        // passes both range tests but is unequal to itself.
        if (n < 0 || n >= Slots || n != Math.Floor(n)) throw LuaMarshal.Bad(idx, fname, $"slot must be 0 to {Slots - 1}");
        return (int)n;
    }

    private static int Default(LuaState s, IntPtr L)
    {
        var t = TypeArg(L, 1, "default");
        lua_createtable(L, 0, t.Fields.Length);
        foreach (var f in t.Fields)
        {
            // Arrays and structs get no default, so their keys are absent from the result.
            if (f.Array || f.Kind == SprotoKind.Struct) continue;
            LuaState.PushString(L, f.Name);
            switch (f.Kind)
            {
                // A decimal field gets a float zero, matching the float that PushInteger yields
                // for it when decoding.
                case SprotoKind.Integer when f.Decimal > 0: lua_pushnumber(L, 0); break;
                case SprotoKind.Integer: lua_pushinteger(L, 0); break;
                case SprotoKind.Boolean: lua_pushboolean(L, 0); break;
                case SprotoKind.Double: lua_pushnumber(L, 0); break;
                default: LuaState.PushString(L, ""); break;
            }
            lua_rawset(L, -3);
        }
        return 1;
    }

    private static int Pack(LuaState s, IntPtr L)
    {
        LuaState.PushBytes(L, SprotoWire.Pack(Bytes(L, 1, "pack")));
        return 1;
    }

    private static int Unpack(LuaState s, IntPtr L)
    {
        byte[] result;
        try
        {
            // Failures of the wire layer arrive as SprotoException and are turned into
            // LuaException, as in NewProto and Decode.
            result = SprotoWire.Unpack(Bytes(L, 1, "unpack"));
        }
        catch (SprotoException ex)
        {
            throw new LuaException(ex.Message);
        }
        LuaState.PushBytes(L, result);
        return 1;
    }

    private static int Encode(LuaState s, IntPtr L)
    {
        var t = TypeArg(L, 1, "encode");
        if (lua_type(L, 2) != LUA_TTABLE) throw LuaMarshal.ArgError(s, L, 2, 2, "encode", "table");
        var output = new ArrayBufferWriter<byte>(256);
        // Bytes are handed to Lua after the whole tree has been encoded, so a mismatch deep inside
        // yields an error and no partial result.
        EncodeStruct(L, 2, t, output, 0);
        LuaState.PushBytes(L, output.WrittenSpan);
        return 1;
    }

    private static int Decode(LuaState s, IntPtr L)
    {
        var t = TypeArg(L, 1, "decode");
        var data = Bytes(L, 2, "decode").ToArray();
        // A table passed by the caller is pushed again so that it is on top and becomes the first
        // result. Fields missing from the data keep the values it already had, since DecodeStruct
        // sets just the tags it finds.
        if (lua_type(L, 3) == LUA_TTABLE) lua_pushvalue(L, 3);
        else lua_createtable(L, 0, t.Fields.Length);
        int used;
        try
        {
            used = DecodeStruct(L, lua_gettop(L), t, data, 0, data.Length);
        }
        catch (SprotoException ex)
        {
            throw new LuaException($"sproto: cannot decode {t.Name}: {ex.Message}");
        }
        lua_pushinteger(L, used);
        return 2;
    }

    // ---- encoding ----

    private static void EncodeStruct(IntPtr L, int table, SprotoType t, ArrayBufferWriter<byte> output, int depth)
    {
        // Also stops a table that contains itself, which would otherwise recurse without end.
        if (depth > MaxDepth) throw new LuaException($"sproto: {t.Name} nests deeper than {MaxDepth} levels");
        // Pushing through the C API does not grow the stack. The deepest use per level is a map
        // entry in EncodeArray: field value, key, item, pair, field name and a copy make six
        // slots.
        if (lua_checkstack(L, 6) == 0) throw new LuaException("sproto: out of stack space");
        // A relative index would point elsewhere once the field name is pushed.
        table = lua_absindex(L, table);
        // Header words and data blocks are gathered apart, because the header comes first but its
        // word count is known only after the last field.
        var entries = new List<ushort>(t.Fields.Length + 4);
        var data = new ArrayBufferWriter<byte>(64);
        // Starting at -1 gives a field with tag 0 a gap of 0. The gaps come out right only if
        // t.Fields is in ascending tag order.
        int lastTag = -1;
        foreach (var f in t.Fields)
        {
            LuaState.PushString(L, f.Name);
            var type = lua_rawget(L, table);
            // An absent field leaves lastTag alone, so the gap before the next written field
            // covers it; absent fields at the end leave no trace.
            if (type == LUA_TNIL)
            {
                lua_pop(L, 1);
                continue;
            }
            var value = lua_gettop(L);
            // Stays null when the value goes into a data block, which the header marks with the
            // word 0.
            long? inline = null;
            if (f.Array)
            {
                if (type != LUA_TTABLE) throw Mismatch(t, f, L, value, "a table");
                Block(data, block => EncodeArray(L, value, t, f, block, depth));
            }
            else
            {
                switch (f.Kind)
                {
                    case SprotoKind.Integer:
                        var n = Integer(L, value, t, f);
                        // The header stores (n + 1) * 2 in 16 bits. The largest inline value
                        // 0x7ffe becomes 0xfffe, while 0x7fff would wrap to 0 and read as a data
                        // block. Negative numbers go to a block too.
                        if (n is >= 0 and < 0x7fff) inline = n;
                        else Block(data, b => WriteInteger(b, n, n is < int.MinValue or > int.MaxValue ? 8 : 4));
                        break;
                    case SprotoKind.Boolean:
                        if (type != LUA_TBOOLEAN) throw Mismatch(t, f, L, value, "a boolean");
                        inline = lua_toboolean(L, value) != 0 ? 1 : 0;
                        break;
                    case SprotoKind.Double:
                        if (type != LUA_TNUMBER) throw Mismatch(t, f, L, value, "a number");
                        var d = lua_tonumberx(L, value, null);
                        Block(data, b => WriteDouble(b, d));
                        break;
                    case SprotoKind.String:
                        if (type != LUA_TSTRING) throw Mismatch(t, f, L, value, "a string");
                        // A span cannot be captured by the lambda below, hence the array.
                        var bytes = LuaState.ToBytesSpan(L, value).ToArray();
                        Block(data, b => b.Write(bytes));
                        break;
                    default:
                        if (type != LUA_TTABLE) throw Mismatch(t, f, L, value, "a table");
                        Block(data, b => EncodeStruct(L, value, f.Struct!, b, depth + 1));
                        break;
                }
            }
            lua_pop(L, 1);
            // Odd words skip tags. After tag 0, a field with tag 3 has a gap of 2 and is preceded
            // by the word 3; gaps above 0x7fff are split so that a word fits 16 bits.
            int gap = f.Tag - lastTag - 1;
            while (gap > 0)
            {
                int skip = Math.Min(gap, 0x7fff);
                entries.Add((ushort)(skip * 2 - 1));
                gap -= skip;
            }
            // An inline 5 becomes 12, false 2 and true 4, so inline words are even and nonzero.
            entries.Add(inline is { } v ? (ushort)((v + 1) * 2) : (ushort)0);
            lastTag = f.Tag;
        }
        // Word count, words, then blocks in the order of their zero words. A struct whose one
        // field has tag 0 and value 5 comes out as 01 00 0c 00.
        var header = output.GetSpan(2 + entries.Count * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header, (ushort)entries.Count);
        for (int i = 0; i < entries.Count; i++) BinaryPrimitives.WriteUInt16LittleEndian(header[(2 + i * 2)..], entries[i]);
        output.Advance(2 + entries.Count * 2);
        output.Write(data.WrittenSpan);
    }

    /// <summary>
    /// Writes the contents of an array block; the caller's Block call adds the length. The array
    /// index must be absolute, because items are pushed while it is in use.
    /// </summary>
    private static void EncodeArray(IntPtr L, int array, SprotoType owner, SprotoField f, ArrayBufferWriter<byte> block, int depth)
    {
        if (f.Kind == SprotoKind.Struct && (f.KeyField is not null || f.Map))
        {
            // Keyed arrays are tables of any keys: every value is written, in the table's order.
            lua_pushnil(L);
            // lua_next needs the previous key on top, so each round pops the item and leaves the
            // key. For arrays with a key field that table key is not written: the item's own key
            // field carries it.
            while (lua_next(L, array) != 0)
            {
                var item = lua_gettop(L);
                if (f.Map)
                {
                    // A map entry travels as a struct of two fields, so a temporary table is built
                    // with the Lua key under the first field's name and the value under the
                    // second's. EncodeStruct then checks both types.
                    lua_createtable(L, 0, 2);
                    var pair = lua_gettop(L);
                    LuaState.PushString(L, f.Struct!.Fields[0].Name);
                    lua_pushvalue(L, item - 1);
                    lua_rawset(L, pair);
                    LuaState.PushString(L, f.Struct.Fields[1].Name);
                    lua_pushvalue(L, item);
                    lua_rawset(L, pair);
                    Block(block, b => EncodeStruct(L, pair, f.Struct, b, depth + 1));
                    lua_pop(L, 1);
                }
                else
                {
                    if (lua_type(L, item) != LUA_TTABLE) throw Mismatch(owner, f, L, item, "a table of tables");
                    Block(block, b => EncodeStruct(L, item, f.Struct!, b, depth + 1));
                }
                lua_pop(L, 1);
            }
            return;
        }

        // The raw length ignores metamethods. An empty array writes nothing, not even the element
        // size, and DecodeArray reads a zero length back as an empty table.
        var count = (int)lua_rawlen(L, array);
        if (count == 0) return;
        if (f.Kind == SprotoKind.Integer)
        {
            // The size byte precedes the elements and holds for all of them, so the values are
            // collected first. {1, 2} takes 1 + 2 * 4 = 9 bytes; {1, 3000000000} takes 1 + 2 * 8 =
            // 17.
            var values = new long[count];
            bool wide = false;
            for (int i = 0; i < count; i++)
            {
                lua_rawgeti(L, array, i + 1);
                values[i] = Integer(L, lua_gettop(L), owner, f);
                lua_pop(L, 1);
                wide |= values[i] is < int.MinValue or > int.MaxValue;
            }
            block.Write([(byte)(wide ? 8 : 4)]);
            foreach (var v in values) WriteInteger(block, v, wide ? 8 : 4);
            return;
        }
        if (f.Kind == SprotoKind.Double) block.Write([(byte)8]);
        for (int i = 0; i < count; i++)
        {
            // A hole within the length reads as nil and fails the type check of its kind.
            var type = lua_rawgeti(L, array, i + 1);
            var item = lua_gettop(L);
            switch (f.Kind)
            {
                case SprotoKind.Boolean:
                    if (type != LUA_TBOOLEAN) throw Mismatch(owner, f, L, item, "an array of booleans");
                    // Booleans take one byte apiece with no size byte in front.
                    block.Write([lua_toboolean(L, item) != 0 ? (byte)1 : (byte)0]);
                    break;
                case SprotoKind.Double:
                    if (type != LUA_TNUMBER) throw Mismatch(owner, f, L, item, "an array of numbers");
                    WriteDouble(block, lua_tonumberx(L, item, null));
                    break;
                case SprotoKind.String:
                    if (type != LUA_TSTRING) throw Mismatch(owner, f, L, item, "an array of strings");
                    var bytes = LuaState.ToBytesSpan(L, item).ToArray();
                    Block(block, b => b.Write(bytes));
                    break;
                default:
                    if (type != LUA_TTABLE) throw Mismatch(owner, f, L, item, "an array of tables");
                    Block(block, b => EncodeStruct(L, item, f.Struct!, b, depth + 1));
                    break;
            }
            lua_pop(L, 1);
        }
    }

    private static long Integer(IntPtr L, int idx, SprotoType t, SprotoField f)
    {
        // Numeric strings are refused, as there is no conversion from string here.
        if (lua_type(L, idx) != LUA_TNUMBER) throw Mismatch(t, f, L, idx, "an integer");
        // Decimal fields travel as scaled integers: with a Decimal of 100, 1.25 is sent as 125.
        // Math.Round takes halves to the even neighbour, so 0.125 gives 12.
        if (f.Decimal > 0) return (long)Math.Round(lua_tonumberx(L, idx, null) * f.Decimal);
        if (lua_isinteger(L, idx) != 0) return lua_tointegerx(L, idx, null);
        var d = lua_tonumberx(L, idx, null);
        // A float is accepted if it is whole, so 3.0 passes while 3.5, NaN and the infinities
        // fail. The upper bound is 2^63 and excluded, because long.MaxValue has no exact double;
        // -2^63 is exact and allowed.
        if (d != Math.Floor(d) || d < long.MinValue || d >= 9.2233720368547758e18) throw Mismatch(t, f, L, idx, "an integer");
        return (long)d;
    }

    private static LuaException Mismatch(SprotoType t, SprotoField f, IntPtr L, int idx, string expected) =>
        new($"sproto: {t.Name}.{f.Name} must be {expected}, not a {LuaState.TypeName(L, idx)}");

    /// <summary>Writes a data block: a 32-bit length, then what <paramref name="fill"/> writes.</summary>
    private static void Block(ArrayBufferWriter<byte> output, Action<ArrayBufferWriter<byte>> fill)
    {
        // The length precedes the contents, so fill writes to a buffer of its own first. It must
        // run right here, since the callers' lambdas read Lua stack slots that are popped soon
        // after.
        var inner = new ArrayBufferWriter<byte>(32);
        fill(inner);
        var len = output.GetSpan(4);
        BinaryPrimitives.WriteUInt32LittleEndian(len, (uint)inner.WrittenCount);
        output.Advance(4);
        output.Write(inner.WrittenSpan);
    }

    /// <summary>
    /// Size must be 4 or 8, and the caller has to check the range before asking for 4, because the
    /// cast drops the upper half.
    /// </summary>
    private static void WriteInteger(ArrayBufferWriter<byte> output, long v, int size)
    {
        var span = output.GetSpan(size);
        if (size == 4) BinaryPrimitives.WriteInt32LittleEndian(span, (int)v);
        else BinaryPrimitives.WriteInt64LittleEndian(span, v);
        output.Advance(size);
    }

    private static void WriteDouble(ArrayBufferWriter<byte> output, double d)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(output.GetSpan(8), d);
        output.Advance(8);
    }

    // ---- decoding ----

    /// <summary>Fills the table at <paramref name="table"/> from the struct at <paramref name="at"/>; returns the bytes used.</summary>
    private static int DecodeStruct(IntPtr L, int table, SprotoType t, byte[] data, int at, int end, int depth = 0)
    {
        // Errors on this side are SprotoException, which Decode catches and rethrows with the name
        // of the outer type.
        if (depth > MaxDepth) throw new SprotoException($"nested deeper than {MaxDepth} levels");
        if (lua_checkstack(L, 6) == 0) throw new SprotoException("out of stack space");
        // Offsets in the values count from the start of this struct, which is why at is added to
        // them below.
        var values = SprotoWire.ReadStruct(data.AsSpan(at, end - at), out var used, t.Name);
        foreach (var v in values)
        {
            // Tags unknown to the schema are skipped, so data with additional fields still
            // decodes.
            if (!t.ByTag.TryGetValue(v.Tag, out var f)) continue;
            // The name goes first, and every path below must push exactly one value, as lua_rawset
            // takes both.
            LuaState.PushString(L, f.Name);
            if (v.Inline is { } inline)
            {
                // EncodeStruct puts just single integers and booleans into the header, so an
                // inline word for another kind means data and schema disagree.
                if (f.Array || f.Kind is not (SprotoKind.Integer or SprotoKind.Boolean))
                    throw new SprotoException($"{f.Name} has an inline value");
                if (f.Kind == SprotoKind.Boolean) lua_pushboolean(L, inline != 0 ? 1 : 0);
                else PushInteger(L, f, inline);
            }
            else
            {
                var span = new ReadOnlySpan<byte>(data, at + v.Offset, v.Length);
                if (f.Array)
                {
                    DecodeArray(L, f, data, at + v.Offset, v.Length, depth);
                }
                else
                {
                    switch (f.Kind)
                    {
                        case SprotoKind.Integer: PushInteger(L, f, ReadInteger(span, f)); break;
                        case SprotoKind.Double:
                            if (span.Length != 8) throw new SprotoException($"{f.Name} is not 8 bytes");
                            lua_pushnumber(L, BinaryPrimitives.ReadDoubleLittleEndian(span));
                            break;
                        case SprotoKind.String: LuaState.PushBytes(L, span); break;
                        case SprotoKind.Boolean: throw new SprotoException($"{f.Name} is a boolean in a data block");
                        default:
                            lua_createtable(L, 0, f.Struct!.Fields.Length);
                            // The nested struct gets absolute bounds in the same array. Its return
                            // value is not needed, and its table stays on top for lua_rawset.
                            DecodeStruct(L, lua_gettop(L), f.Struct, data, at + v.Offset, at + v.Offset + v.Length, depth + 1);
                            break;
                    }
                }
            }
            lua_rawset(L, table);
        }
        return used;
    }

    /// <summary>
    /// Leaves one new table on top, also for an empty block, so an array field of a reused table is
    /// replaced rather than merged.
    /// </summary>
    private static void DecodeArray(IntPtr L, SprotoField f, byte[] data, int at, int length, int depth)
    {
        lua_createtable(L, 0, 0);
        var array = lua_gettop(L);
        var span = new ReadOnlySpan<byte>(data, at, length);
        if (length == 0) return;
        switch (f.Kind)
        {
            case SprotoKind.Integer or SprotoKind.Double:
            {
                // The first byte is the element size: a block of 9 bytes with size 4 holds (9 - 1)
                // / 4 = 2 integers.
                int size = span[0];
                if (f.Kind == SprotoKind.Integer ? size is not (4 or 8) : size != 8) throw new SprotoException($"{f.Name} has elements of {size} bytes");
                if ((length - 1) % size != 0) throw new SprotoException($"{f.Name} is cut short");
                for (int i = 0, n = (length - 1) / size; i < n; i++)
                {
                    var item = span.Slice(1 + i * size, size);
                    if (f.Kind == SprotoKind.Double) lua_pushnumber(L, BinaryPrimitives.ReadDoubleLittleEndian(item));
                    else PushInteger(L, f, ReadInteger(item, f));
                    lua_rawseti(L, array, i + 1);
                }
                return;
            }
            case SprotoKind.Boolean:
                for (int i = 0; i < length; i++)
                {
                    lua_pushboolean(L, span[i] != 0 ? 1 : 0);
                    lua_rawseti(L, array, i + 1);
                }
                return;
        }
        // Strings and structs each carry a 32-bit length. The index advances for plain arrays;
        // maps and keyed arrays take their positions from the entries.
        int pos = 0, index = 1;
        while (pos < length)
        {
            if (length - pos < 4) throw new SprotoException($"{f.Name} is cut short");
            // Held as a long so that a length above int.MaxValue stays positive and fails the
            // comparison below before it is cast to int.
            long len = BinaryPrimitives.ReadUInt32LittleEndian(span[pos..]);
            pos += 4;
            if (len > length - pos) throw new SprotoException($"{f.Name} is cut short");
            if (f.Kind == SprotoKind.String)
            {
                LuaState.PushBytes(L, span.Slice(pos, (int)len));
                lua_rawseti(L, array, index++);
            }
            else
            {
                lua_createtable(L, 0, f.Struct!.Fields.Length);
                var item = lua_gettop(L);
                DecodeStruct(L, item, f.Struct, data, at + pos, at + pos + (int)len, depth + 1);
                // The stack becomes item, key, value; lua_rawset takes the last two and the item
                // is popped. A nil key is caught first because Lua raises an error on it, a nil
                // value leaves no entry, and a repeated key keeps the last value.
                if (f.Map)
                {
                    LuaState.PushString(L, f.Struct.Fields[0].Name);
                    lua_rawget(L, item);
                    LuaState.PushString(L, f.Struct.Fields[1].Name);
                    lua_rawget(L, item);
                    if (lua_type(L, -2) == LUA_TNIL) throw new SprotoException($"{f.Name} has an entry without a key");
                    lua_rawset(L, array);
                    lua_pop(L, 1);
                }
                else if (f.KeyField is not null)
                {
                    // The item is stored under the value of its own key field and keeps that
                    // field. A later item with the same key replaces an earlier one.
                    LuaState.PushString(L, f.KeyField.Name);
                    if (lua_rawget(L, item) == LUA_TNIL) throw new SprotoException($"{f.Name} has an entry without its key {f.KeyField.Name}");
                    lua_pushvalue(L, item);
                    lua_rawset(L, array);
                    lua_pop(L, 1);
                }
                else
                {
                    lua_rawseti(L, array, index++);
                }
            }
            pos += (int)len;
        }
    }

    /// <summary>
    /// Four bytes are sign-extended, so ff ff ff ff reads as -1. Other lengths, zero included, are
    /// errors.
    /// </summary>
    private static long ReadInteger(ReadOnlySpan<byte> span, SprotoField f) => span.Length switch
    {
        4 => BinaryPrimitives.ReadInt32LittleEndian(span),
        8 => BinaryPrimitives.ReadInt64LittleEndian(span),
        _ => throw new SprotoException($"{f.Name} is an integer of {span.Length} bytes"),
    };

    /// <summary>
    /// Reverses the scaling in Integer: 125 with a Decimal of 100 becomes 1.25. Plain integers keep
    /// Lua's integer subtype.
    /// </summary>
    private static void PushInteger(IntPtr L, SprotoField f, long v)
    {
        if (f.Decimal > 0) lua_pushnumber(L, (double)v / f.Decimal);
        else lua_pushinteger(L, v);
    }

    // ---- arguments ----

    private static ReadOnlySpan<byte> Bytes(IntPtr L, int idx, string fname)
    {
        // Numbers are refused although Lua could convert them to strings.
        if (lua_type(L, idx) != LUA_TSTRING) throw LuaMarshal.ArgError(null, L, idx, idx, fname, "string");
        return LuaState.ToBytesSpan(L, idx);
    }

    /// <summary>
    /// The pointer value serves as a lookup key and is not dereferenced, so a deleted or foreign
    /// handle ends in an argument error.
    /// </summary>
    private static SprotoSchema SchemaArg(IntPtr L, int idx, string fname) =>
        lua_type(L, idx) == LUA_TLIGHTUSERDATA && Schemas.TryGetValue((nint)lua_touserdata(L, idx), out var s)
            ? s
            : throw LuaMarshal.Bad(idx, fname, "sproto schema expected");

    /// <summary>
    /// Works without the schema handle, so a type of a deleted schema that was in a save slot is
    /// still accepted.
    /// </summary>
    private static SprotoType TypeArg(IntPtr L, int idx, string fname) =>
        lua_type(L, idx) == LUA_TLIGHTUSERDATA && TypeHandles.TryGetValue((nint)lua_touserdata(L, idx), out var t)
            ? t
            : throw LuaMarshal.Bad(idx, fname, "sproto type expected");
}
