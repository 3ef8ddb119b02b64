/*
 * Writes a Lua value as JSON text into a per-thread byte buffer and pushes the result as a Lua
 * string. EncodeValue picks the form by Lua type and recurses through AppendArray and AppendObject
 * for tables. A table is walked once by ArrayLength to choose between array and object, then again
 * to write it. Values under way stay on the Lua stack, and each helper pops what it pushed, so the
 * absolute stack indexes passed down remain valid.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Libraries;

/// <summary>
/// <c>cjson.encode(value)</c>: a table whose keys are all positive integers is an array (holes as
/// null; "excessively sparse" ones refused unless conversion is on); any other table, and the empty
/// table, is an object with number or string keys. Numbers use %.14g. Tables are read raw.
/// </summary>
internal static unsafe class CJsonEncoder
{
    /// <summary>
    /// Created on first use in Encode, not by an initializer, which would run for one thread only.
    /// </summary>
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_buffer;

    /// <summary>
    /// Indexed by byte value; null means the byte is copied as it is.
    /// </summary>
    private static readonly string?[] s_escapes = BuildEscapes();

    public static int Encode(LuaState s, IntPtr L, CJsonConfig config)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        // A kept buffer still holds the text of the previous call, possibly a partial one if that
        // call threw.
        buffer.ResetWrittenCount();
        try
        {
            EncodeValue(L, config, buffer, 1, 0);
            LuaState.PushBytes(L, buffer.WrittenSpan);
        }
        finally
        {
            // Runs after errors as well. A buffer that grew past 1 MiB (1 << 20 bytes) is dropped
            // even when keeping is on, so one huge value doesn't hold its memory for the life of
            // the thread.
            if (!config.EncodeKeepBuffer || buffer.Capacity > 1 << 20)
            {
                t_buffer = null;
            }
        }

        return 1;
    }

    /// <summary>
    /// The index must be absolute: the table helpers push keys and values, which would shift what a
    /// negative index refers to.
    /// </summary>
    private static void EncodeValue(IntPtr L, CJsonConfig config, ArrayBufferWriter<byte> json, int index, int depth)
    {
        switch (lua_type(L, index))
        {
            case LUA_TSTRING:
                AppendString(json, LuaState.ToBytesSpan(L, index));
                return;
            case LUA_TNUMBER:
                AppendNumber(L, config, json, index);
                return;
            case LUA_TBOOLEAN:
                Append(json, lua_toboolean(L, index) != 0 ? "true"u8 : "false"u8);
                return;
            case LUA_TNIL:
                Append(json, "null"u8);
                return;
            // A null pointer is how JSON null is represented in Lua. Any other light userdata
            // falls through to the unsupported case.
            case LUA_TLIGHTUSERDATA when lua_touserdata(L, index) == null:
                Append(json, "null"u8);
                return;
            case LUA_TTABLE:
                // Counts nested tables; scalars add nothing. A table that contains itself also
                // ends at this limit instead of recursing forever.
                depth++;
                // The limit is the setting, or sooner whatever this thread's stack can take: a clear
                // error, never a stack overflow that kills the process.
                if (depth > config.EncodeMaxDepth || lua_checkstack(L, 3) == 0 || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
                {
                    throw new LuaException($"Cannot serialise, excessive nesting ({depth})");
                }

                var length = ArrayLength(L, config, index);
                // Both 0, for an empty table, and -1, for one that can't be an array, lead to an
                // object.
                if (length > 0)
                {
                    AppendArray(L, config, json, index, depth, length);
                }
                else
                {
                    AppendObject(L, config, json, index, depth);
                }

                return;
            default:
                throw Unsupported(L, index, "type not supported");
        }
    }

    private static LuaException Unsupported(IntPtr L, int index, string reason) =>
        new($"Cannot serialise {LuaState.TypeName(L, index)}: {reason}");

    /// <summary>The array length of the table, or -1 when it must be an object (lua-cjson's rules).</summary>
    private static int ArrayLength(IntPtr L, CJsonConfig config, int index)
    {
        // A double, because a key may be larger than an int can hold.
        double max = 0;
        var items = 0;
        // lua_next takes a key and replaces it with the next key and its value; nil asks for the
        // first pair.
        lua_pushnil(L);
        while (lua_next(L, index) != 0)
        {
            if (lua_type(L, -2) == LUA_TNUMBER)
            {
                var k = lua_tonumberx(L, -2, null);
                // Rejects fractions, zero and negative keys. A single such key makes the whole
                // table an object.
                if (Math.Floor(k) == k && k >= 1)
                {
                    if (k > max)
                    {
                        max = k;
                    }

                    items++;
                    // Removes the value but leaves the key, which the next lua_next call needs.
                    lua_pop(L, 1);
                    continue;
                }
            }

            // Leaving the walk early means removing both key and value, to restore the stack
            // height.
            lua_pop(L, 2);
            return -1;
        }

        // With a ratio of 2 and a safe size of 10, keys 1 and 100 are too sparse: 100 exceeds both
        // 2 * 2 and 10. Keys 1 and 5 pass, since 5 is within the safe size. A ratio of zero or
        // less turns the test off.
        if (config.EncodeSparseRatio > 0 && max > (double)items * config.EncodeSparseRatio && max > config.EncodeSparseSafe)
        {
            if (!config.EncodeSparseConvert)
            {
                throw new LuaException("Cannot serialise table: excessively sparse array");
            }

            return -1;
        }

        // A highest key beyond the int range also makes the table an object.
        return max > int.MaxValue ? -1 : (int)max;
    }

    private static void AppendArray(IntPtr L, CJsonConfig config, ArrayBufferWriter<byte> json, int index, int depth, int length)
    {
        Append(json, "["u8);
        for (var i = 1; i <= length; i++)
        {
            if (i > 1)
            {
                Append(json, ","u8);
            }

            // A missing index pushes nil, which EncodeValue writes as null: keys 1 and 3 give
            // three elements with null in the middle.
            lua_rawgeti(L, index, i);
            EncodeValue(L, config, json, lua_gettop(L), depth);
            lua_pop(L, 1);
        }

        Append(json, "]"u8);
    }

    private static void AppendObject(IntPtr L, CJsonConfig config, ArrayBufferWriter<byte> json, int index, int depth)
    {
        Append(json, "{"u8);
        var first = true;
        lua_pushnil(L);
        while (lua_next(L, index) != 0)
        {
            if (!first)
            {
                Append(json, ","u8);
            }

            first = false;
            // Branches on the key's actual type, because turning a number key into a string in
            // place would break the lua_next walk.
            switch (lua_type(L, -2))
            {
                case LUA_TNUMBER:
                    // JSON keys must be strings, so the number is wrapped in quotes: the key 1.5
                    // becomes "1.5".
                    Append(json, "\""u8);
                    AppendNumber(L, config, json, lua_gettop(L) - 1);
                    Append(json, "\":"u8);
                    break;
                case LUA_TSTRING:
                    AppendString(json, LuaState.ToBytesSpan(L, -2));
                    Append(json, ":"u8);
                    break;
                default:
                    throw Unsupported(L, -2, "table key must be a number or string");
            }

            EncodeValue(L, config, json, lua_gettop(L), depth);
            lua_pop(L, 1);
        }

        Append(json, "}"u8);
    }

    private static void AppendNumber(IntPtr L, CJsonConfig config, ArrayBufferWriter<byte> json, int index)
    {
        var value = lua_tonumberx(L, index, null);
        if (double.IsNaN(value) || double.IsInfinity(value))
        {
            // 0 refuses such numbers and 2 writes null. Other settings go on: NaN is written
            // below, infinity by FormatG.
            switch (config.EncodeInvalidNumbers)
            {
                case 0:
                    throw Unsupported(L, index, "must not be NaN or Infinity");
                case 2:
                    Append(json, "null"u8);
                    return;
            }

            // Written alike whatever the sign bit of the NaN ("-nan" on some platforms).
            if (double.IsNaN(value))
            {
                Append(json, "nan"u8);
                return;
            }
        }

        var text = NumberFormat.FormatG(value, config.EncodeNumberPrecision);
        var span = json.GetSpan(text.Length);
        var written = Encoding.ASCII.GetBytes(text, span);
        json.Advance(written);
    }

    /// <summary>
    /// Copies the stretches between escaped bytes in one piece each. For a"b it writes a, then \",
    /// then b. Bytes from 0x80 up have no escape, so UTF-8 text passes through unchanged.
    /// </summary>
    private static void AppendString(ArrayBufferWriter<byte> json, ReadOnlySpan<byte> value)
    {
        Append(json, "\""u8);
        var start = 0;
        for (var i = 0; i < value.Length; i++)
        {
            var escape = s_escapes[value[i]];
            if (escape is null)
            {
                continue;
            }

            Append(json, value[start..i]);
            var span = json.GetSpan(escape.Length);
            var written = Encoding.ASCII.GetBytes(escape, span);
            json.Advance(written);
            start = i + 1;
        }

        // Whatever follows the last escape, or the whole string if there was none.
        Append(json, value[start..]);
        Append(json, "\""u8);
    }

    private static void Append(ArrayBufferWriter<byte> json, ReadOnlySpan<byte> bytes) => json.Write(bytes);

    private static string?[] BuildEscapes()
    {
        var table = new string?[256];
        for (var c = 0; c < 0x20; c++)
        {
            table[c] = $"\\u{c:x4}";
        }

        table['\b'] = "\\b";
        table['\t'] = "\\t";
        table['\n'] = "\\n";
        table['\f'] = "\\f";
        table['\r'] = "\\r";
        table['"'] = "\\\"";
        table['\\'] = "\\\\";
        table['/'] = "\\/";
        table[0x7f] = "\\u007f";
        return table;
    }
}
