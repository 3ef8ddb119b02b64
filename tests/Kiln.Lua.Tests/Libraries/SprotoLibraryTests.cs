/*
 * Tests the Lua module "sproto.core" on a schema that `SprotoBundle` builds in memory. `Open`
 * gives each test a fresh Lua state with the module in `core`, the loaded schema in `sp`, and
 * `hex` and `unhex` to write bytes as text. The tests look up a type with `core.querytype`, encode
 * or decode with it, and join the results into one string that C# compares. They cover exact
 * bytes, packing, RPC headers, saved schemas and error messages.
 */
using static Kiln.Lua.Tests.Libraries.SprotoBundle;

namespace Kiln.Lua.Tests.Libraries;

/// <summary>"sproto.core" against the wire format's published examples, and the calls the usual Lua wrapper makes.</summary>
public class SprotoLibraryTests
{
    // .Data (index 0) and .Person (index 1), as in the format's description; .AddressBook (2) keys people
    // by id; .package (3) is the RPC header; .Pair (4) and .Dict (5) a two-field map.
    private static readonly byte[] Schema = Build(
        [
            new StructType("Data",
                new Field("numbers", 0, "integer", Array: true), new Field("bools", 1, "boolean", Array: true),
                new Field("number", 2, "integer"), new Field("bignumber", 3, "integer"), new Field("double", 4, "double"),
                new Field("doubles", 5, "double", Array: true), new Field("fpn", 6, "integer", Decimal: 2)),
            new StructType("Person",
                new Field("name", 0, "string"), new Field("age", 1, "integer"), new Field("marital", 2, "boolean"),
                new Field("children", 3, TypeIndex: 1, Array: true), new Field("id", 4, "integer"), new Field("photo", 5, "binary")),
            new StructType("AddressBook", new Field("person", 0, TypeIndex: 1, Array: true, Key: 4)),
            new StructType("package", new Field("type", 0, "integer"), new Field("session", 1, "integer")),
            new StructType("Pair", new Field("key", 0, "string"), new Field("value", 1, "integer")),
            new StructType("Dict", new Field("entries", 0, TypeIndex: 4, Array: true, Key: 0, Map: true)),
        ],
        [new Protocol("get_person", 1, Request: 2, Response: 1), new Protocol("ping", 2, Confirm: true)]);

    private static LuaTestState Open()
    {
        var lua = new LuaTestState();
        lua.State.SetGlobal("bundle", Schema);
        // The outer parentheses around each `gsub` call drop its second result, the number of
        // replacements. `unhex` removes white space first, so the expected bytes can be written in
        // readable groups.
        lua.State.DoString("""
            core = require "sproto.core"
            sp = core.newproto(bundle)
            function hex(s) return (s:gsub(".", function(c) return string.format("%02x", c:byte()) end)) end
            function unhex(h) return (h:gsub("%s", ""):gsub("..", function(x) return string.char(tonumber(x, 16)) end)) end
            """, "=setup");
        return lua;
    }

