/*
 * Provides Lua functions that convert between values and binary strings as directed by a format
 * string. Push builds the module table, and Pack, Unpack and Size then walk the format with the
 * same loop: read an option character, get its size from OptSize, add the padding from GetToAlign,
 * and handle the option or pass it to ControlOptions. Byte order and alignment live in a Header
 * local to each call, so nothing carries over between calls. The format index is passed by
 * reference because the helpers consume the digits that follow an option.
 */
using System.Buffers;
using System.Buffers.Binary;
using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Libraries;

/// <summary>
/// The "struct" module: <c>struct.pack(fmt, ...)</c>, <c>struct.unpack(fmt, s [, i])</c> and
/// <c>struct.size(fmt)</c>, with the format language of the classic Lua struct library:
/// <c>&gt;</c> big endian, <c>&lt;</c> little endian, <c>![n]</c> alignment (default 8),
/// <c>x</c> padding byte, <c>b/B</c> char, <c>h/H</c> short, <c>l/L</c> long (8 bytes), <c>T</c> size_t,
/// <c>i/I[n]</c> integer of n bytes (default 4, at most 32), <c>f</c> float, <c>d</c> double,
/// <c>s</c> zero-terminated string, <c>c[n]</c> fixed-size string (<c>c0</c>: the whole string when
/// packing, the previous number as length when unpacking); lower case is signed.
/// </summary>
/// <remarks>Integer formats unpack as Lua integers (an unsigned 8-byte value past the signed range as a float).</remarks>
internal static unsafe class StructLibrary
{
    private const int MaxIntSize = 32;
    /// <summary>
    /// The alignment that a bare '!' selects. It is not an upper limit: ControlOptions accepts
    /// '!16'.
    /// </summary>
    private const int MaxAlign = 8;

    /// <summary>
    /// Leaves the new module table on top of the Lua stack for the caller.
    /// </summary>
    public static void Push(LuaState state, IntPtr L)
    {
        lua_createtable(L, 0, 3);
        Set(state, L, "pack", Pack);
        Set(state, L, "unpack", Unpack);
        Set(state, L, "size", Size);
    }

    private static void Set(LuaState state, IntPtr L, string name, LuaNativeCallback fn)
    {
        LuaState.PushString(L, name);
        state.PushFunction(L, fn, "struct." + name);
        // With the key and the function pushed, the table sits at -3. The call pops both, so the
        // table is on top again for the next Set.
        lua_rawset(L, -3);
    }

    /// <summary>
    /// Settings that apply from the control option that changes them to the end of the format.
    /// Being a struct, it must go to ControlOptions by reference for the change to reach the
    /// caller.
    /// </summary>
    private struct Header
    {
        public bool Little;
        public int Align;
    }

    private static int Pack(LuaState state, IntPtr L)
    {
        var fmt = Format(L, "pack");
        // A format starts in the machine's own byte order, and alignment 1 means no padding until
        // a '!' option.
        var header = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        var output = new ArrayBufferWriter<byte>(64);
        // Argument 1 is the format, so values start at 2. Only options that take a value advance
        // this.
        var arg = 2;
        // Must stay equal to the number of bytes written, since padding is computed from it. Each
        // case therefore leaves in size exactly what it wrote, apart from the padding counted just
        // before.
        var total = 0L;
        var i = 0;
        while (i < fmt.Length)
        {
            var opt = (char)fmt[i++];
            var size = OptSize(opt, fmt, ref i);
            var toAlign = GetToAlign(total, header, opt, size);
            total += toAlign;
            WriteZeros(output, toAlign);
            switch (opt)
            {
                case 'b' or 'B' or 'h' or 'H' or 'l' or 'L' or 'T' or 'i' or 'I':
                    PutInteger(L, output, arg++, header.Little, size, "pack");
                    break;
                case 'x':
                    WriteZeros(output, 1);
                    break;
                case 'f':
                {
                    var f = (float)LuaMarshal.CheckNumber(L, arg, arg, "pack");
                    arg++;
                    var span = output.GetSpan(4);
                    if (header.Little)
                    {
                        BinaryPrimitives.WriteSingleLittleEndian(span, f);
                    }
                    else
                    {
                        BinaryPrimitives.WriteSingleBigEndian(span, f);
                    }

                    output.Advance(4);
                    break;
                }

                case 'd':
                {
                    var d = LuaMarshal.CheckNumber(L, arg, arg, "pack");
                    arg++;
                    var span = output.GetSpan(8);
                    if (header.Little)
                    {
                        BinaryPrimitives.WriteDoubleLittleEndian(span, d);
                    }
                    else
                    {
                        BinaryPrimitives.WriteDoubleBigEndian(span, d);
                    }

                    output.Advance(8);
                    break;
                }

                case 'c' or 's':
                {
                    var bytes = StringArg(L, arg, "pack");
                    // Zero means either 's' or 'c0', and both take the whole string.
                    if (size == 0)
                    {
                        size = bytes.Length;
                    }

                    // A fixed-size field is never filled up: 'c3' cuts "hello" to "hel" but
                    // refuses "hi".
                    if (bytes.Length < size)
                    {
                        throw LuaMarshal.Bad(arg, "pack", "string too short");
                    }

                    arg++;
                    output.Write(bytes[..size]);
                    if (opt == 's')
                    {
                        WriteZeros(output, 1);
                        // Counts the terminator, so that total also moves past it.
                        size++;
                    }

                    break;
                }

                default:
                    ControlOptions(opt, fmt, ref i, ref header, "pack");
                    break;
            }

            total += size;
        }

        LuaState.PushBytes(L, output.WrittenSpan);
        return 1;
    }

