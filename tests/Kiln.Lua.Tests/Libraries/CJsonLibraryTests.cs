/*
 * Pins down how the cjson and cjson.safe modules behave towards Lua scripts: encoding, decoding,
 * error texts and options. Each test opens its own LuaTestState, so settings changed on the shared
 * module cannot leak into another test. Run executes a script and returns the global result as a
 * string; an error the script does not catch arrives as a LuaException instead. The theories paste
 * their inline data into the script as Lua source, so those strings pass through C# escaping first
 * and Lua escaping second.
 */
namespace Kiln.Lua.Tests.Libraries;

public class CJsonLibraryTests
{
    private static string Run(LuaTestState lua, string code)
    {
        lua.State.DoString("local cjson = require 'cjson'\nlocal safe = require 'cjson.safe'\n" + code, "@json.lua");
        // A script that leaves result unset gives an empty string, so the caller's comparison
        // fails with readable text instead of meeting a null.
        return lua.State.GetGlobal<string>("result") ?? "";
    }

    /// <summary>
    /// A table whose keys are positive integers becomes an array as long as its largest key, with
    /// null in the gaps; a key such as 0, 1.5 or 'a' makes it an object, and so does having no
    /// keys. Keys 1, 2 and 10 still give an array: 10 is more than twice the 3 items, but not above
    /// the default limit of 10 below which gaps are accepted.
    /// </summary>
    [Theory]
    [InlineData("{}", "{}")]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{1, nil, 3}", "[1,null,3]")]
    [InlineData("{[1] = 'a', [2] = 'b'}", "[\"a\",\"b\"]")]
    [InlineData("{[2] = 'b'}", "[null,\"b\"]")]
    [InlineData("{a = 1}", "{\"a\":1}")]
    [InlineData("{[1.5] = true}", "{\"1.5\":true}")]
    [InlineData("{[0] = 1}", "{\"0\":1}")]
    [InlineData("{{}, {x = {}}}", "[{},{\"x\":{}}]")]
    [InlineData("'a\"b\\\\c/d\\n\\t\\1\\127'", "\"a\\\"b\\\\c\\/d\\n\\t\\u0001\\u007f\"")]
    [InlineData("'中文'", "\"中文\"")]
    [InlineData("cjson.null", "null")]
    [InlineData("nil", "null")]
    [InlineData("true", "true")]
    [InlineData("0.1", "0.1")]
    [InlineData("1/3", "0.33333333333333")]
    [InlineData("100", "100")]
    [InlineData("-0.0", "-0")]
    [InlineData("1e20", "1e+20")]
    [InlineData("123456789012345678", "1.2345678901235e+17")]
    [InlineData("0.0001", "0.0001")]
    [InlineData("0.00001", "1e-05")]
    [InlineData("{[1] = 1, [2] = 2, [10] = 10}", "[1,2,null,null,null,null,null,null,null,10]")]
    public void Encode_writes_arrays_objects_and_numbers_as_lua_cjson_does(string value, string json)
    {
        using var lua = new LuaTestState();
        Assert.Equal(json, Run(lua, $"result = cjson.encode({value})"));
    }