    /// <summary>
    /// The first row reads: three entries; 0000 for a name held in the data part; 1c00 = 28 = (13 +
    /// 1) * 2 for the age; 0200 for false; then length 5 and "Alice". In the `fpn` row, 0b00 skips
    /// the six tags 0 to 5, and 1.82 is stored as 182, so (182 + 1) * 2 = 366 = 0x016e. Integer
    /// arrays begin with the element width, 4 bytes or 8 when the values need it.
    /// </summary>
    [Theory]
    [InlineData("Person", "{ name = 'Alice', age = 13, marital = false }",
        "0300 0000 1c00 0200 05000000 416c696365")]
    [InlineData("Person", "{ name = 'Bob', age = 40, children = { { name = 'Alice', age = 13 }, { name = 'Carol', age = 5 } } }",
        "0400 0000 5200 0100 0000 03000000 426f62 26000000 0f000000 0200 0000 1c00 05000000 416c696365 0f000000 0200 0000 0c00 05000000 4361726f6c")]
    [InlineData("Data", "{ numbers = { 1, 2, 3, 4, 5 } }",
        "0100 0000 15000000 04 01000000 02000000 03000000 04000000 05000000")]
    [InlineData("Data", "{ numbers = { (1 << 32) + 1, (1 << 32) + 2, (1 << 32) + 3 } }",
        "0100 0000 19000000 08 0100000001000000 0200000001000000 0300000001000000")]
    [InlineData("Data", "{ bools = { false, true, false } }",
        "0200 0100 0000 03000000 00 01 00")]
    [InlineData("Data", "{ number = 100000, bignumber = -10000000000 }",
        "0300 0300 0000 0000 04000000 a0860100 08000000 001cf4abfdffffff")]
    [InlineData("Data", "{ double = 0.01171875, doubles = { 0.01171875, 23, 4 } }",
        "0300 0700 0000 0000 08000000 000000000000883f 19000000 08 000000000000883f 0000000000003740 0000000000001040")]
    [InlineData("Data", "{ fpn = 1.82 }", "0200 0b00 6e01")]
    [InlineData("Data", "{}", "0000")]
    public void Encoding_gives_the_published_bytes_and_decoding_them_gives_the_table_back(string type, string table, string hex)
    {
        using var lua = Open();
        var expected = hex.Replace(" ", "", StringComparison.Ordinal);
        // With two dollar signs only doubled braces are filled in by C#, so single braces remain
        // Lua tables. Lua compares tables by identity, so the decoded table is checked by encoding
        // it again and comparing bytes. The last decode reads an unpacked message that may have
        // zero padding at its end, which must not disturb it.
        var result = lua.Eval<string>($$"""
            local st = core.querytype(sp, "{{type}}")
            local value = {{table}}
            local bin = core.encode(st, value)
            local back, used = core.decode(st, bin)
            assert(used == #bin, "used " .. used .. " of " .. #bin)
            -- Decoding and encoding again is the same message.
            assert(core.encode(st, back) == bin, "re-encoded differs")
            assert(core.decode(st, core.unpack(core.pack(bin))) ~= nil)
            result = hex(bin)
            """);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Decoded_tables_hold_the_values_with_integer_and_float_kinds_kept()
    {
        using var lua = Open();
        // `math.type` tells 100000 as an integer from 1.82 as a float, the latter coming back from
        // the stored 182. The photo contains a zero byte and must still have length 3. An absent
        // field such as `age` stays nil instead of becoming 0.
        var result = lua.Eval<string>("""
            local st = core.querytype(sp, "Data")
            local d = core.decode(st, unhex("0300 0300 0000 0000 04000000 a0860100 08000000 001cf4abfdffffff"))
            local f = core.decode(st, unhex("0200 0b00 6e01"))
            local p = core.decode(core.querytype(sp, "Person"), core.encode(core.querytype(sp, "Person"), { name = "Bob", children = { { name = "Al", marital = true } }, photo = "\0\1\255" }))
            result = math.type(d.number) .. d.number .. "|" .. d.bignumber .. "|" .. math.type(f.fpn) .. f.fpn .. "|" ..
              p.children[1].name .. tostring(p.children[1].marital) .. "|" .. #p.photo .. "|" .. tostring(p.age)
            """);
        Assert.Equal("integer100000|-10000000000|float1.82|Altrue|3|nil", result);
    }

    [Fact]
    public void Keyed_arrays_decode_as_maps_by_the_key_field_and_two_field_maps_as_key_to_value()
    {
        using var lua = Open();
        // The key field of `person` is tag 4, `id`, so each decoded person is found under its id
        // and not under its position. In `Dict` the entry struct disappears, leaving key to value.
        // The amounts cover both ways of storing an integer: 5 fits in the header, while 70000
        // goes to the data part.
        var result = lua.Eval<string>("""
            local book = core.querytype(sp, "AddressBook")
            local b = core.decode(book, core.encode(book, { person = { [10] = { id = 10, name = "Ann" }, [20] = { id = 20, name = "Bo" } } }))
            local dict = core.querytype(sp, "Dict")
            local d = core.decode(dict, core.encode(dict, { entries = { gold = 5, gems = 70000 } }))
            result = b.person[10].name .. b.person[20].name .. "|" .. d.entries.gold .. "," .. d.entries.gems
            """);
        Assert.Equal("AnnBo|5,70000", result);
    }

    /// <summary>
    /// Packing works on groups of 8 bytes. A mask byte marks the bytes that are not zero, and only
    /// those follow: in the first group, positions 0, 4 and 6 are set, so the mask is 1 + 16 + 64 =
    /// 0x51. For groups without zeros, ff is followed by the number of groups less one and then the
    /// raw bytes; 30 bytes fill four groups, hence 03 and two zero bytes of padding.
    /// </summary>
    [Theory]
    [InlineData("0800000003000200190000 00aa010000", "51080302 3119aa01")]
    [InlineData("8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a", "ff03 8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a8a 0000")]
    [InlineData("", "")]
    public void Pack_and_unpack_follow_the_published_examples(string unpacked, string packed)
    {
        using var lua = Open();
        lua.State.SetGlobal("u", unpacked.Replace(" ", "", StringComparison.Ordinal));
        lua.State.SetGlobal("p", packed.Replace(" ", "", StringComparison.Ordinal));
        // `#u` counts hex digits, so `#u // 2` is the number of bytes before packing; whatever
        // comes after them must be zero.
        var result = lua.Eval<string>("""
            local packed = core.pack(unhex(u))
            local back = core.unpack(packed)
            -- Unpacking pads to whole groups of 8 bytes.
            assert(back:sub(1, #u // 2) == unhex(u) and #back % 8 == 0 and back:sub(#u // 2 + 1):match("^%z*$"))
            result = hex(packed)
            """);
        Assert.Equal(packed.Replace(" ", "", StringComparison.Ordinal), result);
    }

    [Fact]
    public void An_rpc_round_trip_as_the_wrapper_builds_it_header_then_content_packed()
    {
        using var lua = Open();
        // `core.protocol` accepts a name or a tag and returns the other one, followed by the
        // request and response types. Header and content are joined before packing, so the
        // receiver unpacks once and uses the second result of `decode` to find where the content
        // starts. The answer's header carries no type, and "stale" surviving shows that `decode`
        // fills the table it is given without clearing it. For `ping`, which only confirms, the
        // response is `true` instead of a type.
        var result = lua.Eval<string>("""
            local header = core.querytype(sp, "package")
            local tag, req, resp = core.protocol(sp, "get_person")
            local name, req2 = core.protocol(sp, tag)
            assert(name == "get_person" and req2 == req)
            -- client: request
            local wire = core.pack(core.encode(header, { type = tag, session = 7 }) .. core.encode(req, { person = { [1] = { id = 1, name = "Q" } } }))
            -- server: header, then the rest as the request
            local bin = core.unpack(wire)
            local h, used = core.decode(header, bin)
            local _, request = core.protocol(sp, h.type)
            local body = core.decode(request, bin:sub(used + 1))
            -- server: response to the same session
            local answer = core.pack(core.encode(header, { session = h.session }) .. core.encode(resp, { name = body.person[1].name .. "!", age = 3 }))
            local ab = core.unpack(answer)
            local h2, used2 = core.decode(header, ab, { type = "stale" })
            local r = core.decode(resp, ab:sub(used2 + 1))
            local _, preq, presp = core.protocol(sp, "ping")
            result = h.session .. "|" .. h2.session .. "|" .. tostring(h2.type) .. "|" .. r.name .. r.age .. "|" .. tostring(preq) .. "," .. tostring(presp) .. "|" .. tostring(core.protocol(sp, "nope"))
            """);
        Assert.Equal("7|7|stale|Q!3|nil,true|nil", result);
    }

    [Fact]
    public void Defaults_saved_schemas_and_the_dump()
    {
        using var lua = Open();
        // The schema is saved in slot 3 and loaded from there, and encoding through the loaded
        // handle shows that it is usable. The defaults give 0 and false for plain fields but nil
        // for an array of structs. The final `true` makes `find` search for plain text, since
        // parentheses and `*` have a special meaning in Lua patterns.
        var result = lua.Eval<string>("""
            local d = core.default(core.querytype(sp, "Person"))
            core.saveproto(sp, 3)
            local again = core.loadproto(3)
            local st = core.querytype(again, "Person")
            local dump = core.dumpproto(sp)
            result = d.name .. "|" .. d.age .. "|" .. tostring(d.marital) .. "|" .. tostring(d.children) .. "|" ..
              core.decode(st, core.encode(st, { name = "x" })).name .. "|" .. tostring(dump:find("children (3) *Person", 1, true) ~= nil)
            """);
        Assert.Equal("|0|false|nil|x|true", result);
    }

    /// <summary>
    /// The damaged inputs each break one length. '0100 0000 0500' announces a data block but has
    /// two of the four length bytes; '\5' is half of the two-byte entry count; 'ff05' promises six
    /// groups, 48 bytes, and two follow. The array with width byte 02 is complete, but its element
    /// size is not accepted. The remaining rows pass wrong Lua values or an unknown type name, and
    /// the message must name the field, argument or type at fault.
    /// </summary>
    [Theory]
    [InlineData("core.encode(core.querytype(sp, 'Person'), { age = 'old' })", "sproto: Person.age must be an integer, not a string")]
    [InlineData("core.encode(core.querytype(sp, 'Person'), { age = 1.5 })", "sproto: Person.age must be an integer, not a number")]
    [InlineData("core.encode(core.querytype(sp, 'Data'), { bools = { 1 } })", "sproto: Data.bools must be an array of booleans, not a number")]
    [InlineData("core.encode(core.querytype(sp, 'Person'), 5)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("core.decode(core.querytype(sp, 'Person'), unhex('0100 0000 0500'))", "sproto: cannot decode Person: Person: a data block is cut short")]
    [InlineData("core.decode(core.querytype(sp, 'Person'), '\\5')", "sproto: cannot decode Person: Person: the header is cut short")]
    [InlineData("core.decode(core.querytype(sp, 'Data'), unhex('0100 0000 03000000 02 0100'))", "sproto: cannot decode Data: numbers has elements of 2 bytes")]
    [InlineData("core.unpack(unhex('ff05 0102'))", "Invalid unpack stream")]
    [InlineData("core.querytype(sp, 'Nobody')", "sproto: type 'Nobody' is not in the schema")]
    [InlineData("core.newproto('\\1\\0\\0\\0')", "sproto: invalid schema bundle: schema: a data block is cut short")]
    [InlineData("core.encode({}, {})", "bad argument #1 to 'encode' (sproto type expected)")]
    public void Bad_values_data_and_schemas_raise_errors_that_say_what_is_wrong(string call, string message)
    {
        using var lua = Open();
        var ex = Assert.Throws<LuaException>(() => lua.State.DoString(call, "=sp"));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_schema_whose_field_names_a_missing_type_is_refused()
    {
        using var lua = new LuaTestState();
        // The schema has a single type, so 0 is the only valid index and 5 points past the end.
        // The error must come from `newproto` itself, before anything is encoded with the type,
        // and must name both the type and the field.
        lua.State.SetGlobal("bad", Build([new StructType("A", new Field("b", 0, TypeIndex: 5))]));
        var ex = Assert.Throws<LuaException>(() => lua.State.DoString("require('sproto.core').newproto(bad)", "=sp"));
        Assert.Contains("field A.b names a type that is not in the schema", ex.Message, StringComparison.Ordinal);
    }
}