    /// <summary>
    /// Pushes one result per value read, then the 1-based position after the last byte used, which
    /// a script can pass as the third argument to continue from there.
    /// </summary>
    private static int Unpack(LuaState state, IntPtr L)
    {
        var fmt = Format(L, "unpack");
        var data = StringArg(L, 2, "unpack");
        var ld = (long)data.Length;
        long pos = 0;
        // This comparison covers both an absent argument and an explicit nil, which leave pos at
        // the start. Scripts count from 1, while pos counts from 0.
        if (lua_type(L, 3) > LUA_TNIL)
        {
            pos = LuaMarshal.CheckInteger(L, 3, 3, "unpack", long.MinValue, long.MaxValue) - 1;
        }

        // A position just past the last byte is allowed, so empty data or a finished read is not
        // an error in itself.
        if (pos < 0 || pos > ld)
        {
            throw LuaMarshal.Bad(3, "unpack", "offset must be 1 or greater");
        }

        var header = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        var n = 0;
        var i = 0;
        while (i < fmt.Length)
        {
            var opt = (char)fmt[i++];
            long size = OptSize(opt, fmt, ref i);
            pos += GetToAlign(pos, header, opt, (int)size);
            // Comparing with ld - size avoids a sum that could grow too large, and also catches
            // padding that ran past the end. For 's', 'c0' and control options size is still 0, so
            // the first two do their own length checks below.
            if (size > ld || pos > ld - size)
            {
                throw LuaMarshal.Bad(2, "unpack", "data string too short");
            }

            // One option pushes at most one value. The second slot is for the position pushed
            // after the loop.
            if (lua_checkstack(L, 2) == 0)
            {
                throw new LuaException("too many results");
            }

            switch (opt)
            {
                case 'b' or 'B' or 'h' or 'H' or 'l' or 'L' or 'T' or 'i' or 'I':
                    PushInteger(L, data.Slice((int)pos, (int)size), header.Little, char.IsLower(opt));
                    n++;
                    break;
                case 'x':
                    break;
                case 'f':
                {
                    var slice = data.Slice((int)pos, 4);
                    lua_pushnumber(L, header.Little ? BinaryPrimitives.ReadSingleLittleEndian(slice) : BinaryPrimitives.ReadSingleBigEndian(slice));
                    n++;
                    break;
                }

                case 'd':
                {
                    var slice = data.Slice((int)pos, 8);
                    lua_pushnumber(L, header.Little ? BinaryPrimitives.ReadDoubleLittleEndian(slice) : BinaryPrimitives.ReadDoubleBigEndian(slice));
                    n++;
                    break;
                }

                case 'c':
                    if (size == 0)
                    {
                        // Without the check on n, the top of the stack would be one of the
                        // script's own arguments and could be taken for a length.
                        if (n == 0 || lua_type(L, -1) != LUA_TNUMBER)
                        {
                            throw new LuaException("format 'c0' needs a previous size");
                        }

                        // The length is removed from the results and the string takes its place.
                        // 'Bc0' on the byte 3 followed by "abc" returns "abc" and 5, not the 3.
                        size = lua_tointegerx(L, -1, null);
                        lua_pop(L, 1);
                        n--;
                        // The length comes from the data, so it needs its own range check; the
                        // earlier one ran with size 0.
                        if (size < 0 || size > ld || pos > ld - size)
                        {
                            throw LuaMarshal.Bad(2, "unpack", "data string too short");
                        }
                    }

                    LuaState.PushBytes(L, data.Slice((int)pos, (int)size));
                    n++;
                    break;
                case 's':
                {
                    // The string ends at the first zero byte, which is consumed but not returned:
                    // "ab" plus its zero moves pos by 3.
                    var rest = data[(int)pos..];
                    var end = rest.IndexOf((byte)0);
                    if (end < 0)
                    {
                        throw new LuaException("unfinished string in data");
                    }

                    size = end + 1;
                    LuaState.PushBytes(L, rest[..end]);
                    n++;
                    break;
                }

                default:
                    ControlOptions(opt, fmt, ref i, ref header, "unpack");
                    break;
            }

            pos += size;
        }

        lua_pushinteger(L, pos + 1);
        return n + 1;
    }

