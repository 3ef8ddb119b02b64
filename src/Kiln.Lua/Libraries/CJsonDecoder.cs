/*
 * Turns JSON text into Lua values with a recursive-descent parser that reads one token ahead.
 * Decode rents a scratch buffer, fetches the first token and hands it to ProcessValue, which
 * pushes scalars itself and calls ParseObject or ParseArray for containers; these call back into
 * ProcessValue for each element. The position, depth and scratch buffer live in one Parser passed
 * by reference, so every level sees the same progress. String tokens are slices of the scratch
 * buffer that the next string overwrites, so they must be pushed to Lua before another token is
 * read. Malformed input becomes an error token, which the method expecting something else turns
 * into an exception.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua.Libraries;

/// <summary>
/// <c>cjson.decode(text)</c>: builds the Lua value directly on the stack. Errors name the expected
/// token, what was found and the 1-based character, as lua-cjson does ("Expected value but found
/// invalid token at character 1"). JSON null decodes to <c>cjson.null</c>.
/// </summary>
internal static unsafe class CJsonDecoder
{
    /// <summary>
    /// The member order must match s_tokenNames, because ParseError uses the numeric value as an
    /// index into that array.
    /// </summary>
    private enum TokenType
    {
        ObjBegin,
        ObjEnd,
        ArrBegin,
        ArrEnd,
        String,
        Number,
        Boolean,
        Null,
        Colon,
        Comma,
        End,
        Whitespace,
        Error,
        Unknown,
    }

    /// <summary>
    /// Indexed by (int)TokenType. Error tokens bypass this table and carry their own message
    /// instead.
    /// </summary>
    private static readonly string[] s_tokenNames =
    [
        "T_OBJ_BEGIN", "T_OBJ_END", "T_ARR_BEGIN", "T_ARR_END", "T_STRING", "T_NUMBER", "T_BOOLEAN", "T_NULL",
        "T_COLON", "T_COMMA", "T_END", "T_WHITESPACE", "T_ERROR", "T_UNKNOWN",
    ];

    /// <summary>
    /// Type decides which of the other fields mean anything; NextToken resets the whole struct
    /// first, so unused fields hold their defaults.
    /// </summary>
    private struct Token
    {
        public TokenType Type;
        /// <summary>
        /// Zero-based byte offset into the input; ParseError adds one when it reports it. A
        /// multi-byte UTF-8 character therefore counts as several characters in messages.
        /// </summary>
        public int Index;
        public string? Error;
        public bool Boolean;
        public double Number;
        /// <summary>
        /// Meaningful when IsInteger is true; otherwise Number holds the value.
        /// </summary>
        public long Integer;
        public bool IsInteger;
        /// <summary>
        /// Offset into Parser.Scratch, not into the JSON text, because the escapes have been
        /// resolved there.
        /// </summary>
        public int StringStart;
        public int StringLength;
    }

    /// <summary>
    /// Must be a ref struct because it holds a span. Pass it by reference: a copy would advance its
    /// own Pos and leave the caller's behind.
    /// </summary>
    private ref struct Parser
    {
        public ReadOnlySpan<byte> Data;
        public int Pos;
        public int Depth;
        public CJsonConfig Config;
        public byte[] Scratch;
        public int ScratchLength;
    }

    public static int Decode(LuaState s, IntPtr L, CJsonConfig config)
    {
        if (lua_type(L, 1) is not (LUA_TSTRING or LUA_TNUMBER))
        {
            throw Binding.LuaMarshal.ArgError(null, L, 1, 1, "decode", "string");
        }

        var data = LuaState.ToBytesSpan(L, 1);
        // JSON starts with an ASCII character, so a zero among the first two bytes points to a
        // wider encoding: "{" is 7B 00 in UTF-16LE and 00 7B in UTF-16BE. Without this test the
        // NUL would be taken as the end of input and give a misleading error.
        if (data.Length >= 2 && (data[0] == 0 || data[1] == 0))
        {
            throw new LuaException("JSON parser does not support UTF-16 or UTF-32");
        }

        // The pool may hand out a longer array than requested, so the valid part is tracked by
        // ScratchLength. The finally block returns it on parse errors too.
        var scratch = ArrayPool<byte>.Shared.Rent(Math.Max(16, data.Length));
        try
        {
            var parser = new Parser { Data = data, Config = config, Scratch = scratch };
            NextToken(ref parser, out var token);
            ProcessValue(L, ref parser, ref token);
            // Only whitespace may follow the top-level value. For "1 2" the second number is found
            // here and reported as T_NUMBER at character 3.
            NextToken(ref parser, out token);
            if (token.Type != TokenType.End)
            {
                throw ParseError(ref parser, "the end", token);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }

        return 1;
    }

    /// <summary>
    /// Builds the exception for the caller to throw. For "[1 2]" the result is "Expected comma or
    /// array end but found T_NUMBER at character 4".
    /// </summary>
    private static LuaException ParseError(ref Parser parser, string expected, in Token token)
    {
        var found = token.Type == TokenType.Error ? token.Error : s_tokenNames[(int)token.Type];
        return new LuaException($"Expected {expected} but found {found} at character {token.Index + 1}");
    }

    /// <summary>
    /// Takes a token that has already been read and, unless it throws, leaves exactly one new value
    /// on the Lua stack. It consumes input up to the end of that value and no further, so the
    /// caller reads the separator itself.
    /// </summary>
    private static void ProcessValue(IntPtr L, ref Parser parser, ref Token token)
    {
        switch (token.Type)
        {
            case TokenType.String:
                LuaState.PushBytes(L, parser.Scratch.AsSpan(token.StringStart, token.StringLength));
                break;
            case TokenType.Number:
                if (token.IsInteger)
                {
                    lua_pushinteger(L, token.Integer);
                }
                else
                {
                    lua_pushnumber(L, token.Number);
                }

                break;
            case TokenType.Boolean:
                lua_pushboolean(L, token.Boolean ? 1 : 0);
                break;
            case TokenType.ObjBegin:
                ParseObject(L, ref parser);
                break;
            case TokenType.ArrBegin:
                ParseArray(L, ref parser);
                break;
            case TokenType.Null:
                // A null light userdata is a real Lua value, unlike nil, so a table keeps the key
                // or array slot it is stored in. CJsonEncoder writes the same pointer back as
                // null.
                lua_pushlightuserdata(L, null);
                break;
            default:
                // Closing brackets, separators, the end of input and error tokens land here.
                // "[1,]" fails with T_ARR_END at character 4.
                throw ParseError(ref parser, "value", token);
        }
    }

    /// <summary>
    /// Call on entering a container, before pushing anything. The caller lowers Depth again when it
    /// reads the closing bracket; after an exception the parser is dropped, so no unwinding is
    /// needed. The slots argument is the number of stack places this level uses.
    /// </summary>
    private static void Descend(IntPtr L, ref Parser parser, int slots)
    {
        parser.Depth++;
        // The limit is the setting, or sooner whatever this thread's stack can take: a clear error,
        // never a stack overflow that kills the process.
        if (parser.Depth <= parser.Config.DecodeMaxDepth && lua_checkstack(L, slots) != 0 && RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            return;
        }

        // Pos is already past the opening bracket, which makes it the bracket's 1-based position
        // without adding one.
        throw new LuaException($"Found too many nested data structures ({parser.Depth}) at character {parser.Pos}");
    }

    /// <summary>
    /// Entered with the opening brace consumed; leaves the finished table on the stack and the
    /// closing brace consumed.
    /// </summary>
    private static void ParseObject(IntPtr L, ref Parser parser)
    {
        // Three slots: the table, the pending key and its value.
        Descend(L, ref parser, 3);
        lua_createtable(L, 0, 0);
        NextToken(ref parser, out var token);
        // An end brace is accepted here for the empty object. After a comma the loop demands a
        // key, so {"a":1,} is refused.
        if (token.Type == TokenType.ObjEnd)
        {
            parser.Depth--;
            return;
        }

        while (true)
        {
            if (token.Type != TokenType.String)
            {
                throw ParseError(ref parser, "object key string", token);
            }

            // The key must be pushed before the next token is read, because a string value would
            // overwrite the same scratch bytes.
            LuaState.PushBytes(L, parser.Scratch.AsSpan(token.StringStart, token.StringLength));
            NextToken(ref parser, out token);
            if (token.Type != TokenType.Colon)
            {
                throw ParseError(ref parser, "colon", token);
            }

            NextToken(ref parser, out token);
            ProcessValue(L, ref parser, ref token);
            // Pops the key and value, leaving the table on top for the next round. A duplicate key
            // simply overwrites, so the last one wins: {"a":1,"a":2} gives a = 2.
            lua_rawset(L, -3);

            NextToken(ref parser, out token);
            if (token.Type == TokenType.ObjEnd)
            {
                parser.Depth--;
                return;
            }

            if (token.Type != TokenType.Comma)
            {
                throw ParseError(ref parser, "comma or object end", token);
            }

            NextToken(ref parser, out token);
        }
    }

    /// <summary>
    /// Entered with the opening bracket consumed; leaves the table on the stack with elements
    /// numbered from 1, as Lua expects.
    /// </summary>
    private static void ParseArray(IntPtr L, ref Parser parser)
    {
        // Two slots: the table and the element waiting to be stored.
        Descend(L, ref parser, 2);
        lua_createtable(L, 0, 0);
        NextToken(ref parser, out var token);
        if (token.Type == TokenType.ArrEnd)
        {
            parser.Depth--;
            return;
        }

        for (var i = 1; ; i++)
        {
            ProcessValue(L, ref parser, ref token);
            // Pops the element, so the table is back on top however long the array gets.
            lua_rawseti(L, -2, i);
            NextToken(ref parser, out token);
            if (token.Type == TokenType.ArrEnd)
            {
                parser.Depth--;
                return;
            }

            if (token.Type != TokenType.Comma)
            {
                throw ParseError(ref parser, "comma or array end", token);
            }

            // The token after a comma goes straight to ProcessValue, which rejects a closing
            // bracket and so disallows a trailing comma.
            NextToken(ref parser, out token);
        }
    }

    /// <summary>
    /// Reads one token and moves Pos past it. End and error tokens leave Pos where it is. Errors
    /// are returned as tokens instead of thrown, so that the caller can say what it expected.
    /// </summary>
    private static void NextToken(ref Parser parser, out Token token)
    {
        token = default;
        var data = parser.Data;
        // The "or" alternatives all belong to the single "is" pattern, so the length check guards
        // every one of them.
        while (parser.Pos < data.Length && data[parser.Pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
        {
            parser.Pos++;
        }

        token.Index = parser.Pos;
        // The text is NUL-terminated in Lua: a NUL byte ends the input just like the real end does.
        if (parser.Pos >= data.Length || data[parser.Pos] == 0)
        {
            token.Type = TokenType.End;
            return;
        }

        var ch = data[parser.Pos];
        switch (ch)
        {
            case (byte)'{':
                token.Type = TokenType.ObjBegin;
                parser.Pos++;
                return;
            case (byte)'}':
                token.Type = TokenType.ObjEnd;
                parser.Pos++;
                return;
            case (byte)'[':
                token.Type = TokenType.ArrBegin;
                parser.Pos++;
                return;
            case (byte)']':
                token.Type = TokenType.ArrEnd;
                parser.Pos++;
                return;
            case (byte)':':
                token.Type = TokenType.Colon;
                parser.Pos++;
                return;
            case (byte)',':
                token.Type = TokenType.Comma;
                parser.Pos++;
                return;
            case (byte)'"':
                NextString(ref parser, ref token);
                return;
        }

        var rest = data[parser.Pos..];
        if (ch == '-' || (ch >= '0' && ch <= '9'))
        {
            // With the setting off, forms outside JSON such as "012", "0x10" and "-inf" are
            // refused before NextNumber, which would accept them. With it on, "012" is read as 12.
            if (!parser.Config.DecodeInvalidNumbers && IsInvalidNumber(rest))
            {
                SetError(ref parser, ref token, "invalid number");
                return;
            }

            NextNumber(ref parser, ref token);
            return;
        }

        // Matches a prefix without looking at what follows. "truex" gives a boolean, and the "x"
        // then fails as an invalid token at character 5.
        if (rest.StartsWith("true"u8))
        {
            token.Type = TokenType.Boolean;
            token.Boolean = true;
            parser.Pos += 4;
            return;
        }

        // Boolean needs no assignment here, because the reset at the top already made it false.
        if (rest.StartsWith("false"u8))
        {
            token.Type = TokenType.Boolean;
            parser.Pos += 5;
            return;
        }

        if (rest.StartsWith("null"u8))
        {
            token.Type = TokenType.Null;
            parser.Pos += 4;
            return;
        }

        // Catches the forms that start with neither a digit nor a minus sign, such as "+1", "inf"
        // and "NaN".
        if (parser.Config.DecodeInvalidNumbers && IsInvalidNumber(rest))
        {
            NextNumber(ref parser, ref token);
            return;
        }

        SetError(ref parser, ref token, "invalid token");
    }

    /// <summary>
    /// Records the failure without throwing. Index moves from the token's start to the current
    /// position, so a bad escape in a string is reported at its backslash: for "a\q" in quotes that
    /// is character 3.
    /// </summary>
    private static void SetError(ref Parser parser, ref Token token, string message)
    {
        token.Type = TokenType.Error;
        token.Index = parser.Pos;
        token.Error = message;
    }

    /// <summary>
    /// Recognises number forms that JSON lacks, from the first few bytes: a leading plus, a hex
    /// prefix, a leading zero before another digit, infinity and NaN. "0", "0.5" and "12" return
    /// false, "01", "0x1" and "-inf" return true. False doesn't mean a valid number: a lone "-"
    /// also returns false and is rejected by NextNumber.
    /// </summary>
    private static bool IsInvalidNumber(ReadOnlySpan<byte> p)
    {
        if (p.Length == 0)
        {
            return false;
        }

        if (p[0] == '+')
        {
            return true;
        }

        if (p[0] == '-')
        {
            p = p[1..];
        }

        if (p.Length == 0)
        {
            return false;
        }

        if (p[0] == '0')
        {
            if (p.Length < 2)
            {
                return false;
            }

            var ch2 = p[1];
            // Setting bit 0x20 folds "X" to "x". A dot or exponent after the zero is ordinary JSON
            // and gives false.
            return (ch2 | 0x20) == 'x' || (ch2 >= '0' && ch2 <= '9');
        }

        // The zero case is done, so digits 1 to 9 end here, as does a dot after a minus sign;
        // NextNumber judges the rest.
        if (p[0] <= '9')
        {
            return false;
        }

        return StartsWithIgnoreCase(p, "inf"u8) || StartsWithIgnoreCase(p, "nan"u8);
    }

    /// <summary>
    /// The prefix must be in lower-case letters, because only the text has its case bit set before
    /// comparing.
    /// </summary>
    private static bool StartsWithIgnoreCase(ReadOnlySpan<byte> text, ReadOnlySpan<byte> prefix)
    {
        if (text.Length < prefix.Length)
        {
            return false;
        }

        for (var i = 0; i < prefix.Length; i++)
        {
            if ((text[i] | 0x20) != prefix[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A number the way strtod reads it (decimal, hex, inf, nan, optional sign).</summary>
    private static void NextNumber(ref Parser parser, ref Token token)
    {
        // On success this fills the token and advances Pos past the number; on failure it leaves
        // Pos at the start of the number. The sign is split off first and applied at the end, so
        // each form below handles an unsigned body.
        var text = parser.Data[parser.Pos..];
        var i = 0;
        var negative = false;
        if (i < text.Length && (text[i] == '+' || text[i] == '-'))
        {
            negative = text[i] == '-';
            i++;
        }

        var body = text[i..];
        double value;
        var consumed = 0;
        var isInteger = false;
        long integer = 0;
        // The long spelling must be tried before "inf"; otherwise three bytes would be consumed
        // and "inity" left behind as a bad token.
        if (StartsWithIgnoreCase(body, "infinity"u8))
        {
            value = double.PositiveInfinity;
            consumed = 8;
        }
        else if (StartsWithIgnoreCase(body, "inf"u8))
        {
            value = double.PositiveInfinity;
            consumed = 3;
        }
        else if (StartsWithIgnoreCase(body, "nan"u8))
        {
            value = double.NaN;
            consumed = 3;
        }
        else if (body.Length > 2 && body[0] == '0' && (body[1] | 0x20) == 'x' && (IsHex(body[2]) || (body[2] == '.' && body.Length > 3 && IsHex(body[3]))))
        {
            // Reached when a hex digit follows the prefix, directly or after a dot. A bare "0x"
            // takes the decimal branch instead, which reads 0 and leaves the "x" for the next
            // token.
            value = ParseHex(body, out consumed, out isInteger, out integer);
        }
        else
        {
            var digits = 0;
            while (consumed < body.Length && char.IsAsciiDigit((char)body[consumed]))
            {
                consumed++;
                digits++;
            }

            var fraction = false;
            if (consumed < body.Length && body[consumed] == '.')
            {
                var j = consumed + 1;
                var fractionDigits = 0;
                while (j < body.Length && char.IsAsciiDigit((char)body[j]))
                {
                    j++;
                    fractionDigits++;
                }

                // A dot counts as part of the number when there is a digit on at least one side,
                // so "5." and ".5" are both read, and both as floats.
                if (digits + fractionDigits > 0)
                {
                    fraction = true;
                    consumed = j;
                    digits += fractionDigits;
                }
            }

            if (digits == 0)
            {
                SetError(ref parser, ref token, "invalid number");
                return;
            }

            var exponent = false;
            if (consumed < body.Length && (body[consumed] | 0x20) == 'e')
            {
                var j = consumed + 1;
                if (j < body.Length && (body[j] == '+' || body[j] == '-'))
                {
                    j++;
                }

                var start = j;
                while (j < body.Length && char.IsAsciiDigit((char)body[j]))
                {
                    j++;
                }

                // The exponent is taken only if it has digits. In "1e" or "1e+" the number is 1,
                // and the "e" stays for the next token to reject.
                if (j > start)
                {
                    exponent = true;
                    consumed = j;
                }
            }

            var literal = Encoding.ASCII.GetString(body[..consumed]);
            // The invariant culture keeps the dot as decimal separator whatever the machine's
            // locale. A value beyond the double range, such as 1e999, becomes infinity.
            value = double.Parse(literal, NumberStyles.Float, CultureInfo.InvariantCulture);
            // Plain digits that fit a long stay exact integers. 9223372036854775807 is an integer,
            // while 9223372036854775808 fails to parse as a long and remains a float.
            if (!fraction && !exponent && long.TryParse(literal, NumberStyles.None, CultureInfo.InvariantCulture, out integer))
            {
                isInteger = true;
            }
        }

        if (negative)
        {
            value = -value;
            if (isInteger)
            {
                // Can't overflow: the unsigned part is at most long.MaxValue, whose negation fits.
                integer = -integer;
            }
        }

        // "-0" stays a float, as Lua has no negative integer zero.
        if (isInteger && negative && integer == 0)
        {
            isInteger = false;
        }

        token.Type = TokenType.Number;
        token.Number = value;
        token.IsInteger = isInteger;
        token.Integer = integer;
        parser.Pos += i + consumed;
    }

    /// <summary>A hexadecimal number as strtod reads it: "0x", digits, an optional fraction and an
    /// optional binary exponent ("0x6.ffp1", "0x.8", "0x1p4"). Without fraction and exponent, a value
    /// that fits is an integer; a larger one is the nearest float, never infinity short of the float range.</summary>
    private static double ParseHex(ReadOnlySpan<byte> body, out int consumed, out bool isInteger, out long integer)
    {
        // The caller has checked the "0x" and a digit after it. All digits go into one big integer
        // and the exponent tracks the scale: "0x6.ffp1" gives mantissa 0x6ff (1791) and exponent
        // -8 + 1 = -7, so 1791 / 128 = 13.9921875.
        consumed = 2;
        var mantissa = BigInteger.Zero;
        var digits = 0;
        var exponent = 0L;
        while (consumed < body.Length && IsHex(body[consumed]))
        {
            mantissa = (mantissa << 4) | HexValue(body[consumed++]);
            digits++;
        }

        var simple = true;
        if (consumed < body.Length && body[consumed] == '.')
        {
            var j = consumed + 1;
            var fractionDigits = 0;
            while (j < body.Length && IsHex(body[j]))
            {
                mantissa = (mantissa << 4) | HexValue(body[j++]);
                fractionDigits++;
            }

            if (digits + fractionDigits > 0)
            {
                simple = false;
                consumed = j;
                // Each fraction digit shifted the mantissa left by 4 bits, which the exponent
                // takes back.
                exponent -= 4L * fractionDigits;
            }
        }

        if (consumed < body.Length && (body[consumed] | 0x20) == 'p')
        {
            var j = consumed + 1;
            var negative = false;
            if (j < body.Length && (body[j] == '+' || body[j] == '-'))
            {
                negative = body[j] == '-';
                j++;
            }

            var start = j;
            long e = 0;
            while (j < body.Length && char.IsAsciiDigit((char)body[j]))
            {
                // The exponent is written in decimal. The cap stops a very long digit run from
                // overflowing, while still consuming every digit.
                e = Math.Min(e * 10 + (body[j] - '0'), 1_000_000);
                j++;
            }

            if (j > start)
            {
                simple = false;
                consumed = j;
                exponent += negative ? -e : e;
            }
        }

        // 0x7fffffffffffffff is still an integer; 0x8000000000000000 is one too large and is
        // returned as a float.
        isInteger = simple && mantissa <= long.MaxValue;
        integer = isInteger ? (long)mantissa : 0;
        if (mantissa.IsZero)
        {
            return 0;
        }

        // Keep 128 significant bits (with a sticky bit for what is dropped) so the conversion rounds once.
        var bits = (long)mantissa.GetBitLength();
        if (bits > 128)
        {
            // A 160-bit mantissa, for example, loses 32 bits here and gains 32 in the exponent, so
            // its magnitude is kept. The lowest kept bit is set if anything non-zero was dropped,
            // so that a value just above a halfway point isn't mistaken for an exact tie.
            var shift = (int)(bits - 128);
            var sticky = !(mantissa & ((BigInteger.One << shift) - 1)).IsZero;
            mantissa >>= shift;
            if (sticky)
            {
                mantissa |= 1;
            }

            exponent += shift;
        }

        // The clamp makes the exponent fit an int without changing the result: with a mantissa of
        // at most 128 bits, a scale of 2^100000 already gives infinity and 2^-100000 gives zero.
        return Math.ScaleB((double)mantissa, (int)Math.Clamp(exponent, -100_000, 100_000));
    }

    private static bool IsHex(byte c) => char.IsAsciiHexDigit((char)c);

    /// <summary>
    /// Expects a byte that passed IsHex. Both "f" and "F" give 15.
    /// </summary>
    private static int HexValue(byte c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    /// <summary>
    /// Copies the string's unescaped bytes to the start of Scratch, replacing the previous string.
    /// Pos is on the opening quote at entry and just past the closing quote on success.
    /// </summary>
    private static void NextString(ref Parser parser, ref Token token)
    {
        var data = parser.Data;
        parser.Pos++;
        var start = parser.ScratchLength = 0;
        while (true)
        {
            if (parser.Pos >= data.Length || data[parser.Pos] == 0)
            {
                SetError(ref parser, ref token, "unexpected end of string");
                return;
            }

            var ch = data[parser.Pos];
            if (ch == '"')
            {
                break;
            }

            if (ch == '\\')
            {
                // A backslash as the very last byte yields 0, which matches no escape and so gives
                // the invalid escape error.
                var code = parser.Pos + 1 < data.Length ? data[parser.Pos + 1] : (byte)0;
                byte translated;
                switch (code)
                {
                    case (byte)'"': translated = (byte)'"'; break;
                    case (byte)'\\': translated = (byte)'\\'; break;
                    case (byte)'/': translated = (byte)'/'; break;
                    case (byte)'b': translated = (byte)'\b'; break;
                    case (byte)'f': translated = (byte)'\f'; break;
                    case (byte)'n': translated = (byte)'\n'; break;
                    case (byte)'r': translated = (byte)'\r'; break;
                    case (byte)'t': translated = (byte)'\t'; break;
                    case (byte)'u':
                        if (!AppendUnicodeEscape(ref parser))
                        {
                            SetError(ref parser, ref token, "invalid unicode escape code");
                            return;
                        }

                        // AppendUnicodeEscape has already written its bytes and moved Pos, so the
                        // shared copy step below must be skipped.
                        continue;
                    default:
                        SetError(ref parser, ref token, "invalid escape code");
                        return;
                }

                // Steps over the backslash; the increment after the copy steps over the escape
                // letter.
                parser.Pos++;
                ch = translated;
            }

            // Bytes outside escapes are copied unchanged, including raw control characters and the
            // bytes of multi-byte UTF-8 characters.
            parser.Scratch[parser.ScratchLength++] = ch;
            parser.Pos++;
        }

        parser.Pos++;
        token.Type = TokenType.String;
        token.StringStart = start;
        token.StringLength = parser.ScratchLength;
    }

    /// <summary>Decodes \uXXXX (with a surrogate pair when needed) at the current position into UTF-8.</summary>
    private static bool AppendUnicodeEscape(ref Parser parser)
    {
        // Pos is on the backslash, so the digits start two bytes on. Each failure returns before
        // Pos or the scratch buffer changes, so the error points at this backslash.
        if (!ReadHex4(parser.Data, parser.Pos + 2, out var code))
        {
            return false;
        }

        var escapeLength = 6;
        if (code >= 0xD800 && code <= 0xDBFF)
        {
            if (parser.Pos + 7 >= parser.Data.Length || parser.Data[parser.Pos + 6] != '\\' || parser.Data[parser.Pos + 7] != 'u' ||
                !ReadHex4(parser.Data, parser.Pos + 8, out var low) || low < 0xDC00 || low > 0xDFFF)
            {
                return false;
            }

            code = 0x10000 + ((code - 0xD800) << 10) + (low - 0xDC00);
            escapeLength = 12;
        }
        else if (code >= 0xDC00 && code <= 0xDFFF)
        {
            // A low surrogate without a high one before it has no UTF-8 form.
            return false;
        }

        var scratch = parser.Scratch;
        // A ref local, so each n++ below advances ScratchLength itself.
        ref var n = ref parser.ScratchLength;
        if (code < 0x80)
        {
            scratch[n++] = (byte)code;
        }
        else if (code < 0x800)
        {
            // Two bytes hold 11 bits: 0xE9 becomes C3 A9. The longer forms below split the code
            // the same way, 6 bits per trailing byte.
            scratch[n++] = (byte)(0xC0 | (code >> 6));
            scratch[n++] = (byte)(0x80 | (code & 0x3F));
        }
        else if (code < 0x10000)
        {
            scratch[n++] = (byte)(0xE0 | (code >> 12));
            scratch[n++] = (byte)(0x80 | ((code >> 6) & 0x3F));
            scratch[n++] = (byte)(0x80 | (code & 0x3F));
        }
        else
        {
            scratch[n++] = (byte)(0xF0 | (code >> 18));
            scratch[n++] = (byte)(0x80 | ((code >> 12) & 0x3F));
            scratch[n++] = (byte)(0x80 | ((code >> 6) & 0x3F));
            scratch[n++] = (byte)(0x80 | (code & 0x3F));
        }

        parser.Pos += escapeLength;
        return true;
    }

    /// <summary>
    /// Reads exactly four hex digits, most significant first, so "00e9" gives 233. Returns false if
    /// the data ends early or a byte isn't hex; value is then not to be used.
    /// </summary>
    private static bool ReadHex4(ReadOnlySpan<byte> data, int at, out int value)
    {
        value = 0;
        if (at + 4 > data.Length)
        {
            return false;
        }

        for (var i = 0; i < 4; i++)
        {
            var c = data[at + i];
            if (!IsHex(c))
            {
                return false;
            }

            value = (value << 4) | HexValue(c);
        }

        return true;
    }
}
