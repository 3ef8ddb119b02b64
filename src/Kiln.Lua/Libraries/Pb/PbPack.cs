/*
 * Translates between Lua values and raw protobuf wire bytes by walking a format string one letter
 * at a time. Pack sets up a stream and a writer and lets Write fill them; Write keeps the outer
 * pair on a stack while a parenthesised group is being written. Unpack keeps a zero-based offset
 * into a copy of the data and opens a reader over the bytes left before the limit for each value.
 * No state outlives a call, and positions exchanged with scripts are 1-based.
 */
using Google.Protobuf;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Libraries.Pb;

/// <summary>
/// Raw wire values by format letters, for pb.buffer and pb.slice: v varint, d fixed 32-bit, q fixed 64-bit,
/// s length-delimited string, c raw bytes, b bool, f float, F double, i int32, j sint32, u uint32, x fixed32,
/// y sfixed32, I int64, J sint64, U uint64, X fixed64, Y sfixed64; when packing, "(" ... ")" writes what is
/// between as one length-delimited value; when unpacking, "@" gives the position, "*" moves to an absolute
/// position and "+" by an offset (each taking its number from the arguments).
/// </summary>
internal static unsafe class PbPack
{
    /// <summary>pack(fmt, ...) → bytes.</summary>
    public static int Pack(LuaState s, IntPtr L)
    {
        var fmt = LuaState.ToStringValue(L, 1) ?? throw new LuaException("bad argument #1 to 'pack' (format string expected)");
        var stack = new Stack<(MemoryStream Ms, CodedOutputStream Out)>();
        var ms = new MemoryStream();
#pragma warning disable CA2000 // disposed in the finally below, or on ')' once a group is closed; the analyzer cannot follow the stack
        // The stream has to outlive its writer, because ms.Length is read after the finally block
        // has disposed o.
        var o = new CodedOutputStream(ms, leaveOpen: true);
#pragma warning restore CA2000
        try
        {
            Write(L, fmt, stack, ref ms, ref o);
        }
        finally
        {
            o.Dispose();
            while (stack.Count > 0) stack.Pop().Out.Dispose();
        }

        // GetBuffer returns the whole backing array, which may be longer than what was written,
        // hence the cut at Length.
        LuaState.PushBytes(L, ms.GetBuffer().AsSpan(0, (int)ms.Length));
        return 1;
    }