    /// <summary>
    /// Adds up padding and sizes without touching any values. For '!4Bi', B ends at 1, three
    /// padding bytes lead to 4, and the integer ends at 8. Options whose length depends on a value
    /// are refused.
    /// </summary>
    private static int Size(LuaState state, IntPtr L)
    {
        var fmt = Format(L, "size");
        var header = new Header { Little = BitConverter.IsLittleEndian, Align = 1 };
        long pos = 0;
        var i = 0;
        while (i < fmt.Length)
        {
            var opt = (char)fmt[i++];
            var size = OptSize(opt, fmt, ref i);
            pos += GetToAlign(pos, header, opt, size);
            if (opt == 's')
            {
                throw LuaMarshal.Bad(1, "size", "option 's' has no fixed size");
            }

            if (opt == 'c' && size == 0)
            {
                throw LuaMarshal.Bad(1, "size", "option 'c0' has no fixed size");
            }

            if (!char.IsAsciiLetterOrDigit(opt))
            {
                ControlOptions(opt, fmt, ref i, ref header, "size");
            }

            pos += size;
        }

        lua_pushinteger(L, pos);
        return 1;
    }

    /// <summary>
    /// Numbers are accepted too, as Lua treats them as convertible to strings. StringArg does the
    /// same for the other arguments.
    /// </summary>
    private static ReadOnlySpan<byte> Format(IntPtr L, string fname)
    {
        if (lua_type(L, 1) is not (LUA_TSTRING or LUA_TNUMBER))
        {
            throw LuaMarshal.ArgError(null, L, 1, 1, fname, "string");
        }

        return LuaState.ToBytesSpan(L, 1);
    }

    private static ReadOnlySpan<byte> StringArg(IntPtr L, int arg, string fname)
    {
        if (lua_type(L, arg) is not (LUA_TSTRING or LUA_TNUMBER))
        {
            throw LuaMarshal.ArgError(null, L, arg, arg, fname, "string");
        }

        return LuaState.ToBytesSpan(L, arg);
    }

    private static void WriteZeros(ArrayBufferWriter<byte> output, int count)
    {
        if (count > 0)
        {
            // GetSpan promises at least count bytes, not exactly count, hence the slice. The
            // clearing is explicit so that padding never depends on what the buffer held.
            output.GetSpan(count)[..count].Clear();
            output.Advance(count);
        }
    }

    /// <summary>
    /// Reads the decimal number at i and moves i past it. Without a digit there, i stays put and
    /// the fallback is returned, which lets 'c' (1) differ from 'c0' (0).
    /// </summary>
    private static int GetNum(ReadOnlySpan<byte> fmt, ref int i, int fallback)
    {
        if (i >= fmt.Length || !char.IsAsciiDigit((char)fmt[i]))
        {
            return fallback;
        }

        long a = 0;
        while (i < fmt.Length && char.IsAsciiDigit((char)fmt[i]))
        {
            a = (a * 10) + (fmt[i++] - '0');
            // Tested after each digit, so the long accumulator cannot overflow however many digits
            // follow.
            if (a > int.MaxValue)
            {
                throw new LuaException("integral size overflow");
            }
        }

        return (int)a;
    }

