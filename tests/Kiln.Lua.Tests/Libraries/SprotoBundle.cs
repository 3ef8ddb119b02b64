/*
 * Turns a short description of types and protocols into the binary schema that `core.newproto`
 * loads. `Build` makes the outer group, `TypeStruct`, `FieldStruct` and `ProtocolStruct` list each
 * part as (tag, value) pairs, and `Struct` writes those pairs as bytes. The lists must be in
 * increasing tag order, because `Struct` stores gaps between tags and does not sort. Type indexes
 * are positions in the array given to `Build`.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kiln.Lua.Tests.Libraries;

/// <summary>
/// Writes schema bundles the way the schema compiler does (a sproto message of the group type), from
/// a small description, for tests of "sproto.core".
/// </summary>
internal static class SprotoBundle
{
    /// <summary>A field: built-in kind ("integer", "boolean", "string", "binary", "double") or a type index.</summary>
    public sealed record Field(string Name, int Tag, string? Buildin = null, int TypeIndex = -1, bool Array = false, int Key = -1, bool Map = false, int Decimal = 0);

    public sealed record StructType(string Name, params Field[] Fields);

    public sealed record Protocol(string Name, int Tag, int Request = -1, int Response = -1, bool Confirm = false);

    public static byte[] Build(StructType[] types, Protocol[]? protocols = null)
    {
        var group = new List<(int, object)> { (0, types.Select(TypeStruct).ToArray()) };
        // Tag 1 is left out altogether when there are no protocols, whether the array is null or
        // empty.
        if (protocols is { Length: > 0 }) group.Add((1, protocols.Select(ProtocolStruct).ToArray()));
        return Struct([.. group]);
    }

    private static byte[] TypeStruct(StructType t) => Struct((0, t.Name), (1, t.Fields.Select(FieldStruct).ToArray()));

    /// <summary>
    /// Tag 2 has three uses: the type index when there is no built-in kind, 1 to tell binary from
    /// string, or the scale of a decimal integer, so Decimal 2 gives 100.
    /// </summary>
    private static byte[] FieldStruct(Field f)
    {
        var values = new List<(int, object)> { (0, f.Name) };
        if (f.Buildin is not null)
        {
            values.Add((1, f.Buildin switch { "integer" => 0, "boolean" => 1, "string" or "binary" => 2, "double" => 3, _ => throw new ArgumentException(f.Buildin) }));
            if (f.Buildin == "binary") values.Add((2, 1));
            else if (f.Decimal > 0) values.Add((2, (int)Math.Pow(10, f.Decimal)));
        }
        else
        {
            values.Add((2, f.TypeIndex));
        }
        values.Add((3, f.Tag));
        if (f.Array) values.Add((4, true));
        if (f.Key >= 0) values.Add((5, f.Key));
        if (f.Map) values.Add((6, true));
        return Struct([.. values]);
    }

    private static byte[] ProtocolStruct(Protocol p)
    {
        var values = new List<(int, object)> { (0, p.Name), (1, p.Tag) };
        if (p.Request >= 0) values.Add((2, p.Request));
        if (p.Response >= 0) values.Add((3, p.Response));
        if (p.Confirm) values.Add((4, true));
        return Struct([.. values]);
    }

    /// <summary>One struct: (tag, value) in increasing tag order; a value is an int, a bool, a string or an array of structs.</summary>
    public static byte[] Struct(params (int Tag, object Value)[] fields)
    {
        var entries = new List<ushort>();
        var data = new List<byte>();
        // Starting at -1 means that a first field with tag 0 needs no skip entry.
        int last = -1;
        foreach (var (tag, value) in fields)
        {
            // An odd entry skips tags: going from tag 1 to tag 4 leaves out two, so it is 2 * 2 -
            // 1 = 3.
            if (tag - last > 1) entries.Add((ushort)((tag - last - 1) * 2 - 1));
            last = tag;
            switch (value)
            {
                case bool b: entries.Add((ushort)((b ? 2 : 1) * 2)); break;
                // Small values sit in the header as (i + 1) * 2, so 13 becomes 28. The added 1
                // keeps 0 free to mean that the value is in the data part, and the limit keeps the
                // result within 16 bits.
                case int i when i is >= 0 and < 0x7fff: entries.Add((ushort)((i + 1) * 2)); break;
                case int i:
                    entries.Add(0);
                    Block(data, BitConverter.GetBytes(i));
                    break;
                case string s:
                    entries.Add(0);
                    Block(data, Encoding.UTF8.GetBytes(s));
                    break;
                case byte[][] items:
                    entries.Add(0);
                    var inner = new List<byte>();
                    // Each struct gets its own length, and the whole array is then wrapped in one
                    // more block.
                    foreach (var item in items) Block(inner, item);
                    Block(data, [.. inner]);
                    break;
                default: throw new ArgumentException(value.GetType().Name);
            }
        }
        var result = new byte[2 + entries.Count * 2];
        BinaryPrimitives.WriteUInt16LittleEndian(result, (ushort)entries.Count);
        for (int i = 0; i < entries.Count; i++) BinaryPrimitives.WriteUInt16LittleEndian(result.AsSpan(2 + i * 2), entries[i]);
        return [.. result, .. data];
    }

    private static void Block(List<byte> output, byte[] bytes)
    {
        output.AddRange(BitConverter.GetBytes((uint)bytes.Length));
        output.AddRange(bytes);
    }
}