    /// <summary>
    /// ms and o are passed by reference so that Pack sees the pair that is current when Write ends
    /// or throws, and disposes the right writer.
    /// </summary>
    private static void Write(IntPtr L, string fmt, Stack<(MemoryStream Ms, CodedOutputStream Out)> stack, ref MemoryStream ms, ref CodedOutputStream o)
    {
        int arg = 2;
        foreach (char c in fmt)
        {
            if (char.IsWhiteSpace(c)) continue;
            switch (c)
            {
                case '(':
                    stack.Push((ms, o));
                    ms = new MemoryStream();
#pragma warning disable CA2000 // disposed on the matching ')', or by Pack's finally when the format fails
                    o = new CodedOutputStream(ms, leaveOpen: true);
#pragma warning restore CA2000
                    continue;
                case ')':
                {
                    if (stack.Count == 0) throw new LuaException("pb.pack: ')' without '('");
                    o.Dispose(); // flushes; the stream stays open
                    var inner = ms;
                    (ms, o) = stack.Pop();
                    // Writes the length, then the bytes: "(v)" with 300 gives AC 02 inside and 02
                    // AC 02 outside. Wrapping without a copy works because nothing writes to inner
                    // after this.
                    o.WriteBytes(UnsafeByteOperations.UnsafeWrap(inner.GetBuffer().AsMemory(0, (int)inner.Length)));
                    continue;
                }
            }

            // Only a missing argument stops here; nil goes on to the letter's own conversion. This
            // test comes before the letter is checked, so an unknown letter with no argument left
            // gets this message.
            if (lua_type(L, arg) == LUA_TNONE) throw new LuaException($"bad argument #{arg} to 'pack' (value expected for format '{c}')");
            switch (c)
            {
                case 'v': o.WriteUInt64((ulong)Int(L, arg)); break;
                case 'd': o.WriteFixed32((uint)Int(L, arg)); break;
                case 'q': o.WriteFixed64((ulong)Int(L, arg)); break;
                case 's': o.WriteBytes(ByteString.CopyFrom(Bytes(L, arg, c))); break;
                case 'c':
                    // The writer buffers its output and the raw bytes bypass it. Without the
                    // flush, "vc" with 1 and "a" could come out as 61 01 instead of 01 61.
                    o.Flush();
                    ms.Write(Bytes(L, arg, c));
                    break;
                // Lua truth applies: only nil and false write 0, so the number 0 writes 1.
                case 'b': o.WriteBool(lua_toboolean(L, arg) != 0); break;
                case 'f': o.WriteFloat((float)lua_tonumberx(L, arg, null)); break;
                case 'F': o.WriteDouble(lua_tonumberx(L, arg, null)); break;
                // A negative int32 is sign-extended on the wire, so -1 takes ten bytes here, while
                // the zigzag form of 'j' writes it as the single byte 01.
                case 'i': o.WriteInt32((int)Int(L, arg)); break;
                case 'j': o.WriteSInt32((int)Int(L, arg)); break;
                case 'u': o.WriteUInt32((uint)Int(L, arg)); break;
                case 'x': o.WriteFixed32((uint)Int(L, arg)); break;
                case 'y': o.WriteSFixed32((int)Int(L, arg)); break;
                case 'I': o.WriteInt64(Int(L, arg)); break;
                case 'J': o.WriteSInt64(Int(L, arg)); break;
                case 'U': o.WriteUInt64((ulong)Int(L, arg)); break;
                case 'X': o.WriteFixed64((ulong)Int(L, arg)); break;
                case 'Y': o.WriteSFixed64(Int(L, arg)); break;
                default: throw new LuaException($"pb.pack: invalid format letter '{c}'");
            }

            arg++;
        }

        if (stack.Count != 0) throw new LuaException("pb.pack: '(' without ')'");
        o.Flush();
    }

    private static long Int(IntPtr L, int arg) => lua_type(L, arg) == LUA_TBOOLEAN ? lua_toboolean(L, arg) : PbCodec.Integer(L, null, arg);

    private static byte[] Bytes(IntPtr L, int arg, char c)
    {
        if (lua_type(L, arg) is not (LUA_TSTRING or LUA_TNUMBER))
            throw new LuaException($"bad argument #{arg} to 'pack' (string expected for format '{c}', got {LuaState.TypeName(L, arg)})");
        return LuaState.ToBytesSpan(L, arg).ToArray();
    }