    /// <summary>
    /// Gives the bytes an option occupies and consumes its number, if it takes one. Zero is also
    /// the answer for 's', control characters and unknown options, which the callers sort out
    /// themselves.
    /// </summary>
    private static int OptSize(char opt, ReadOnlySpan<byte> fmt, ref int i)
    {
        switch (opt)
        {
            case 'B' or 'b':
                return 1;
            case 'H' or 'h':
                return 2;
            case 'L' or 'l' or 'T' or 'd':
                return 8;
            case 'f':
                return 4;
            case 'x':
                return 1;
            case 'c':
                return GetNum(fmt, ref i, 1);
            case 'i' or 'I':
                var size = GetNum(fmt, ref i, 4);
                if (size > MaxIntSize)
                {
                    throw new LuaException($"integral size {size} is larger than limit of {MaxIntSize}");
                }

                return size;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Returns the padding needed before an option. Sizes above the current alignment are capped to
    /// it, so alignment 1 gives none. With length 5 and size 4 under '!4', 5 &amp; 3 is 1 and 4 - 1
    /// leaves 3; with length 8 the final mask turns 4 into 0. Strings of type 'c' are not aligned.
    /// </summary>
    private static int GetToAlign(long length, Header header, char opt, int size)
    {
        if (size == 0 || opt == 'c')
        {
            return 0;
        }

        if (size > header.Align)
        {
            size = header.Align;
        }

        return (int)((size - (length & (size - 1))) & (size - 1));
    }

    /// <summary>
    /// Handles the characters that change settings rather than data. It is also where Pack and
    /// Unpack reject unknown options, since their switches send everything unmatched here.
    /// </summary>
    private static void ControlOptions(char opt, ReadOnlySpan<byte> fmt, ref int i, ref Header header, string fname)
    {
        switch (opt)
        {
            case ' ':
                return;
            case '>':
                header.Little = false;
                return;
            case '<':
                header.Little = true;
                return;
            case '!':
                var align = GetNum(fmt, ref i, MaxAlign);
                // A power of two shares no bit with the number below it: 8 & 7 is 0, but 6 & 5 is
                // 4. Zero would pass that test, so it is refused separately.
                if (align == 0 || (align & (align - 1)) != 0)
                {
                    throw new LuaException($"alignment {align} is not a power of 2");
                }

                header.Align = align;
                return;
            default:
                throw LuaMarshal.Bad(1, fname, $"invalid format option '{opt}'");
        }
    }

    /// <summary>
    /// Writes the low size bytes of the value, dropping higher bits without an error: 300 as 'B'
    /// becomes 44. Bytes beyond the eighth are zero.
    /// </summary>
    private static void PutInteger(IntPtr L, ArrayBufferWriter<byte> output, int arg, bool little, int size, string fname)
    {
        ulong value;
        // Lua integers are read directly because a double cannot hold all 64-bit values exactly.
        if (lua_type(L, arg) == LUA_TNUMBER && lua_isinteger(L, arg) != 0)
        {
            value = (ulong)lua_tointegerx(L, arg, null);
        }
        else
        {
            var n = LuaMarshal.CheckNumber(L, arg, arg, fname);
            // A negative number goes through long to get its two's complement bits. Others convert
            // straight to ulong, which makes room for floats from 2^63 up, the form in which
            // PushInteger returns large unsigned values.
            value = n < 0 ? (ulong)(long)n : (ulong)n;
        }

        var span = output.GetSpan(size);
        if (little)
        {
            for (var k = 0; k < size; k++)
            {
                span[k] = (byte)value;
                value = k < 7 ? value >> 8 : 0;
            }
        }
        else
        {
            // Fills from the last byte backwards, so the lowest byte ends up last: 258 in two
            // bytes is 1, 2 here and 2, 1 in little endian.
            for (var k = size - 1; k >= 0; k--)
            {
                span[k] = (byte)value;
                value = size - 1 - k < 7 ? value >> 8 : 0;
            }
        }

        output.Advance(size);
    }

    /// <summary>
    /// Starts from the most significant byte in either order and shifts the rest in. For sizes
    /// above 8 the upper bytes are shifted out, leaving the low 64 bits.
    /// </summary>
    private static void PushInteger(IntPtr L, ReadOnlySpan<byte> bytes, bool little, bool signed)
    {
        ulong value = 0;
        var size = bytes.Length;
        if (little)
        {
            for (var k = size - 1; k >= 0; k--)
            {
                value = (value << 8) | bytes[k];
            }
        }
        else
        {
            for (var k = 0; k < size; k++)
            {
                value = (value << 8) | bytes[k];
            }
        }

        if (signed)
        {
            var bits = Math.Min(size, 8) * 8;
            // Copies the sign bit into the unused upper bits, so the single byte 0xFE becomes -2.
            // A full 64-bit value must skip this: C# masks the shift count, so shifting by 64
            // would shift by 0 and set every bit.
            if (bits < 64 && (value & (1UL << (bits - 1))) != 0)
            {
                value |= ulong.MaxValue << bits;
            }

            lua_pushinteger(L, (long)value);
        }
        else if (value <= long.MaxValue)
        {
            lua_pushinteger(L, (long)value);
        }
        else
        {
            // Values above long.MaxValue do not fit a Lua integer, so they become floats and may
            // lose low digits.
            lua_pushnumber(L, value);
        }
    }
}
