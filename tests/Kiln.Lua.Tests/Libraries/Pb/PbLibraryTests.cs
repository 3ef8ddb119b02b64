/*
 * Checks the Lua "pb" module by passing messages both ways between it and the classes generated
 * for Google.Protobuf. The constructor puts both test schemas into one descriptor set and loads it
 * through `pb.load`, so a schema that fails to load fails the test before its body runs. xUnit
 * builds a new instance for each test case, which gives each one its own Lua state. Bytes cross
 * the border as Lua globals: C# sets `bytes` or reads `back`, while most checks are Lua asserts
 * whose failure comes out of `Run` as an exception.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kiln.Lua.Tests.PbTest;
using Kiln.Lua.Tests.PbTest2;

namespace Kiln.Lua.Tests.Libraries.Pb;

/// <summary>The pb module against Google.Protobuf's own encoding of the same messages, both ways.</summary>
public sealed class PbLibraryTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    /// <summary>
    /// Google's own descriptors are the source of the schema here, so both sides work from the same
    /// field numbers and types. Both files go into one set and are loaded by a single call.
    /// </summary>
    public PbLibraryTests()
    {
        var set = new FileDescriptorSet();
        set.File.Add(PbtestReflection.Descriptor.ToProto());
        set.File.Add(Pbtest2Reflection.Descriptor.ToProto());
        _lua.State.SetGlobal("descriptors", set.ToByteArray());
        // `pb` is assigned without `local` so that the chunks run later can see it. `pb.load`
        // returns a success flag and a position; a position equal to the length of the input shows
        // that the whole set was read.
        _lua.State.DoString("""
            pb = require "pb"
            local ok, pos = pb.load(descriptors)
            assert(ok and pos == #descriptors, "load")
            """, "=setup");
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Runs one chunk in the shared state. Locals end with the chunk, so a value that C# reads
    /// afterwards, such as `back`, must be a Lua global.
    /// </summary>
    private void Run(string source) => _lua.State.DoString(source, "=test");

    private static All Full()
    {
        // The numbers sit where a wrong width or sign would show: 3000000000 is above
        // int.MaxValue, 1UL << 63 has the same bits as long.MinValue, and -(1L << 40) needs more
        // than 32 bits. Raw holds a zero byte and 255, so it is not valid UTF-8 text. Maybe is set
        // to 0 because it has explicit presence, and that presence must survive the round trip.
        var m = new All
        {
            I32 = -7, I64 = long.MinValue, U32 = uint.MaxValue, U64 = ulong.MaxValue, S32 = -123, S64 = -(1L << 40),
            F32 = 3000000000, F64 = 1UL << 63, Sf32 = -5, Sf64 = long.MaxValue, Fl = 1.5f, Db = -0.25, Flag = true,
            Text = "héllo", Raw = ByteString.CopyFrom(0, 255, 10), Color = Color.Blue,
            Inner = new Inner { Label = "in", Delta = -2 }, Word = "picked", Maybe = 0,
        };
        m.PackedInts.Add([1, -1, 300]);
        m.LooseInts.Add([4, 5]);
        // The empty string here and the empty Inner below are default values inside repeated
        // fields. They must still be written, or the lists would come back shorter.
        m.Names.Add(["a", ""]);
        m.Inners.Add(new Inner { Label = "x" });
        m.Inners.Add(new Inner());
        m.Scores.Add("ann", 10);
        m.Scores.Add("bob", -3);
        m.ById.Add(-9, new Inner { Label = "neg" });
        // Red is the enum's zero value, so it tests the same rule for enums: a zero inside a list
        // is an element, not an absent field.
        m.Colors.Add([Color.Green, Color.Red]);
        return m;
    }

    [Fact]
    public void A_message_from_google_decodes_and_encodes_back_to_the_same_message()
    {
        var original = Full();
        _lua.State.SetGlobal("bytes", original.ToByteArray());
        // Lua integers are signed and 64 bits wide, so ulong.MaxValue arrives as -1 and 1UL << 63
        // as math.mininteger, while unsigned 32-bit values keep their size. The extra key `choice`
        // holds the name of the oneof member that is set, here "word", and the other member stays
        // nil. `back` is global so that C# can fetch it.
        Run("""
            local m = pb.decode("pbtest.All", bytes)
            assert(m.i32 == -7 and m.i64 == math.mininteger and m.u32 == 4294967295 and m.u64 == -1)
            assert(m.s32 == -123 and m.s64 == -(1 << 40) and m.f32 == 3000000000 and m.f64 == math.mininteger)
            assert(m.sf32 == -5 and m.sf64 == math.maxinteger and m.fl == 1.5 and m.db == -0.25 and m.flag == true)
            assert(m.text == "héllo" and m.raw == "\0\255\n" and m.color == "BLUE")
            assert(m.inner.label == "in" and m.inner.delta == -2)
            assert(#m.packed_ints == 3 and m.packed_ints[3] == 300 and m.packed_ints[2] == -1)
            assert(#m.loose_ints == 2 and m.names[2] == "" and #m.inners == 2 and m.inners[2].label == "")
            assert(m.scores.ann == 10 and m.scores.bob == -3 and m.by_id[-9].label == "neg")
            assert(m.word == "picked" and m.choice == "word" and m.thing == nil)
            assert(m.colors[1] == "GREEN" and m.colors[2] == "RED" and m.maybe == 0)
            back = pb.encode("pbtest.All", m)
            """);
        var back = All.Parser.ParseFrom(_lua.State.GetGlobal<byte[]>("back"));
        // Compares messages rather than bytes, so the order in which fields or map entries were
        // written does not matter.
        Assert.Equal(original, back);
    }

    [Fact]
    public void A_table_encodes_to_what_google_reads_with_enums_by_name_or_number_and_64_bit_strings()
    {
        // A 64-bit value may be given as text, in decimal after a "#" or in hexadecimal after
        // "0x"; sixteen f digits give ulong.MaxValue. Enums are given as a name or a number, even
        // mixed in one list. A key that the message does not define is passed over without an
        // error.
        Run("""
            bytes = pb.encode("pbtest.All", {
              i32 = 5, i64 = "#-9000000000", u64 = "0xffffffffffffffff", color = 2, colors = { "GREEN", 0 },
              thing = { label = "t" }, scores = { z = 1 }, by_id = { [7] = { delta = 3 } }, packed_ints = {},
              text = "", flag = false, maybe = 0, unknown_key = "ignored",
            })
            """);
        var m = All.Parser.ParseFrom(_lua.State.GetGlobal<byte[]>("bytes"));
        Assert.Equal(5, m.I32);
        Assert.Equal(-9000000000, m.I64);
        Assert.Equal(ulong.MaxValue, m.U64);
        Assert.Equal(Color.Blue, m.Color);
        Assert.Equal([Color.Green, Color.Red], m.Colors);
        // Setting `thing` is enough to select the oneof case; the table has no `choice` key.
        Assert.Equal(All.ChoiceOneofCase.Thing, m.ChoiceCase);
        Assert.Equal("t", m.Thing.Label);
        Assert.Equal(1, m.Scores["z"]);
        Assert.Equal(3, m.ById[7].Delta);
        Assert.True(m.HasMaybe); // explicit presence: written although 0
        // All five values are defaults, one of them given by name: 'RED' stands for 0, so it must
        // be left out just as a plain 0 would be.
        Run("empty = pb.encode('pbtest.All', { text = '', flag = false, i32 = 0, packed_ints = {}, color = 'RED' })");
        Assert.Empty(_lua.State.GetGlobal<byte[]>("empty")!); // proto3 defaults without presence are not written
    }

    [Fact]
    public void Proto3_defaults_fill_a_decoded_message_and_the_options_change_enums_64_bit_values_and_defaults()
    {
        // Empty input is a valid message with no fields. Scalars and enums are then filled in, but
        // submessages, oneof members, optional fields and lists stay nil. An option holds until
        // another replaces it, so the order matters: integers and enums are set back to numbers
        // and names before the checks on defaults. With `use_default_metatable` the value is not
        // in the table itself, which is why `rawget` gives nil while `meta.i32` gives 0.
        Run("""
            local m = pb.decode("pbtest.All", "")
            assert(m.i32 == 0 and m.text == "" and m.flag == false and m.color == "RED" and m.fl == 0.0)
            assert(m.inner == nil and m.word == nil and m.choice == nil and m.maybe == nil and m.names == nil)
            pb.option "enum_as_value"
            pb.option "int64_as_string"
            local v = pb.decode("pbtest.All", pb.encode("pbtest.All", { color = "BLUE", i64 = 12, u64 = -1 }))
            assert(v.color == 2 and v.i64 == "#12" and v.u64 == "#18446744073709551615", tostring(v.u64))
            pb.option "int64_as_hexstring"
            assert(pb.decode("pbtest.All", pb.encode("pbtest.All", { i64 = 255 })).i64 == "#0xff")
            pb.option "int64_as_number"
            pb.option "enum_as_name"
            pb.option "no_default_values"
            pb.option "decode_default_array"
            local bare = pb.decode("pbtest.All", "")
            assert(bare.i32 == nil and type(bare.names) == "table" and #bare.names == 0)
            pb.option "use_default_metatable"
            local meta = pb.decode("pbtest.All", "")
            assert(rawget(meta, "i32") == nil and meta.i32 == 0)
            local ok, err = pcall(pb.option, "no_such_option")
            assert(not ok and err:find("no option 'no_such_option'"))
            """);
    }

    [Fact]
    public void Proto2_defaults_required_fields_and_packed_or_plain_repeated_fields_match_google()
    {
        // Id is the required field of this proto2 message. Plain and Dense cover the two layouts
        // of a repeated field, one tag per element and one packed block.
        var old = new Old { Id = 4 };
        old.Plain.Add([1, 2]);
        old.Dense.Add([3, 4]);
        _lua.State.SetGlobal("bytes", old.ToByteArray());
        // `m` is decoded before `use_default_values` is switched on, so it holds only the fields
        // that were in the bytes. It is this table that is encoded into `back`; one filled with
        // "nobody" and "SECOND" would give Google fields that the original never set. `pb.field`
        // returns name, number, type, default and label in that order, hence `select(5, ...)` for
        // the label.
        Run("""
            local m = pb.decode("pbtest2.Old", bytes)
            assert(m.id == 4 and m.name == nil and m.kind == nil, "proto2 leaves absent fields out")
            assert(m.plain[2] == 2 and m.dense[2] == 4)
            local d = pb.defaults("pbtest2.Old")
            assert(d.name == "nobody" and d.kind == "SECOND" and d.ratio == 0.5 and d.big == -9000000000 and d.id == 0)
            pb.option "use_default_values"
            local withDefaults = pb.decode("pbtest2.Old", bytes)
            assert(withDefaults.name == "nobody" and withDefaults.kind == "SECOND")
            pb.option "auto_default_values"
            back = pb.encode("pbtest2.Old", m)
            local name, number, ftype, default, label = pb.field("pbtest2.Old", "kind")
            assert(name == "kind" and number == 3 and ftype == ".pbtest2.Old.Kind" and default == "SECOND" and label == "optional")
            assert(select(5, pb.field("pbtest2.Old", "dense")) == "packed" and select(5, pb.field("pbtest2.Old", "id")) == "required")
            """);
        Assert.Equal(old, Old.Parser.ParseFrom(_lua.State.GetGlobal<byte[]>("back")));
    }

    /// <summary>
    /// Each row runs in its own state and gives a part of the expected message. The bytes '\10\5ab'
    /// are the tag for field 1 as length-delimited (1 &lt;&lt; 3 | 2 = 10) and a length of 5 with
    /// only two bytes behind it. The byte '\255' has its continuation bit set, so the varint it
    /// starts never ends.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('pbtest.All', { i32 = 'x' })", "'.pbtest.All.i32' needs an integer, not a string")]
    [InlineData("pb.encode('pbtest.All', { i32 = 1.5 })", "needs an integer, not 1.5")]
    [InlineData("pb.encode('pbtest.All', { i32 = 1 << 40 })", "does not fit the 32-bit field")]
    [InlineData("pb.encode('pbtest.All', { flag = 1 })", "'.pbtest.All.flag' needs a boolean, not a number")]
    [InlineData("pb.encode('pbtest.All', { inner = 5 })", "needs a table, not a number")]
    [InlineData("pb.encode('pbtest.All', { names = 'abc' })", "'.pbtest.All.names' needs a table, not a string")]
    [InlineData("pb.encode('pbtest.All', { color = 'PURPLE' })", "'PURPLE' is not a value of the enum '.pbtest.Color'")]
    [InlineData("pb.encode('pbtest.All', 'x')", "table expected, got string")]
    [InlineData("pb.encode('pbtest.Nope', {})", "type 'pbtest.Nope' does not exist")]
    [InlineData("pb.decode('pbtest.All', '\\10\\5ab')", "not a valid '.pbtest.All'")]
    [InlineData("pb.decode('pbtest.All', '\\255')", "not a valid '.pbtest.All'")]
    [InlineData("local t = {} t.inner = t pb.encode('pbtest.Inner', { label = {} })", "needs a string, not a table")]
    public void Wrong_values_and_bad_bytes_raise_a_clear_error(string code, string message)
    {
        var ex = Assert.Throws<LuaException>(() => Run(code));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_fields_of_every_wire_type_are_skipped_and_a_bad_descriptor_set_reports_its_offset()
    {
        // A tag is the field number shifted left by 3 with the wire type in the low bits. The
        // group holds a field numbered 1, which must be skipped along with the group and not be
        // taken for `label`. A known number with the wrong wire type is skipped too, so the later
        // "kept" wins. In the broken set, "\200\1" is the varint 72 + 128 = 200, yet only two
        // bytes follow; the reported position is where that entry begins, at the end of `good`.
        Run("""
            local b = pb.buffer.new()
            b:pack("v v", (99 << 3) | 0, 5)            -- varint
            b:pack("v s", (98 << 3) | 2, "skip me")    -- length-delimited
            b:pack("v d", (97 << 3) | 5, 1)            -- fixed32
            b:pack("v q", (95 << 3) | 1, 1)            -- fixed64
            b:pack("v v v", (96 << 3) | 3, (1 << 3) | 0, 1) b:pack("v", (96 << 3) | 4) -- a group
            b:pack("v v", (1 << 3) | 0, 77)            -- label's number with the wrong wire type
            b:pack("v s", (1 << 3) | 2, "kept")
            local m = pb.decode("pbtest.Inner", b:result())
            assert(m.label == "kept" and m.delta == 0)

            local good = pb.encode("google.protobuf.FileDescriptorSet", { file = { { name = "a.proto", package = "a" } } })
            local ok, pos = pb.load(good .. "\10\200\1" .. "xx")
            assert(not ok and pos == #good, "offset " .. tostring(pos))
            """);
    }

    [Fact]
    public void A_descriptor_set_built_in_lua_from_the_predefined_descriptor_types_loads_and_works()
    {
        // The descriptor types can be used without being loaded, and names work with or without
        // the leading dot. ANGRY is 5 although it is the second value, so a lookup by position
        // would fail, and 1 << 50 would not survive a 32-bit field. Scalar fields report a bare
        // type such as "int64", and enum fields report the full type name. A map field appears
        // among the types as its entry message, of kind "map".
        Run("""
            local set = pb.encode(".google.protobuf.FileDescriptorSet", { file = { {
              name = "rt.proto", package = "rt", syntax = "proto3",
              enum_type = { { name = "Mood", value = { { name = "CALM", number = 0 }, { name = "ANGRY", number = 5 } } } },
              message_type = { {
                name = "Note",
                field = {
                  { name = "id", number = 1, label = "LABEL_OPTIONAL", type = "TYPE_INT64" },
                  { name = "mood", number = 2, label = "LABEL_OPTIONAL", type = "TYPE_ENUM", type_name = ".rt.Mood" },
                  { name = "tags", number = 3, label = "LABEL_REPEATED", type = "TYPE_STRING" },
                },
              } },
            } } })
            assert(pb.load(set))
            assert(pb.type("rt.Note") == ".rt.Note" and select(3, pb.type(".rt.Mood")) == "enum")
            local n = pb.decode("rt.Note", pb.encode("rt.Note", { id = 1 << 50, mood = "ANGRY", tags = { "x", "y" } }))
            assert(n.id == 1 << 50 and n.mood == "ANGRY" and n.tags[2] == "y")
            assert(pb.enum("rt.Mood", 5) == "ANGRY" and pb.enum("rt.Mood", "CALM") == 0 and pb.enum("rt.Mood", 9) == nil)
            local names = {}
            for name, number, ftype, default, label in pb.fields("rt.Note") do names[#names + 1] = name .. number .. ftype .. label end
            assert(table.concat(names, ",") == "id1int64optional,mood2.rt.Moodoptional,tags3stringrepeated", table.concat(names, ","))
            local seen = {}
            for name, basename, kind in pb.types() do seen[name] = kind end
            assert(seen[".rt.Note"] == "message" and seen[".pbtest.All.ScoresEntry"] == "map" and seen[".google.protobuf.FileDescriptorSet"] == "message")
            local _, _, _, _, _, oneof, index = pb.field("pbtest.All", "thing")
            assert(oneof == "choice" and index == 1)
            """);
    }

    [Fact]
    public void Hooks_states_and_clear()
    {
        // Registering a hook does nothing until `enable_hooks`, after which it also runs for an
        // Inner nested in another message. The encode hook turns a plain string into the table
        // that the field needs. `pb.state(nil)` switches to a database holding just the predefined
        // types and returns the old one; passing that back restores it. The clears come last
        // because they remove types that the earlier steps use, first one type and then the rest.
        Run("""
            pb.hook("pbtest.Inner", function(t) t.seen = true return t end)
            local plain = pb.decode("pbtest.Inner", pb.encode("pbtest.Inner", { label = "a" }))
            assert(plain.seen == nil, "hooks are off by default")
            pb.option "enable_hooks"
            local hooked = pb.decode("pbtest.All", pb.encode("pbtest.All", { inner = { label = "a" } }))
            assert(hooked.inner.seen == true)
            pb.encode_hook("pbtest.Inner", function(v) return { label = v } end)
            assert(pb.decode("pbtest.All", pb.encode("pbtest.All", { inner = "from hook" })).inner.label == "from hook")
            pb.option "disable_hooks"

            local old = pb.state(nil)
            assert(pb.type("pbtest.All") == nil and pb.type("google.protobuf.FileDescriptorSet"))
            local fresh = pb.state(old)
            assert(pb.type("pbtest.All") and pb.state() == old and fresh ~= old)
            pb.clear("pbtest.Inner")
            assert(pb.type("pbtest.Inner") == nil and pb.type("pbtest.All"))
            pb.clear()
            assert(pb.type("pbtest.All") == nil)
            """);
    }

    [Fact]
    public void Buffer_slice_conv_and_hex_helpers()
    {
        // The first tag is (17 << 3) | 2 = 138, which as a varint is 8A 01. Parentheses in a pack
        // format write their content as one length-prefixed block. `enter` steps into such a block
        // and raises the level to 2; reading at its end gives nil, and `leave` goes on with the
        // tag that follows it. Zigzag maps -1 to 1 and n to 2n, so 2147483647 becomes 4294967294,
        // while math.mininteger becomes 64 one bits, which Lua shows as -1.
        Run("""
            local buffer, slice, conv = require "pb.buffer", require "pb.slice", require "pb.conv"
            local inner = pb.encode("pbtest.Inner", { label = "in", delta = -3 })
            local b = buffer.new():pack("v s", (17 << 3) | 2, inner):pack("v i", (1 << 3), -7):pack("v(vs)", (21 << 3) | 2, (1 << 3) | 2, "nest")
            local m = pb.decode("pbtest.All", b:result())
            assert(m.inner.delta == -3 and m.i32 == -7 and m.inners[1].label == "nest")
            assert(#b == #b:result() and b:tohex(1, 2) == "8A 01")

            local s = slice.new(b:result())
            local tag = s:unpack("v")
            assert(tag == (17 << 3) | 2)
            s:enter()
            assert(s:level() == 2)
            local t1, label, t2, delta = s:unpack("v s v j")
            assert(label == "in" and delta == -3 and s:unpack("v") == nil)
            s:leave()
            assert(s:level() == 1 and s:unpack("v i") == (1 << 3))
            assert(pb.unpack(pb.pack("I U x", -1, -1, 7), "I U x") == -1)

            assert(conv.encode_sint32(-1) == 1 and conv.decode_sint32(1) == -1 and conv.encode_sint32(2147483647) == 4294967294)
            assert(conv.encode_sint64(math.mininteger) == -1 and conv.decode_sint64(-1) == math.mininteger)
            assert(conv.decode_int32(4294967295) == -1 and conv.encode_uint32(-1) == 4294967295)
            assert(conv.decode_float(conv.encode_float(1.5)) == 1.5 and conv.decode_double(conv.encode_double(-0.1)) == -0.1)
            assert(pb.tohex("\1\171") == "01 AB" and pb.fromhex("01 ab") == "\1\171")
            assert(not pcall(pb.fromhex, "0g"))
            """);
    }
}
