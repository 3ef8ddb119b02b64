/*
 * Feeds damaged Protobuf and Sproto bodies to the pb and sproto.core modules from inside Lua
 * scripts. The C# side builds a schema and passes it in through globals; the good message is
 * serialized in C# for Protobuf and encoded in Lua for Sproto. Both fuzz tests put the Mutate
 * source before their script, which defines the global function mutations, and then count the
 * outcomes. The nesting test builds its body by hand instead. A failed Lua assert leaves DoString
 * as an exception and fails the test, and xUnit creates a new instance, with its own _lua, for
 * each case.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Kiln.Lua.Tests.PbTest;
using static Kiln.Lua.Tests.Libraries.SprotoBundle;

namespace Kiln.Lua.Tests.Libraries;

/// <summary>
/// Message bodies as a hostile game server may send them: a good message with bytes changed, cut short or
/// lengthened, and random bytes. Decoding each must end in a result or a Lua error, never in a crash, a
/// hang or an unbounded allocation.
/// </summary>
public sealed class GarbageMessageTests : IDisposable
{
    private readonly LuaTestState _lua = new();

    public void Dispose() => _lua.Dispose();

    // The fuzzing loop runs in Lua, as the scripts would meet such bytes: a fixed seed, so a failure repeats.
    private const string Mutate = """
        math.randomseed(20261230)
        function mutations(good, rounds, each)
          for round = 1, rounds do
            local s = good
            local kind = round % 5
            if kind == 0 then
              local t = {} for i = 1, math.random(0, 64) do t[i] = string.char(math.random(0, 255)) end
              s = table.concat(t)
            elseif kind == 1 then
              s = good:sub(1, math.random(0, #good))
            elseif kind == 2 then
              local at = math.random(1, #good)
              s = good:sub(1, at - 1) .. string.char(math.random(0, 255)) .. good:sub(at + 1)
            elseif kind == 3 then
              local at = math.random(1, #good)
              s = good:sub(1, at - 1) .. "\255\255\255\255\255\255\255\255\255\1" .. good:sub(at)
            else
              s = good .. good:sub(math.random(1, #good))
            end
            each(s)
          end
        end
        """;

    [Fact]
    public void Protobuf_bodies_changed_cut_or_random_decode_or_fail_with_a_lua_error()
    {
        // pb.load reads a serialized FileDescriptorSet, so the single file descriptor has to be
        // wrapped in one.
        var set = new FileDescriptorSet();
        set.File.Add(PbtestReflection.Descriptor.ToProto());
        // The message mixes numbers, text, raw bytes, nested messages, lists and a map, so that
        // the changed bytes land in differently encoded fields.
        var good = new All { I32 = -7, Text = "héllo", Raw = ByteString.CopyFrom(1, 2, 3), Inner = new Inner { Label = "in" } };
        good.PackedInts.Add([1, -1, 300]);
        good.Names.Add(["a", "bc"]);
        good.Inners.Add(new Inner { Label = "x", Delta = 4 });
        good.Scores.Add("ann", 10);
        _lua.State.SetGlobal("descriptors", set.ToByteArray());
        _lua.State.SetGlobal("good", good.ToByteArray());
        // The 3000 rounds give each of the five mutations 600 turns. The inserted run of nine 255
        // bytes and a 1 is the varint for 2^64 - 1, aimed at lengths and counts. The good message
        // must not be empty, since math.random(1, 0) raises an error. The last assert requires
        // both outcomes, so the test cannot pass with a decoder that rejects or accepts
        // everything.
        _lua.State.DoString(Mutate + "\n" + """
            pb = require "pb"
            assert(pb.load(descriptors))
            local decoded, failed = 0, 0
            mutations(good, 3000, function(s)
              local ok, m = pcall(pb.decode, "pbtest.All", s)
              if ok then
                assert(type(m) == "table", "a decode gave " .. type(m))
                decoded = decoded + 1
              else
                assert(type(m) == "string" and #m > 0, "an error without a message")
                failed = failed + 1
              end
            end)
            assert(decoded > 0 and failed > 0, decoded .. " decoded, " .. failed .. " failed")
            """, "=test");
    }

    [Fact]
    public void Sproto_bodies_changed_cut_or_random_decode_or_fail_with_a_lua_error()
    {
        // TypeIndex 0 points at the first struct in the list, Person itself, which makes children
        // recursive.
        _lua.State.SetGlobal("bundle", Build(
            [
                new StructType("Person",
                    new Field("name", 0, "string"), new Field("age", 1, "integer"), new Field("marital", 2, "boolean"),
                    new Field("children", 3, TypeIndex: 0, Array: true), new Field("scores", 4, "double", Array: true)),
            ],
            []));
        // A decode that returns nil counts as failed here, not just one that raises. Each mutated
        // string also goes through core.unpack, and whatever that yields is decoded too; those
        // results are not counted, and pcall merely keeps their errors from ending the loop.
        _lua.State.DoString(Mutate + "\n" + """
            core = require "sproto.core"
            local sp = core.newproto(bundle)
            local st = core.querytype(sp, "Person")
            local good = core.encode(st, { name = "Bob", age = 40, scores = { 1.5, 2 },
              children = { { name = "Alice", age = 13 }, { name = "Carol", age = 5, marital = true } } })
            local decoded, failed = 0, 0
            mutations(good, 3000, function(s)
              local ok, m = pcall(core.decode, st, s)
              if ok and m ~= nil then decoded = decoded + 1 else failed = failed + 1 end
              local ok2, u = pcall(core.unpack, s)
              if ok2 then pcall(core.decode, st, u) end
            end)
            assert(decoded > 0 and failed > 0, decoded .. " decoded, " .. failed .. " failed")
            """, "=test");
    }

    /// <summary>
    /// The row with depth 50 shows that the hand-built bytes are well formed, so the error at 20000
    /// comes from the depth and not from a mistake in the encoding.
    /// </summary>
    [Theory]
    [InlineData(50, "true table")]
    [InlineData(20000, "false sproto: cannot decode Node: nested deeper than")]
    public void Sproto_nesting_deeper_than_any_stack_is_an_error_not_a_crash(int depth, string expected)
    {
        _lua.State.SetGlobal("bundle", Build([new StructType("Node", new Field("name", 0, "string"), new Field("children", 1, TypeIndex: 0, Array: true))], []));
        _lua.State.SetGlobal("depth", depth);
        // Each level starts with three 16-bit words: 2 fields, an odd 1 that skips one tag, and 0
        // for a value held in the data part. With two 4-byte lengths that adds 14 bytes a level,
        // about 280,000 bytes at depth 20000.
        _lua.State.DoString("""
            core = require "sproto.core"
            local st = core.querytype(core.newproto(bundle), "Node")
            -- Built by hand from the innermost out, as a hostile peer would: no encoder recursion needed.
            local function u32(n) return string.pack("<I4", n) end
            local inner = core.encode(st, { name = "leaf" })
            for _ = 1, depth do
              -- { children = { inner } }: tag 0 skipped, tag 1 in the data part, an array of one struct.
              local array = u32(#inner) .. inner
              inner = string.pack("<I2I2I2", 2, 1, 0) .. u32(#array) .. array
            end
            local ok, err = pcall(core.decode, st, inner)
            result = tostring(ok) .. " " .. tostring(err)
            """, "=test");
        // Only the start is compared, because tostring adds an address after "table" and the error
        // goes on to give the limit.
        Assert.StartsWith(expected, _lua.State.GetGlobal<string>("result"), StringComparison.Ordinal);
    }
}
