/*
 * Runs Lua's struct library inside a fresh state per test and checks the bytes, positions and
 * error texts it gives. Valid formats are packed, compared as hex and unpacked again in the same
 * chunk, so a layout that is wrong in both directions still fails on the hex. The other tests
 * cover reading from an offset, lengths taken from the data, and the exact message for each bad
 * call.
 */
namespace Kiln.Lua.Tests.Libraries;

public class StructLibraryTests
{
    /// <summary>
    /// Padding appears only when a format asks for it: "!4 &gt;b i4" writes 01, three zero bytes
    /// and then 00000002, because !4 lets i4 start on a multiple of 4. In "&gt;bxh" the x adds one
    /// byte by hand.
    /// </summary>
    [Theory]
    [InlineData(">i4", "1", "00000001")]
    [InlineData("<i4", "1", "01000000")]
    [InlineData(">h", "-2", "fffe")]
    [InlineData("<H", "65535", "ffff")]
    [InlineData(">I2", "4660", "1234")]
    [InlineData(">b", "-1", "ff")]
    [InlineData(">l", "-1", "ffffffffffffffff")]
    [InlineData(">I3", "66051", "010203")]
    [InlineData("<d", "1.5", "000000000000f83f")]
    [InlineData(">f", "-2", "c0000000")]
    [InlineData(">s", "'ab'", "616200")]
    [InlineData(">c3", "'abc'", "616263")]
    [InlineData("!4 >b i4", "1, 2", "0100000000000002")]
    [InlineData(">bxh", "1, 2", "01000002")]
    public void Pack_writes_the_classic_layout_and_unpack_reads_it_back(string format, string values, string hex)
    {
        using var lua = new LuaTestState();
        // The values are pasted in twice, as arguments and as the expected table, so a row must
        // hold a valid Lua expression list. After the values, unpack returns the position behind
        // the last byte read, here #packed + 1.
        lua.State.DoString($$"""
            local packed = struct.pack("{{format}}", {{values}})
            result = (packed:gsub(".", function(c) return string.format("%02x", c:byte()) end))
            local back = table.pack(struct.unpack("{{format}}", packed))
            local expected = table.pack({{values}})
            for i = 1, expected.n do assert(back[i] == expected[i], tostring(back[i]) .. " ~= " .. tostring(expected[i])) end
            assert(back[expected.n + 1] == #packed + 1, "next position")
            """, "=test");
        Assert.Equal(hex, lua.State.GetGlobal<string>("result"));
    }

    [Fact]
    public void Unpack_starts_at_an_offset_and_c0_takes_the_previous_number_as_length()
    {
        using var lua = new LuaTestState();
        // The text is six UTF-8 bytes behind a two-byte length, so both reads end at position 9,
        // and c0 uses up the length instead of returning it. The size 16 is 4 + 2, padded to 8 for
        // the d, plus 8; "<bi4" has no alignment and gives 5.
        lua.State.DoString("""
            local data = struct.pack(">i2 c0", 6, "中文") .. "tail"
            local text, pos = struct.unpack(">i2 c0", data)
            local name, p = struct.unpack("c6", data, 3)
            result = text .. ":" .. pos .. ":" .. name .. ":" .. p .. ":" .. struct.size(">i4 h !8 d") .. ":" .. struct.size("<bi4")
            """, "=test");
        Assert.Equal("中文:9:中文:9:16:5", lua.State.GetGlobal<string>("result"));
    }

    /// <summary>
    /// Argument numbers count the format as #1, so the first value or the data string is #2 and the
    /// offset #3.
    /// </summary>
    [Theory]
    [InlineData("struct.pack('>q', 1)", "st.lua:1: bad argument #1 to 'pack' (invalid format option 'q')")]
    [InlineData("struct.pack('>i4', 'x')", "st.lua:1: bad argument #2 to 'pack' (number expected, got string)")]
    [InlineData("struct.pack('>c5', 'ab')", "st.lua:1: bad argument #2 to 'pack' (string too short)")]
    [InlineData("struct.unpack('>i4', 'ab')", "st.lua:1: bad argument #2 to 'unpack' (data string too short)")]
    [InlineData("struct.unpack('>s', 'ab')", "st.lua:1: unfinished string in data")]
    [InlineData("struct.unpack('>i4', 'abcd', 0)", "st.lua:1: bad argument #3 to 'unpack' (offset must be 1 or greater)")]
    [InlineData("struct.unpack('c0', 'ab')", "st.lua:1: format 'c0' needs a previous size")]
    [InlineData("struct.size('s')", "st.lua:1: bad argument #1 to 'size' (option 's' has no fixed size)")]
    [InlineData("struct.pack('!3 i4', 1)", "st.lua:1: alignment 3 is not a power of 2")]
    [InlineData("struct.pack('i33', 1)", "st.lua:1: integral size 33 is larger than limit of 32")]
    public void Bad_formats_and_data_raise_the_struct_messages(string call, string message)
    {
        using var lua = new LuaTestState();
        var ex = Assert.Throws<LuaException>(() => lua.State.DoString(call, "@st.lua"));
        Assert.Equal(message, ex.Message);
    }
}
