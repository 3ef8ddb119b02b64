/*
 * Runs short Lua scripts against pb's slice and unpack functions, in a state where the constructor
 * has already loaded pb as a global. Oversized lengths and counts must raise a LuaException,
 * whereas oversized moves must stop at the end of the data.
 */
namespace Kiln.Lua.Tests.Libraries.Pb;

/// <summary>pb's raw readers (slices and unpack) against lengths, counts and offsets made to wrap around.</summary>
public sealed class PbHostileInputTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    public PbHostileInputTests() => _lua.State.DoString("pb = require 'pb'", "=setup");

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("pb.slice.new(pb.pack('v', -1) .. 'abc'):enter()", "goes past the end")]                   // a length of 2^64 - 1
    [InlineData("pb.slice.new(pb.pack('v', math.maxinteger) .. 'abc'):enter()", "goes past the end")]      // position + length wraps
    [InlineData("pb.unpack('abcdef', 'c', (1 << 32) + 1)", "bytes asked for")]                               // a count that wraps to 1
    public void Lengths_and_counts_past_the_data_are_errors(string code, string message)
    {
        var ex = Assert.Throws<LuaException>(() => _lua.State.DoString(code, "=test"));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("math.maxinteger")]
    [InlineData("(1 << 32) - 1")]
    [InlineData("1 << 32")]
    public void A_skip_past_the_end_lands_at_the_end_and_never_wraps_back(string offset)
    {
        // After one byte is read the slice stands at position 2, and a move past its 3 bytes must
        // stop at 4, where v reads nil. Cut to 32 bits, (1 << 32) - 1 would act as -1 and read the
        // first byte again.
        _lua.State.DoString($$"""
            local s = pb.slice.new("\1\2\3")
            assert(s:unpack("v") == 1)
            local v, pos = s:unpack("+ v @", {{offset}})
            assert(v == nil and pos == 4, "read " .. tostring(v) .. " at " .. tostring(pos))
            local again = pb.unpack("\1\2\3", "* v", {{offset}})
            assert(again == nil, "absolute move read " .. tostring(again))
            """, "=test");
    }
}
