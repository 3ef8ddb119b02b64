/*
 * Converts between Lua tables and protobuf bytes by walking the field descriptions of a PbSchema.
 * Encoding looks up the schema's fields by name in the table and writes them through EncodeField
 * and EncodeValue; decoding reads tags, finds fields by number and stores their values by name.
 * Nested messages recurse through EncodeMessage and DecodeMessage with a depth count. Values are
 * passed as absolute Lua stack positions, and the methods restore the stack with lua_settop, so a
 * helper must leave exactly the values its caller expects. PbOptions decides about hooks,
 * defaults, enum names and the form of 64-bit integers.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Google.Protobuf;
using static Kiln.Lua.Native.LuaNative;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Kiln.Lua.Libraries.Pb;

/// <summary>Lua tables to protobuf bytes and back, by the types of a <see cref="PbSchema"/>.</summary>
internal sealed unsafe class PbCodec(PbSchema schema, PbOptions options)
{
    /// <summary>
    /// The outermost message has depth 0, so depth 100 still passes and 101 raises. The limit also
    /// ends the recursion for a table that contains itself.
    /// </summary>
    private const int MaxDepth = 100;

    // ---- encoding ------------------------------------------------------------------------------

    /// <summary>Encodes the table at <paramref name="index"/> as a message of <paramref name="type"/>.</summary>
    public byte[] Encode(IntPtr L, PbType type, int index)
    {
        var ms = new MemoryStream();
        using var output = new CodedOutputStream(ms, leaveOpen: true);
        // The index is made absolute because the code below pushes values, which would shift the
        // meaning of a negative index.
        EncodeMessage(L, type, lua_absindex(L, index), output, 0);
        // CodedOutputStream holds bytes in its own buffer, so without this flush ToArray would
        // miss the tail of the message.
        output.Flush();
        return ms.ToArray();
    }

    private void EncodeMessage(IntPtr L, PbType type, int index, CodedOutputStream output, int depth)
    {
        if (depth > MaxDepth) throw new LuaException($"pb.encode: messages nested more than {MaxDepth} deep (a table that contains itself?)");
        // Each nesting level keeps values on the Lua stack while it recurses, so room is requested
        // again at every level.
        if (lua_checkstack(L, 8) == 0) throw new LuaException("pb.encode: out of Lua stack");
        int top = lua_gettop(L);
        if (type.EncodeHook != 0 && options.Hooks)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, type.EncodeHook);
            lua_pushvalue(L, index);
            CallHook(L, type, "encode");
            // A table returned by the hook is encoded in place of the message. With another
            // result, such as nil, the value given to the hook is encoded, including changes the
            // hook made in it.
            if (lua_type(L, -1) == LUA_TTABLE) index = lua_gettop(L);
        }

        // Checked after the hook has run, so a hook may turn a value of another type into the
        // table needed here.
        if (lua_type(L, index) != LUA_TTABLE) throw new LuaException($"pb.encode: a table is needed for a '{type.Name}', not a {LuaState.TypeName(L, index)}");
        foreach (var f in type.Fields)
        {
            LuaState.PushString(L, f.Name);
            // Fields are looked up from the schema, so table keys it does not know are ignored.
            // The raw read bypasses metatables, so defaults offered through __index by the decoder
            // are not written out.
            lua_rawget(L, index);
            if (lua_type(L, -1) != LUA_TNIL) EncodeField(L, f, lua_gettop(L), output, depth);
            // Removes the field name's value but keeps a table that came from the hook. With top 5
            // that table sits at 6 and must survive until the loop ends, so the stack is cut to 6;
            // without it, to 5.
            lua_settop(L, top + (index > top ? 1 : 0));
        }

        lua_settop(L, top);
    }

    /// <summary>
    /// Writes one non-nil field whose value is at v. Here v must be the top of the stack, because
    /// the loops below cut the stack back to v after each element.
    /// </summary>
    private void EncodeField(IntPtr L, PbField f, int v, CodedOutputStream output, int depth)
    {
        var target = schema.Resolve(f);
        if (f.TypeName is not null && target is null) throw new LuaException($"pb.encode: field '{f.Owner.Name}.{f.Name}' has the type '{f.TypeName}', which is not loaded");
        if (!f.Repeated)
        {
            // A field without presence reads the same whether absent or zero, so its default is
            // left out unless the options ask for it. Fields with presence are written even when
            // zero.
            if (!f.HasPresence && !options.EncodeDefaults && IsDefault(L, f, target, v)) return;
            EncodeValue(L, f, target, v, output, depth, withTag: true);
            return;
        }

        if (lua_type(L, v) != LUA_TTABLE) throw Wrong(L, f, v, "a table");
        if (target?.Kind == PbKind.Map)
        {
            // On the wire a map is a repeated message whose field 1 is the key and field 2 the
            // value.
            var key = target.ByNumber.GetValueOrDefault(1);
            var value = target.ByNumber.GetValueOrDefault(2);
            if (key is null || value is null) throw new LuaException($"pb.encode: the map entry '{target.Name}' has no key or value field");
            var valueTarget = schema.Resolve(value);
            // A nil key makes lua_next start at the first pair. Each round then leaves the key at
            // ki and the value at vi.
            lua_pushnil(L);
            while (lua_next(L, v) != 0)
            {
                int vi = lua_gettop(L), ki = vi - 1;
                var entry = new MemoryStream();
                using var eo = new CodedOutputStream(entry, leaveOpen: true);
                EncodeValue(L, key, null, ki, eo, depth, withTag: true);
                EncodeValue(L, value, valueTarget, vi, eo, depth + 1, withTag: true);
                eo.Flush();
                output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
                // Wraps the buffer without copying, which works because WriteBytes consumes it at
                // once and nothing writes to it later. GetBuffer returns the whole capacity, hence
                // the cut to Length; the flush above must come first for that length to be right.
                output.WriteBytes(UnsafeByteOperations.UnsafeWrap(entry.GetBuffer().AsMemory(0, (int)entry.Length)));
                // Removes the value but keeps the key, which lua_next needs to find the following
                // pair.
                lua_settop(L, ki);
            }

            return;
        }

        int n = (int)lua_rawlen(L, v);
        if (f.Packed)
        {
            // An empty packed list writes nothing at all, not even a tag with length zero.
            if (n == 0) return;
            var packed = new MemoryStream();
            using var po = new CodedOutputStream(packed, leaveOpen: true);
            for (int i = 1; i <= n; i++)
            {
                lua_rawgeti(L, v, i);
                // Packed elements carry no tags of their own. They are collected in a separate
                // buffer because one tag and the total byte length must precede them.
                EncodeValue(L, f, target, lua_gettop(L), po, depth, withTag: false);
                lua_settop(L, v);
            }

            po.Flush();
            output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(packed.GetBuffer().AsMemory(0, (int)packed.Length)));
            return;
        }

        for (int i = 1; i <= n; i++)
        {
            lua_rawgeti(L, v, i);
            EncodeValue(L, f, target, lua_gettop(L), output, depth, withTag: true);
            lua_settop(L, v);
        }
    }

    /// <summary>
    /// Tells whether a value equals the zero value of its field's type. A value of the wrong Lua
    /// type gives false, so that it goes on to EncodeValue and is reported there instead of being
    /// dropped silently.
    /// </summary>
    private bool IsDefault(IntPtr L, PbField f, PbType? target, int v)
    {
        switch (f.Type)
        {
            case FieldType.Message:
            case FieldType.Group:
                return false;
            case FieldType.String:
            case FieldType.Bytes:
                return lua_type(L, v) == LUA_TSTRING && lua_rawlen(L, v) == 0;
            case FieldType.Bool:
                return lua_type(L, v) == LUA_TBOOLEAN && lua_toboolean(L, v) == 0;
            case FieldType.Double:
            case FieldType.Float:
                // Negative zero compares equal to 0 but has other bits, so it is not treated as
                // the default and gets written.
                return lua_type(L, v) == LUA_TNUMBER && lua_tonumberx(L, v, null) == 0 && !double.IsNegative(lua_tonumberx(L, v, null));
            case FieldType.Enum:
                // A name counts as default when the enum maps it to 0. A digit string such as "0"
                // is not looked up as a number here, so it is written out.
                if (lua_type(L, v) == LUA_TSTRING && target is not null)
                    return target.EnumValues.TryGetValue(LuaState.ToStringValue(L, v) ?? "", out var ev) && ev == 0;
                return lua_type(L, v) == LUA_TNUMBER && lua_tonumberx(L, v, null) == 0;
            default:
                return lua_type(L, v) == LUA_TNUMBER && lua_tonumberx(L, v, null) == 0;
        }
    }

    /// <summary>
    /// Writes one value, with its tag unless it belongs to a packed list. Conversion errors may
    /// come after the tag has been written; this does no harm to the result because the exception
    /// abandons the whole encoding.
    /// </summary>
    private void EncodeValue(IntPtr L, PbField f, PbType? target, int v, CodedOutputStream o, int depth, bool withTag)
    {
        void Tag(WireFormat.WireType w)
        {
            if (withTag) o.WriteTag(f.Number, w);
        }

        switch (f.Type)
        {
            case FieldType.Double: Tag(WireFormat.WireType.Fixed64); o.WriteDouble(Number(L, f, v)); break;
            case FieldType.Float: Tag(WireFormat.WireType.Fixed32); o.WriteFloat((float)Number(L, f, v)); break;
            case FieldType.Int64: Tag(WireFormat.WireType.Varint); o.WriteInt64(Integer(L, f, v)); break;
            // Lua integers are signed, so the cast carries the bits over: -1 is written as
            // 18446744073709551615.
            case FieldType.Uint64: Tag(WireFormat.WireType.Varint); o.WriteUInt64((ulong)Integer(L, f, v)); break;
            case FieldType.Sint64: Tag(WireFormat.WireType.Varint); o.WriteSInt64(Integer(L, f, v)); break;
            case FieldType.Fixed64: Tag(WireFormat.WireType.Fixed64); o.WriteFixed64((ulong)Integer(L, f, v)); break;
            case FieldType.Sfixed64: Tag(WireFormat.WireType.Fixed64); o.WriteSFixed64(Integer(L, f, v)); break;
            case FieldType.Int32: Tag(WireFormat.WireType.Varint); o.WriteInt32((int)Int32(L, f, v)); break;
            case FieldType.Uint32: Tag(WireFormat.WireType.Varint); o.WriteUInt32((uint)Int32(L, f, v)); break;
            case FieldType.Sint32: Tag(WireFormat.WireType.Varint); o.WriteSInt32((int)Int32(L, f, v)); break;
            case FieldType.Fixed32: Tag(WireFormat.WireType.Fixed32); o.WriteFixed32((uint)Int32(L, f, v)); break;
            case FieldType.Sfixed32: Tag(WireFormat.WireType.Fixed32); o.WriteSFixed32((int)Int32(L, f, v)); break;
            case FieldType.Bool:
                if (lua_type(L, v) != LUA_TBOOLEAN) throw Wrong(L, f, v, "a boolean");
                Tag(WireFormat.WireType.Varint);
                o.WriteBool(lua_toboolean(L, v) != 0);
                break;
            case FieldType.String:
            case FieldType.Bytes:
                // Numbers are accepted beside strings and are written as their text.
                if (lua_type(L, v) is not (LUA_TSTRING or LUA_TNUMBER)) throw Wrong(L, f, v, "a string");
                Tag(WireFormat.WireType.LengthDelimited);
                o.WriteBytes(ByteString.CopyFrom(LuaState.ToBytesSpan(L, v)));
                break;
            case FieldType.Enum:
                Tag(WireFormat.WireType.Varint);
                o.WriteEnum(EnumNumber(L, f, target, v));
                break;
            case FieldType.Message:
            case FieldType.Group:
            {
                if (target is null) throw new LuaException($"pb.encode: field '{f.Owner.Name}.{f.Name}' has no known message type");
                // A value that is not a table passes if the type has an encode hook, since the
                // hook may produce one. If hooks are switched off, EncodeMessage raises its own
                // error for it.
                if (lua_type(L, v) != LUA_TTABLE && target.EncodeHook == 0) throw Wrong(L, f, v, "a table");
                // The submessage gets its own buffer because its length has to be written before
                // its bytes.
                var sub = new MemoryStream();
                using var so = new CodedOutputStream(sub, leaveOpen: true);
                EncodeMessage(L, target, v, so, depth + 1);
                so.Flush();
                Tag(WireFormat.WireType.LengthDelimited);
                o.WriteBytes(UnsafeByteOperations.UnsafeWrap(sub.GetBuffer().AsMemory(0, (int)sub.Length)));
                break;
            }
            default:
                throw new LuaException($"pb.encode: field '{f.Owner.Name}.{f.Name}' has a type that cannot be encoded");
        }
    }

    private static LuaException Wrong(IntPtr L, PbField f, int v, string wanted) =>
        new($"pb.encode: field '{f.Owner.Name}.{f.Name}' needs {wanted}, not a {LuaState.TypeName(L, v)}");

    /// <summary>
    /// Numeric strings are read with the invariant culture, so "1.5" and "1e3" work whatever the
    /// system's regional settings are.
    /// </summary>
    private static double Number(IntPtr L, PbField f, int v)
    {
        if (lua_type(L, v) == LUA_TNUMBER) return lua_tonumberx(L, v, null);
        if (lua_type(L, v) == LUA_TSTRING && double.TryParse(LuaState.ToStringValue(L, v), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        throw Wrong(L, f, v, "a number");
    }

    /// <summary>
    /// Accepts the joint range of signed and unsigned 32-bit fields, -2147483648 through
    /// 4294967295, and leaves the narrowing to the caller. So 4294967295 in an int32 field is
    /// written as -1, and -1 in a uint32 field as 4294967295.
    /// </summary>
    private static long Int32(IntPtr L, PbField f, int v)
    {
        long n = Integer(L, f, v);
        if (n is < int.MinValue or > uint.MaxValue)
            throw new LuaException($"pb.encode: {n} does not fit the 32-bit field '{f.Owner.Name}.{f.Name}'");
        return n;
    }

    /// <summary>A Lua integer, an integral float, or a string of digits ("123", "#123", "0x7b", "#0x7b").</summary>
    internal static long Integer(IntPtr L, PbField? f, int v)
    {
        switch (lua_type(L, v))
        {
            case LUA_TNUMBER:
                if (lua_isinteger(L, v) != 0) return lua_tointegerx(L, v, null);
                double d = lua_tonumberx(L, v, null);
                // The range runs from -2^63 up to, but not including, 2^64, so floats can also
                // carry large unsigned values. From 2^63 on the value goes through ulong to keep
                // its bits: 2^63 becomes the smallest long, which a uint64 field casts back to
                // 2^63. NaN fails the Floor comparison and infinity fails the range.
                if (Math.Floor(d) == d && d >= -9.2233720368547758e18 && d < 1.8446744073709552e19)
                    return d >= 9.2233720368547758e18 ? (long)(ulong)d : (long)d;
                throw new LuaException(f is null ? $"pb: {d} is not an integer" : $"pb.encode: field '{f.Owner.Name}.{f.Name}' needs an integer, not {d.ToString(CultureInfo.InvariantCulture)}");
            case LUA_TSTRING:
                if (ParseInteger(LuaState.ToStringValue(L, v) ?? "", out long n)) return n;
                break;
        }

        throw f is null ? new LuaException($"pb: an integer is needed, not a {LuaState.TypeName(L, v)}") : Wrong(L, f, v, "an integer");
    }

    /// <summary>
    /// Strips the parts in a fixed order: spaces, "#", "-", then "0x". So "#-0x10" gives -16, while
    /// "-#16" is refused. Values above the long range keep their bits, so "18446744073709551615"
    /// gives -1. On failure n is still assigned, so callers must look at the returned bool first.
    /// </summary>
    internal static bool ParseInteger(string s, out long n)
    {
        s = s.Trim();
        if (s.StartsWith('#')) s = s[1..];
        bool negative = s.StartsWith('-');
        if (negative) s = s[1..];
        bool ok;
        ulong u;
        if (s.StartsWith("0x", StringComparison.OrdinalIgnoreCase)) ok = ulong.TryParse(s[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out u);
        else ok = ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out u);
        n = negative ? -(long)u : (long)u;
        return ok && s.Length > 0;
    }

    /// <summary>
    /// Enum names are tried before digits, so "3" is parsed as a number when the enum has no value
    /// of that name. Numbers are not checked against the declared values, which lets unknown ones
    /// through.
    /// </summary>
    private static int EnumNumber(IntPtr L, PbField f, PbType? target, int v)
    {
        if (lua_type(L, v) == LUA_TSTRING)
        {
            var name = LuaState.ToStringValue(L, v) ?? "";
            if (target is not null && target.EnumValues.TryGetValue(name, out var n)) return n;
            if (ParseInteger(name, out var parsed)) return (int)parsed;
            throw new LuaException($"pb.encode: '{name}' is not a value of the enum '{target?.Name ?? f.TypeName}' (field '{f.Owner.Name}.{f.Name}')");
        }

        if (lua_type(L, v) == LUA_TNUMBER) return (int)Int32(L, f, v);
        throw Wrong(L, f, v, "an enum name or number");
    }

    // ---- decoding ------------------------------------------------------------------------------

    /// <summary>Decodes <paramref name="data"/> as a <paramref name="type"/> and pushes the table (into the table at
    /// <paramref name="into"/> when it is not 0).</summary>
    public void Decode(IntPtr L, PbType type, ReadOnlySpan<byte> data, int into)
    {
        // CodedInputStream reads from an array, so the span is copied first.
        var bytes = data.ToArray();
        try
        {
            using var input = new CodedInputStream(bytes);
            DecodeMessage(L, type, input, into, 0);
        }
        catch (InvalidProtocolBufferException ex)
        {
            throw new LuaException($"pb.decode: the bytes are not a valid '{type.Name}': {ex.Message}");
        }
    }

    /// <summary>
    /// Leaves one more value on the stack than it found: the table at t, or what the decode hook
    /// put in its place. A nonzero into makes t a second reference to that table, so the fields are
    /// stored in it directly.
    /// </summary>
    private void DecodeMessage(IntPtr L, PbType type, CodedInputStream input, int into, int depth)
    {
        if (depth > MaxDepth) throw new LuaException($"pb.decode: messages nested more than {MaxDepth} deep");
        if (lua_checkstack(L, 8) == 0) throw new LuaException("pb.decode: out of Lua stack");
        if (into != 0) lua_pushvalue(L, into);
        else lua_createtable(L, 0, type.Fields.Count);
        int t = lua_gettop(L);

        // Auto means copied defaults for proto3 types and none for the others.
        var mode = options.Defaults == PbDefaultMode.Auto ? (type.IsProto3 ? PbDefaultMode.Copy : PbDefaultMode.None) : options.Defaults;
        if (mode == PbDefaultMode.Copy)
        {
            // Defaults go in before the input is read, so that decoded values overwrite them.
            CopyDefaults(L, type, t);
        }
        else if (mode == PbDefaultMode.Metatable)
        {
            // Here defaults are found through __index instead: reading a missing field gives its
            // default, while raw reads and iteration show just the fields that were stored.
            lua_createtable(L, 0, 1);
            LuaState.PushString(L, "__index");
            PushDefaults(L, type);
            lua_rawset(L, -3);
            lua_setmetatable(L, t);
        }

        while (true)
        {
            uint tag = input.ReadTag();
            // ReadTag returns 0 at the end of the input, which is how the message ends.
            if (tag == 0) break;
            int number = WireFormat.GetTagFieldNumber(tag);
            var wire = WireFormat.GetTagWireType(tag);
            // Fields missing from the schema and groups are skipped. SkipLastField consumes the
            // payload, without which the next ReadTag would read payload bytes as a tag.
            if (!type.ByNumber.TryGetValue(number, out var f) || wire == WireFormat.WireType.StartGroup)
            {
                input.SkipLastField();
                continue;
            }

            if (!WireFits(f, wire))
            {
                input.SkipLastField();
                continue;
            }

            var target = schema.Resolve(f);
            if (f.Repeated && target?.Kind == PbKind.Map)
            {
                LuaState.PushString(L, f.Name);
                lua_rawget(L, t);
                // Map entries arrive one at a time, so the table of an earlier entry is reused.
                // Otherwise a new one is stored under the field's name, with the extra reference
                // from lua_pushvalue keeping it on top of the stack; either way lua_gettop is the
                // map afterwards.
                if (lua_type(L, -1) != LUA_TTABLE)
                {
                    lua_settop(L, t);
                    lua_createtable(L, 0, 4);
                    LuaState.PushString(L, f.Name);
                    lua_pushvalue(L, -2);
                    lua_rawset(L, t);
                }

                using (var entry = Sub(input)) DecodeMapEntry(L, target, entry, lua_gettop(L), depth);
                lua_settop(L, t);
                continue;
            }

            if (f.Repeated)
            {
                LuaState.PushString(L, f.Name);
                lua_rawget(L, t);
                if (lua_type(L, -1) != LUA_TTABLE)
                {
                    lua_settop(L, t);
                    lua_createtable(L, 4, 0);
                    LuaState.PushString(L, f.Name);
                    lua_pushvalue(L, -2);
                    lua_rawset(L, t);
                }

                int arr = lua_gettop(L);
                // Starting from the present length makes later occurrences of the field append,
                // including several packed chunks or a mix of packed and single elements.
                long n = (long)lua_rawlen(L, arr);
                // The wire type decides, not the field's Packed flag, so both encodings of a
                // repeated scalar are read. Strings, bytes and messages are length-delimited too,
                // but there one payload is one element.
                if (wire == WireFormat.WireType.LengthDelimited && IsPackable(f.Type))
                {
                    using var packed = Sub(input);
                    while (!packed.IsAtEnd)
                    {
                        PushScalar(L, f, target, packed);
                        lua_rawseti(L, arr, ++n);
                    }
                }
                else
                {
                    PushValue(L, f, target, input, wire, depth);
                    lua_rawseti(L, arr, ++n);
                }

                lua_settop(L, t);
                continue;
            }

            LuaState.PushString(L, f.Name);
            PushValue(L, f, target, input, wire, depth);
            lua_rawset(L, t);
            if (f.OneofName is { } oneof)
            {
                // The oneof's own name is set to the name of the member just read, so a script can
                // see which one arrived last.
                LuaState.PushString(L, oneof);
                LuaState.PushString(L, f.Name);
                lua_rawset(L, t);
            }
        }

        // With no other default mode, the options can still fill absent fields with empty arrays
        // or empty messages. Members of a oneof are left out, since filling them would make them
        // look set.
        if (mode == PbDefaultMode.None && (options.DecodeDefaultArray || options.DecodeDefaultMessage))
        {
            foreach (var f in type.Fields)
            {
                bool array = f.Repeated && options.DecodeDefaultArray;
                bool message = !f.Repeated && f.OneofIndex < 0 && f.Type == FieldType.Message && options.DecodeDefaultMessage;
                if (!array && !message) continue;
                LuaState.PushString(L, f.Name);
                lua_rawget(L, t);
                bool missing = lua_type(L, -1) == LUA_TNIL;
                lua_settop(L, t);
                if (!missing) continue;
                LuaState.PushString(L, f.Name);
                if (array) lua_createtable(L, 0, 0);
                else DecodeEmpty(L, schema.Resolve(f)!, depth + 1);
                lua_rawset(L, t);
            }
        }

        if (options.Hooks && type.DecodeHook != 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, type.DecodeHook);
            lua_pushvalue(L, t);
            CallHook(L, type, "decode");
            // A nil result keeps the decoded table, which the hook may have changed in place;
            // another value takes its slot. When into was given, this changes the pushed value and
            // not the caller's table.
            if (lua_type(L, -1) != LUA_TNIL) lua_replace(L, t);
            lua_settop(L, t);
        }
    }

    private static void lua_replace(IntPtr L, int idx)
    {
        // Lua's lua_replace: the top value moves into idx.
        lua_rotate(L, idx, 1);
        // The rotation put the new value at idx and moved the old one to idx + 1, so removing that
        // slot leaves the stack one shorter.
        lua_remove(L, idx + 1);
    }

    /// <summary>
    /// Expects the hook and one argument on top of the stack and replaces them with one result. The
    /// protected call catches a Lua error so that it can go on as a LuaException; the error value
    /// is popped before that.
    /// </summary>
    private static void CallHook(IntPtr L, PbType type, string what)
    {
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
        {
            var message = LuaState.ToStringValue(L, -1) ?? "(error object is not a string)";
            lua_settop(L, -2);
            throw new LuaException($"pb.{what}: the hook of '{type.Name}' failed: {message}");
        }
    }

    /// <summary>Pushes a <paramref name="type"/> decoded from no bytes: its defaults and hooks only.</summary>
    private void DecodeEmpty(IntPtr L, PbType type, int depth)
    {
        // With no bytes the tag loop ends at once, leaving the default and hook steps of
        // DecodeMessage.
        using var none = new CodedInputStream([]);
        DecodeMessage(L, type, none, 0, depth);
    }

    /// <summary>
    /// Reads a length prefix and its payload and returns a stream that ends where the payload ends,
    /// so the loops reading it stop there. When the payload's array is reachable, the stream reads
    /// that array in place, limited by offset and count; otherwise the bytes are copied.
    /// </summary>
    private static CodedInputStream Sub(CodedInputStream input)
    {
        var bytes = input.ReadBytes();
        return MemoryMarshal.TryGetArray(bytes.Memory, out var seg) && seg.Array is not null
            ? new CodedInputStream(seg.Array, seg.Offset, seg.Count)
            : new CodedInputStream(bytes.ToByteArray());
    }

    /// <summary>True when a field came with the wire type of its type (or packed, for a repeated scalar).
    /// Others are skipped as unknown fields, as Google.Protobuf's own parsers do.</summary>
    private static bool WireFits(PbField f, WireFormat.WireType got) =>
        got == WireOf(f.Type) || (f.Repeated && got == WireFormat.WireType.LengthDelimited && IsPackable(f.Type));

    /// <summary>
    /// Packing joins elements without separators, so it suits just the types whose wire form shows
    /// its own end: varints and fixed widths.
    /// </summary>
    private static bool IsPackable(FieldType t) => t is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    private static WireFormat.WireType WireOf(FieldType t) => t switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.Sfixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.Sfixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group => WireFormat.WireType.LengthDelimited,
        _ => WireFormat.WireType.Varint,
    };

    /// <summary>
    /// Pushes exactly one value, which callers rely on when they store it with lua_rawset or
    /// lua_rawseti. Nested messages go into a new table.
    /// </summary>
    private void PushValue(IntPtr L, PbField f, PbType? target, CodedInputStream input, WireFormat.WireType wire, int depth)
    {
        if (f.Type is FieldType.Message or FieldType.Group)
        {
            if (target is null) throw new LuaException($"pb.decode: field '{f.Owner.Name}.{f.Name}' has the type '{f.TypeName}', which is not loaded");
            using var sub = Sub(input);
            DecodeMessage(L, target, sub, 0, depth + 1);
            return;
        }

        PushScalar(L, f, target, input);
    }

    private void PushScalar(IntPtr L, PbField f, PbType? target, CodedInputStream input)
    {
        switch (f.Type)
        {
            case FieldType.Double: lua_pushnumber(L, input.ReadDouble()); break;
            case FieldType.Float: lua_pushnumber(L, input.ReadFloat()); break;
            case FieldType.Int64: Push64(L, input.ReadInt64(), false); break;
            // The cast to long keeps the bits, and the flag tells Push64 to print them as unsigned
            // in string mode.
            case FieldType.Uint64: Push64(L, (long)input.ReadUInt64(), true); break;
            case FieldType.Sint64: Push64(L, input.ReadSInt64(), false); break;
            case FieldType.Fixed64: Push64(L, (long)input.ReadFixed64(), true); break;
            case FieldType.Sfixed64: Push64(L, input.ReadSFixed64(), false); break;
            case FieldType.Int32: lua_pushinteger(L, input.ReadInt32()); break;
            // A Lua integer has 64 bits, so unsigned 32-bit values stay positive.
            case FieldType.Uint32: lua_pushinteger(L, input.ReadUInt32()); break;
            case FieldType.Sint32: lua_pushinteger(L, input.ReadSInt32()); break;
            case FieldType.Fixed32: lua_pushinteger(L, input.ReadFixed32()); break;
            case FieldType.Sfixed32: lua_pushinteger(L, input.ReadSFixed32()); break;
            case FieldType.Bool: lua_pushboolean(L, input.ReadBool() ? 1 : 0); break;
            case FieldType.String:
            case FieldType.Bytes: LuaState.PushBytes(L, input.ReadBytes().Span); break;
            case FieldType.Enum: PushEnum(L, target, input.ReadEnum()); break;
            default: throw new LuaException($"pb.decode: field '{f.Owner.Name}.{f.Name}' has a type that cannot be decoded");
        }
    }

    private void PushEnum(IntPtr L, PbType? target, int n)
    {
        // A number without a name is pushed as it is, so it is not lost and EnumNumber can encode
        // it again.
        if (options.EnumAsName && target is not null && target.EnumNames.TryGetValue(n, out var name)) LuaState.PushString(L, name);
        else lua_pushinteger(L, n);
    }

    /// <summary>
    /// The "#" prefix is one that ParseInteger strips, so the strings can be encoded again. For an
    /// unsigned field with all 64 bits set, the modes give "#18446744073709551615",
    /// "#0xffffffffffffffff" and the integer -1. Hex shows the raw bits for signed values too.
    /// </summary>
    internal void Push64(IntPtr L, long v, bool unsigned)
    {
        switch (options.Int64)
        {
            case PbInt64Mode.String:
                LuaState.PushString(L, "#" + (unsigned ? ((ulong)v).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture)));
                break;
            case PbInt64Mode.HexString:
                LuaState.PushString(L, "#0x" + ((ulong)v).ToString("x", CultureInfo.InvariantCulture));
                break;
            default:
                lua_pushinteger(L, v);
                break;
        }
    }

    private void DecodeMapEntry(IntPtr L, PbType entry, CodedInputStream input, int map, int depth)
    {
        int top = lua_gettop(L);
        var keyField = entry.ByNumber.GetValueOrDefault(1);
        var valueField = entry.ByNumber.GetValueOrDefault(2);
        if (keyField is null || valueField is null) throw new LuaException($"pb.decode: the map entry '{entry.Name}' has no key or value field");
        bool hasKey = false, hasValue = false;
        // The slots are reserved because key and value may come in either order, repeat or be
        // absent. They lie at top + 1 and top + 2, matching field numbers 1 and 2, so top + number
        // below finds the right one and a later occurrence replaces an earlier one.
        lua_pushnil(L); // key slot
        lua_pushnil(L); // value slot
        while (true)
        {
            uint tag = input.ReadTag();
            if (tag == 0) break;
            int number = WireFormat.GetTagFieldNumber(tag);
            var wire = WireFormat.GetTagWireType(tag);
            var f = number == 1 ? keyField : number == 2 ? valueField : null;
            if (f is null || wire != WireOf(f.Type))
            {
                input.SkipLastField();
                continue;
            }

            PushValue(L, f, schema.Resolve(f), input, wire, depth);
            lua_replace(L, top + number);
            if (number == 1) hasKey = true;
            else hasValue = true;
        }

        // An absent key means the zero value of its type. The slot must be filled, since Lua
        // refuses nil as a table key.
        if (!hasKey)
        {
            PushZero(L, keyField, schema.Resolve(keyField));
            lua_replace(L, top + 1);
        }

        if (!hasValue)
        {
            var vt = schema.Resolve(valueField);
            // An absent message value becomes an empty message with its defaults and hooks
            // applied, so the map still gets an entry for the key.
            if (valueField.Type == FieldType.Message && vt is not null) DecodeEmpty(L, vt, depth + 1);
            else PushZero(L, valueField, vt);
            lua_replace(L, top + 2);
        }

        lua_rawset(L, map);
        lua_settop(L, top);
    }

    // ---- defaults ------------------------------------------------------------------------------

    private static bool HasDefault(PbType type, PbField f) =>
        !f.Repeated && f.Type is not (FieldType.Message or FieldType.Group) && f.OneofIndex < 0 && !(type.IsProto3 && f.HasPresence);

    /// <summary>
    /// Expects t to be the top of the stack and leaves it there. A table of defaults held in the
    /// registry takes precedence over the field declarations; its values are copied one level deep,
    /// so tables inside it are shared between messages.
    /// </summary>
    private void CopyDefaults(IntPtr L, PbType type, int t)
    {
        if (type.DefaultsRef != 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, type.DefaultsRef);
            int d = lua_gettop(L);
            lua_pushnil(L);
            while (lua_next(L, d) != 0)
            {
                // Turns key, value into key, key, value: the upper pair is consumed by lua_rawset
                // and the lower key remains for lua_next.
                lua_pushvalue(L, -2);
                lua_rotate(L, -2, 1);
                lua_rawset(L, t);
            }

            lua_settop(L, t);
            return;
        }

        foreach (var f in type.Fields)
        {
            if (!HasDefault(type, f)) continue;
            LuaState.PushString(L, f.Name);
            PushDefault(L, f);
            lua_rawset(L, t);
        }
    }

    /// <summary>Pushes the defaults table of a type (the one a script set, or a new one).</summary>
    public void PushDefaults(IntPtr L, PbType type)
    {
        if (type.DefaultsRef != 0)
        {
            // Pushes the registered table itself, not a copy, so changes made through it show up
            // wherever it is used.
            lua_rawgeti(L, LUA_REGISTRYINDEX, type.DefaultsRef);
            return;
        }

        lua_createtable(L, 0, type.Fields.Count);
        int t = lua_gettop(L);
        foreach (var f in type.Fields)
        {
            if (!HasDefault(type, f)) continue;
            LuaState.PushString(L, f.Name);
            PushDefault(L, f);
            lua_rawset(L, t);
        }
    }

    /// <summary>The field's declared default, or the zero value of its type.</summary>
    public void PushDefault(IntPtr L, PbField f)
    {
        var target = schema.Resolve(f);
        var text = f.DefaultValue;
        if (text is null)
        {
            PushZero(L, f, target);
            return;
        }

        switch (f.Type)
        {
            case FieldType.String:
            case FieldType.Bytes:
                LuaState.PushString(L, text);
                return;
            case FieldType.Bool:
                lua_pushboolean(L, text == "true" ? 1 : 0);
                return;
            case FieldType.Double:
            case FieldType.Float:
                // These three words are how descriptors spell values that have no digits; text
                // that fails to parse gives 0.
                lua_pushnumber(L, text switch
                {
                    "inf" => double.PositiveInfinity,
                    "-inf" => double.NegativeInfinity,
                    "nan" => double.NaN,
                    _ => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
                });
                return;
            case FieldType.Enum:
                // A declared enum default is given by name, so it can be pushed directly or looked
                // up for its number, with 0 when the lookup fails.
                if (options.EnumAsName) LuaState.PushString(L, text);
                else lua_pushinteger(L, target is not null && target.EnumValues.TryGetValue(text, out var ev) ? ev : 0);
                return;
            default:
                bool unsigned = f.Type is FieldType.Uint64 or FieldType.Fixed64;
                bool wide = unsigned || f.Type is FieldType.Int64 or FieldType.Sint64 or FieldType.Sfixed64;
                long n = ParseInteger(text, out var parsed) ? parsed : 0;
                // 64-bit defaults take the same form as decoded 64-bit values, strings included,
                // so scripts see one representation per option. Narrower types are plain integers.
                if (wide) Push64(L, n, unsigned);
                else lua_pushinteger(L, n);
                return;
        }
    }

    private void PushZero(IntPtr L, PbField f, PbType? target)
    {
        switch (f.Type)
        {
            case FieldType.String:
            case FieldType.Bytes:
                LuaState.PushString(L, "");
                break;
            case FieldType.Bool:
                lua_pushboolean(L, 0);
                break;
            case FieldType.Double:
            case FieldType.Float:
                lua_pushnumber(L, 0);
                break;
            case FieldType.Enum:
                // An enum's zero value is its first declared one, which need not be number 0; an
                // enum that is not loaded gives 0.
                if (options.EnumAsName && target?.FirstEnumName is { } first) LuaState.PushString(L, first);
                else lua_pushinteger(L, target?.FirstEnumValue ?? 0);
                break;
            case FieldType.Message:
            case FieldType.Group:
                // A message has no zero value, so nil is pushed to keep the count of one value per
                // call.
                lua_pushnil(L);
                break;
            case FieldType.Int64 or FieldType.Sint64 or FieldType.Sfixed64:
                Push64(L, 0, false);
                break;
            case FieldType.Uint64 or FieldType.Fixed64:
                Push64(L, 0, true);
                break;
            default:
                lua_pushinteger(L, 0);
                break;
        }
    }
}