    [Fact]
    public void Mixed_tables_become_objects_with_string_keys()
    {
        using var lua = new LuaTestState();
        var json = Run(lua, "result = cjson.encode({1, 2, x = 3})");
        // The members are checked one by one because Lua does not define the order in which a
        // table's keys are visited.
        Assert.StartsWith("{", json, StringComparison.Ordinal);
        Assert.Contains("\"1\":1", json, StringComparison.Ordinal);
        Assert.Contains("\"2\":2", json, StringComparison.Ordinal);
        Assert.Contains("\"x\":3", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Decode positions count from 1 and point at the offending token: in '[1,]' the bracket is
    /// character 4. An unclosed string is reported just past the input, so the four characters of
    /// "abc give 5, and a bad escape is reported at its backslash. The sparse table fails because
    /// its largest key, 20, is above both twice its 2 items and the limit of 10.
    /// </summary>
    [Theory]
    [InlineData("cjson.encode({[1] = 1, [20] = 2})", "json.lua:3: Cannot serialise table: excessively sparse array")]
    [InlineData("cjson.encode(print)", "json.lua:3: Cannot serialise function: type not supported")]
    [InlineData("cjson.encode({f = print})", "json.lua:3: Cannot serialise function: type not supported")]
    [InlineData("cjson.encode({[true] = 1})", "json.lua:3: Cannot serialise boolean: table key must be a number or string")]
    [InlineData("cjson.encode(0/0)", "json.lua:3: Cannot serialise number: must not be NaN or Infinity")]
    [InlineData("cjson.encode(coroutine.create(print))", "json.lua:3: Cannot serialise thread: type not supported")]
    [InlineData("cjson.encode()", "json.lua:3: bad argument #1 to 'encode' (expected 1 argument)")]
    [InlineData("cjson.decode('')", "json.lua:3: Expected value but found T_END at character 1")]
    [InlineData("cjson.decode('x')", "json.lua:3: Expected value but found invalid token at character 1")]
    [InlineData("cjson.decode('[1,]')", "json.lua:3: Expected value but found T_ARR_END at character 4")]
    [InlineData("cjson.decode('[1 2]')", "json.lua:3: Expected comma or array end but found T_NUMBER at character 4")]
    [InlineData("cjson.decode('{1:2}')", "json.lua:3: Expected object key string but found T_NUMBER at character 2")]
    [InlineData("cjson.decode('{\"a\" 2}')", "json.lua:3: Expected colon but found T_NUMBER at character 6")]
    [InlineData("cjson.decode('{\"a\":2 \"b\"}')", "json.lua:3: Expected comma or object end but found T_STRING at character 8")]
    [InlineData("cjson.decode('[1] 2')", "json.lua:3: Expected the end but found T_NUMBER at character 5")]
    [InlineData("cjson.decode('\"abc')", "json.lua:3: Expected value but found unexpected end of string at character 5")]
    [InlineData("cjson.decode('\"a\\\\qb\"')", "json.lua:3: Expected value but found invalid escape code at character 3")]
    [InlineData("cjson.decode('\"\\\\ud800\"')", "json.lua:3: Expected value but found invalid unicode escape code at character 2")]
    [InlineData("cjson.decode('[-]')", "json.lua:3: Expected value but found invalid number at character 2")]
    [InlineData("cjson.decode({})", "json.lua:3: bad argument #1 to 'decode' (string expected, got table)")]
    public void Bad_input_raises_lua_cjson_messages_with_the_calling_line(string call, string message)
    {
        using var lua = new LuaTestState();
        var ex = Assert.Throws<LuaException>(() => Run(lua, call));
        // The whole message is compared, so the position prefix must name the script line that
        // made the call.
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Safe_module_returns_nil_and_the_message_instead_of_raising()
    {
        using var lua = new LuaTestState();
        // The safe messages carry no "json.lua:3:" prefix, unlike the raised ones. The last part
        // shows that a successful encode still returns the plain string.
        Assert.Equal("nil|Expected value but found invalid token at character 1|nil|Cannot serialise function: type not supported|[1]",
            Run(lua, """
                local a, b = safe.decode("?")
                local c, d = safe.encode({f = print})
                result = tostring(a) .. "|" .. b .. "|" .. tostring(c) .. "|" .. d .. "|" .. safe.encode({1})
                """));
    }

    [Fact]
    public void Decode_builds_tables_numbers_strings_and_null()
    {
        using var lua = new LuaTestState();
        Assert.Equal("ok", Run(lua, """
            local t = cjson.decode('{"name":"\\u4e2d\\u6587 \\ud83d\\ude00","list":[1,2.5,-3,1e2,true,false,null],"empty":{},"none":[],"esc":"a\\/b\\n"}')
            assert(t.name == "中文 😀", t.name)
            assert(#t.list == 7 and t.list[1] == 1 and math.type(t.list[1]) == "integer")
            assert(t.list[2] == 2.5 and t.list[3] == -3 and math.type(t.list[4]) == "float" and t.list[4] == 100)
            assert(t.list[5] == true and t.list[6] == false and t.list[7] == cjson.null)
            assert(next(t.empty) == nil and next(t.none) == nil)
            assert(t.esc == "a/b\n")
            assert(cjson.decode("123") == 123 and cjson.decode('"x"') == "x")
            result = "ok"
            """));
    }

    [Fact]
    public void Encode_then_decode_round_trips()
    {
        using var lua = new LuaTestState();
        // These numbers are exact within 14 significant digits, so equality holds after the trip;
        // 1/3 would come back as a different float. The null member survives because it decodes to
        // the same cjson.null value that was encoded.
        Assert.Equal("ok", Run(lua, """
            local value = { id = 42, name = "玩家", scores = {10, 20, 30}, nested = { flag = true, ratio = 0.25 }, nothing = cjson.null }
            local back = cjson.decode(cjson.encode(value))
            assert(back.id == 42 and back.name == "玩家" and #back.scores == 3 and back.scores[3] == 30)
            assert(back.nested.flag == true and back.nested.ratio == 0.25 and back.nothing == cjson.null)
            result = "ok"
            """));
    }

    [Fact]
    public void Configuration_changes_depth_sparse_arrays_and_invalid_numbers_per_module()
    {
        using var lua = new LuaTestState();
        // Settings belong to the module returned by cjson.new(): own writes the sparse table as an
        // object while the shared cjson still refuses it. Both depth limits are 2, so the third
        // table or the bracket at character 3 is the one reported. Precision counts significant
        // digits, hence 3.14 for 3. The searches pass true for a plain find because parentheses
        // are special in Lua patterns.
        Assert.Equal("ok", Run(lua, """
            local own = cjson.new()
            own.encode_sparse_array(true)
            assert(own.encode({[1] = 1, [20] = 2}):sub(1, 1) == "{")
            assert(not pcall(cjson.encode, {[1] = 1, [20] = 2}))
            own.encode_max_depth(2)
            local ok, err = pcall(own.encode, {{{}}})
            assert(not ok and err:find("Cannot serialise, excessive nesting (3)", 1, true), err)
            own.decode_max_depth(2)
            ok, err = pcall(own.decode, "[[[1]]]")
            assert(not ok and err:find("Found too many nested data structures (3) at character 3", 1, true), err)
            own.encode_invalid_numbers("null")
            assert(own.encode(1/0) == "null")
            own.encode_number_precision(3)
            assert(own.encode(3.14159) == "3.14")
            result = "ok"
            """));
    }

    /// <summary>
    /// As a worked case, 0x6.ffp1 is (6 + 255/256) * 2 = 13.9921875. A fraction or exponent gives a
    /// float, so 0x1p4 prints as 16.0, while 0x7ffb stays an integer. 2^64 does not fit a 64-bit
    /// integer and also becomes a float. The option rows check what the setter returns, which is
    /// the setting now in force.
    /// </summary>
    [Theory]
    // Hexadecimal numbers as strtod reads them: fractions, binary exponents, beyond 64 bits.
    [InlineData("cjson.decode('0x6.ffp1')", "13.9921875")]
    [InlineData("cjson.decode('0x1p4')", "16.0")]
    [InlineData("cjson.decode('0x.8')", "0.5")]
    [InlineData("cjson.decode('-0x1P-2')", "-0.25")]
    [InlineData("cjson.decode('0x10000000000000000')", "1.844674407371e+19")]
    [InlineData("cjson.decode('[ 0x7ffb ]')[1]", "32763")]
    // The on/off options take booleans and "on"/"off"; encode_invalid_numbers "null" too.
    [InlineData("cjson.new().encode_keep_buffer('off')", "false")]
    [InlineData("cjson.new().decode_invalid_numbers('on')", "true")]
    [InlineData("cjson.new().encode_invalid_numbers('on')", "true")]
    [InlineData("cjson.new().encode_invalid_numbers('off')", "false")]
    [InlineData("cjson.new().encode_invalid_numbers('null')", "null")]
    [InlineData("cjson.new().encode_sparse_array('on')", "true")]
    // Numeric strings are numbers to the integer options.
    [InlineData("cjson.new().encode_max_depth('10')", "10")]
    [InlineData("select(3, cjson.new().encode_sparse_array(nil, nil, '20'))", "20")]
    // NaN and infinity written when allowed, NaN whatever its sign bit.
    [InlineData("(function() local c = cjson.new() c.encode_invalid_numbers(true) return c.encode({0/0, -(0/0), 1/0, -1/0}) end)()", "[nan,nan,inf,-inf]")]
    public void Values_and_options_behave_as_the_c_library_does(string expression, string expected)
    {
        using var lua = new LuaTestState();
        // tostring looks at its first argument alone, so a setter with several results is judged
        // by the first; the row for the third result needs select(3, ...).
        Assert.Equal(expected, Run(lua, $"result = tostring({expression})"));
    }

    /// <summary>
    /// For surplus arguments the number names the first one too many: encode_max_depth takes one,
    /// so 10, 20 fails at #2, and encode_sparse_array takes three, so it fails at #4.
    /// </summary>
    [Theory]
    [InlineData("cjson.encode_sparse_array('not quite on')", "bad argument #1 to 'encode_sparse_array' (invalid option 'not quite on')")]
    [InlineData("cjson.encode_keep_buffer('yes')", "bad argument #1 to 'encode_keep_buffer' (invalid option 'yes')")]
    [InlineData("cjson.encode_max_depth(10, 20)", "bad argument #2 to 'encode_max_depth' (found too many arguments)")]
    [InlineData("cjson.encode_sparse_array(true, 2, 10, 1)", "bad argument #4 to 'encode_sparse_array' (found too many arguments)")]
    [InlineData("cjson.encode_invalid_numbers(true, true)", "bad argument #2 to 'encode_invalid_numbers' (found too many arguments)")]
    [InlineData("cjson.encode_number_precision(15)", "bad argument #1 to 'encode_number_precision' (expected integer between 1 and 14)")]
    [InlineData("cjson.encode_max_depth(1.5)", "bad argument #1 to 'encode_max_depth' (number has no integer representation)")]
    [InlineData("cjson.decode_max_depth('deep')", "bad argument #1 to 'decode_max_depth' (number expected, got string)")]
    public void Option_errors_name_the_argument_as_the_c_library_does(string call, string message)
    {
        using var lua = new LuaTestState();
        // A call that unexpectedly succeeds yields 'no error', which then shows up in the failed
        // assertion. Only the end of the message is compared, because Lua may put a source
        // position in front.
        var error = Run(lua, $"local ok, err = pcall(function() return {call} end) result = ok and 'no error' or err");
        Assert.EndsWith(message, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("own.decode(string.rep('[', 50000) .. string.rep(']', 50000))", "Found too many nested data structures")]
    [InlineData("(function() local t = {} local cur = t for i = 1, 20000 do cur[1] = {} cur = cur[1] end return own.encode(t) end)()", "Cannot serialise, excessive nesting")]
    public void Deep_input_with_the_depth_limit_raised_ends_in_a_result_or_a_clear_error(string call, string message)
    {
        using var lua = new LuaTestState();
        // With both limits at 1000000, neither 50000 brackets nor 20000 tables reach the
        // configured depth, so the code must cope with the nesting itself. A .NET stack overflow
        // cannot be caught and would end the whole test process, not just this test. The $$ prefix
        // lets single braces in the Lua text stand as they are.
        var outcome = Run(lua, $$"""
            own = cjson.new()
            own.decode_max_depth(1000000)
            own.encode_max_depth(1000000)
            local ok, err = pcall(function() return {{call}} end)
            result = ok and "ok" or err
            """);
        // Either outcome passes. The expected text leaves out the depth, so the test does not fix
        // the level at which an error is raised.
        if (outcome != "ok") Assert.Contains(message, outcome, StringComparison.Ordinal);
    }
}