    /// <summary>unpack(data, fmt, pos, limit, ...) → the values, then the position after them (1-based).
    /// A value asked for at the limit is nil; one cut short by the limit is an error.</summary>
    public static int Unpack(LuaState s, IntPtr L)
    {
        var data = LuaState.ToBytesSpan(L, 1).ToArray();
        var fmt = LuaState.ToStringValue(L, 2) ?? throw new LuaException("bad argument #2 to 'unpack' (format string expected)");
        // Positions and offsets are clamped as 64-bit numbers, so a huge one lands at an end instead of wrapping.
        int limit = (int)Math.Clamp(lua_type(L, 4) == LUA_TNUMBER ? lua_tointegerx(L, 4, null) : data.Length, 0, data.Length);
        // With 10 bytes and no limit given, position 3 becomes offset 2, and position 50 becomes
        // 10, the limit.
        int at = (int)Math.Clamp(lua_type(L, 3) == LUA_TNUMBER ? lua_tointegerx(L, 3, null) - 1 : 0, 0, limit);
        int arg = 5, pushed = 0;
        foreach (char c in fmt)
        {
            if (char.IsWhiteSpace(c)) continue;
            // One slot is for this value and one for the final position pushed after the loop.
            if (lua_checkstack(L, 2) == 0) throw new LuaException("pb.unpack: too many values");
            switch (c)
            {
                case '@':
                    lua_pushinteger(L, at + 1);
                    pushed++;
                    continue;
                case '*':
                    // Raising the lowest possible value by one first keeps the subtraction from
                    // overflowing.
                    at = (int)Math.Clamp(Math.Max(PbCodec.Integer(L, null, arg++), long.MinValue + 1) - 1, 0, limit);
                    continue;
                case '+':
                    // The offset is clamped before the addition so the sum cannot overflow: at 4
                    // with limit 10, +100 becomes 14 and then 10.
                    at = (int)Math.Clamp(at + Math.Clamp(PbCodec.Integer(L, null, arg++), -limit, limit), 0, limit);
                    continue;
            }

            pushed++;
            if (at >= limit)
            {
                lua_pushnil(L);
                continue;
            }

            // Bounding the reader at the limit makes a value that crosses it fail instead of
            // reading on.
            using var input = new CodedInputStream(data, at, limit - at);
            long start = input.Position; // the stream counts from the array's start, not from the offset
            try
            {
                switch (c)
                {
                    // The 64 bits are kept and read as signed, so values from 2^63 up come out
                    // negative, and a packed -1 unpacks as -1.
                    case 'v': lua_pushinteger(L, (long)input.ReadUInt64()); break;
                    case 'd': lua_pushinteger(L, input.ReadFixed32()); break;
                    case 'q': lua_pushinteger(L, (long)input.ReadFixed64()); break;
                    case 's': LuaState.PushBytes(L, input.ReadBytes().Span); break;
                    case 'c':
                    {
                        long n = PbCodec.Integer(L, null, arg++);
                        if (n < 0 || n > limit - at) throw new LuaException($"pb.unpack: {n} bytes asked for at position {at + 1}, {limit - at} left");
                        LuaState.PushBytes(L, data.AsSpan(at, (int)n));
                        // The bytes came from data, not from input, so input.Position has not
                        // moved; the offset is advanced here and the step after the switch is
                        // skipped.
                        at += (int)n;
                        continue;
                    }
                    case 'b': lua_pushboolean(L, input.ReadBool() ? 1 : 0); break;
                    case 'f': lua_pushnumber(L, input.ReadFloat()); break;
                    case 'F': lua_pushnumber(L, input.ReadDouble()); break;
                    case 'i': lua_pushinteger(L, input.ReadInt32()); break;
                    case 'j': lua_pushinteger(L, input.ReadSInt32()); break;
                    case 'u': lua_pushinteger(L, input.ReadUInt32()); break;
                    case 'x': lua_pushinteger(L, input.ReadFixed32()); break;
                    case 'y': lua_pushinteger(L, input.ReadSFixed32()); break;
                    case 'I': lua_pushinteger(L, input.ReadInt64()); break;
                    case 'J': lua_pushinteger(L, input.ReadSInt64()); break;
                    case 'U': lua_pushinteger(L, (long)input.ReadUInt64()); break;
                    case 'X': lua_pushinteger(L, (long)input.ReadFixed64()); break;
                    case 'Y': lua_pushinteger(L, input.ReadSFixed64()); break;
                    default: throw new LuaException($"pb.unpack: invalid format letter '{c}'");
                }
            }
            catch (InvalidProtocolBufferException ex)
            {
                // The offset still points at the start of the failed value, so the message gives
                // that value's 1-based position.
                throw new LuaException($"pb.unpack: bad data for '{c}' at position {at + 1}: {ex.Message}");
            }

            at += (int)(input.Position - start);
        }

        lua_pushinteger(L, at + 1);
        // One more than pushed, for the closing position: "v" over AC 02 returns 300 and 3.
        return pushed + 1;
    }
}
