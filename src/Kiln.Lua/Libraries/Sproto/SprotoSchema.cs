/*
 * Turns a compiled sproto schema bundle into linked objects that describe its types and protocols.
 * Parse works in passes whose order matters: it decodes the raw types, builds the sorted fields of
 * each type, links struct fields to their types, and only then resolves protocols and fills the
 * lookup tables. SprotoWire.ReadStruct decodes each struct, while Elements and Text cut nested
 * structs and names out of the bytes it points to. A failed check throws SprotoException, and no
 * schema is returned.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kiln.Lua.Libraries.Sproto;

/// <summary>
/// Parse casts the bundle's built-in number (0 to 3) straight to this enum, so those four values
/// must keep their numbers. Struct is chosen when a field has no built-in entry; a 4 in the bundle
/// is rejected.
/// </summary>
internal enum SprotoKind
{
    Integer = 0,
    Boolean = 1,
    String = 2,
    Double = 3,
    Struct = 4,
}

internal sealed class SprotoField
{
    public required string Name { get; init; }
    public required int Tag { get; init; }
    public required SprotoKind Kind { get; init; }
    public bool Binary { get; init; }
    /// <summary>For a fixed-point integer, 10 to the number of decimals; 0 otherwise.</summary>
    public long Decimal { get; init; }
    public bool Array { get; init; }
    /// <summary>For an array of structs read as a map: the tag of the key field, else -1.</summary>
    public int KeyTag { get; init; } = -1;
    /// <summary>An array of two-field structs read as key → value.</summary>
    public bool Map { get; init; }
    /// <summary>
    /// Position in the schema's Types for a struct field, range-checked by Parse; -1 for a built-in
    /// field.
    /// </summary>
    public int TypeIndex { get; init; } = -1;
    /// <summary>
    /// Null until Parse's linking pass, and it stays null for a built-in field.
    /// </summary>
    public SprotoType? Struct { get; set; }
    /// <summary>
    /// Set only for an array of structs that has a key tag or is a map. It is the same object as
    /// one of Struct's own fields.
    /// </summary>
    public SprotoField? KeyField { get; set; }
}

internal sealed class SprotoType
{
    public required string Name { get; init; }
    /// <summary>Fields in increasing tag order.</summary>
    public required SprotoField[] Fields { get; init; }
    /// <summary>
    /// Filled by Parse from Fields after construction, so both hold the same objects.
    /// </summary>
    public Dictionary<int, SprotoField> ByTag { get; } = new();
    public nint Handle { get; set; }
}

internal sealed class SprotoProtocol
{
    public required string Name { get; init; }
    public required int Tag { get; init; }
    /// <summary>
    /// Null when the bundle has no entry for it, which Parse accepts.
    /// </summary>
    public SprotoType? Request { get; init; }
    public SprotoType? Response { get; init; }
    public bool Confirm { get; init; }
}

/// <summary>
/// A schema read from the binary bundle that the schema compiler writes: itself a sproto message of
/// the group type (<c>type 0 : *type</c>, <c>protocol 1 : *protocol</c>), where a type is
/// <c>name 0 : string, field 1 : *field</c>, a field is <c>name 0 : string, buildin 1 : integer,
/// type 2 : integer, tag 3 : integer, array 4 : boolean, key 5 : integer, map 6 : boolean</c> and a
/// protocol is <c>name 0 : string, tag 1 : integer, request 2 : integer, response 3 : integer,
/// confirm 4 : boolean</c>. For a built-in field, "type" is 1 for binary strings or the decimal
/// factor of a fixed-point integer; for a struct field it is the index of the struct's type.
/// </summary>
internal sealed class SprotoSchema
{
    public required SprotoType[] Types { get; init; }
    public required SprotoProtocol[] Protocols { get; init; }
    public Dictionary<string, SprotoType> TypesByName { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, SprotoProtocol> ProtocolsByName { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, SprotoProtocol> ProtocolsByTag { get; } = new();

    /// <exception cref="SprotoException">The bundle is malformed.</exception>
    public static SprotoSchema Parse(ReadOnlySpan<byte> bundle)
    {
        var group = SprotoWire.ReadStruct(bundle, out _, "schema");
        var rawTypes = new List<(string Name, List<Dictionary<int, SprotoWire.Value>> Fields)>();
        // All raw types are collected before any is built, because the range check on a struct
        // field's type index needs the final count.
        foreach (var t in Elements(bundle, group, 0))
        {
            var tv = SprotoWire.ReadStruct(t.Span, out _, "schema type");
            var name = Text(t.Span, tv, 0) ?? throw new SprotoException("a schema type has no name");
            // Offsets in a Value count from the start of its own struct, so each one gets that
            // element as Owner; otherwise Text() and Integer() would slice the wrong bytes.
            // ToDictionary meets no duplicate key, since ReadStruct raises the tag with each
            // entry.
            var fields = Elements(t.Span, tv, 1).Select(f => SprotoWire.ReadStruct(f.Span, out _, "schema field")
                .ToDictionary(v => v.Tag, v => v with { Owner = f })).ToList();
            rawTypes.Add((name, fields));
        }

        var types = new SprotoType[rawTypes.Count];
        for (int i = 0; i < rawTypes.Count; i++)
        {
            var (name, rawFields) = rawTypes[i];
            var fields = new List<SprotoField>();
            foreach (var f in rawFields)
            {
                var fname = f.TryGetValue(0, out var n) ? n.Text() : null;
                if (fname is null) throw new SprotoException($"a field of type {name} has no name");
                // Null means the entry is absent, which marks a struct field; 0 is a real value
                // and means integer.
                long? buildin = f.TryGetValue(1, out var b) ? b.Integer() : null;
                long? type = f.TryGetValue(2, out var ty) ? ty.Integer() : null;
                var tag = f.TryGetValue(3, out var tg) ? tg.Integer() : -1;
                // A missing tag was read as -1, so this range check rejects it too.
                if (tag is < 0 or > 0x7fff) throw new SprotoException($"field {name}.{fname} has a bad tag");
                var array = f.TryGetValue(4, out var a) && a.Integer() != 0;
                int key = f.TryGetValue(5, out var k) ? (int)k.Integer() : -1;
                var map = f.TryGetValue(6, out var m) && m.Integer() != 0;
                SprotoKind kind;
                if (buildin is { } bi)
                {
                    if (bi is < 0 or > 3) throw new SprotoException($"field {name}.{fname} has an unknown built-in type {bi}");
                    kind = (SprotoKind)bi;
                }
                else
                {
                    kind = SprotoKind.Struct;
                    // Here the type entry is an index into the type list. It may point to a later
                    // type or to this one, so only the range is checked now and the object is
                    // linked afterwards.
                    if (type is not { } index || index < 0 || index >= rawTypes.Count)
                        throw new SprotoException($"field {name}.{fname} names a type that is not in the schema");
                }
                // The type entry is read according to kind: 1 on a string sets Binary, 100 on an
                // integer gives Decimal 100 (two decimals), and 0, 1 or no entry on an integer
                // leaves Decimal at 0.
                fields.Add(new SprotoField
                {
                    Name = fname, Tag = (int)tag, Kind = kind, Array = array, KeyTag = key, Map = map,
                    Binary = kind == SprotoKind.String && type == 1,
                    Decimal = kind == SprotoKind.Integer && type is > 1 ? type.Value : 0,
                    TypeIndex = kind == SprotoKind.Struct ? (int)type!.Value : -1,
                });
            }
            // Sorting keeps the order that Fields promises, and the linking pass relies on it when
            // it takes Fields[0] as a map's default key.
            fields.Sort((x, y) => x.Tag.CompareTo(y.Tag));
            var st = new SprotoType { Name = name, Fields = fields.ToArray() };
            foreach (var f in fields)
                if (!st.ByTag.TryAdd(f.Tag, f)) throw new SprotoException($"type {name} has tag {f.Tag} twice");
            types[i] = st;
        }

        // Linking needs a separate pass: a field may refer to a type that comes later, and the key
        // checks read the finished Fields and ByTag of that type.
        foreach (var st in types)
        {
            foreach (var f in st.Fields)
            {
                if (f.Kind != SprotoKind.Struct) continue;
                f.Struct = types[f.TypeIndex];
                if (f.KeyTag >= 0 || f.Map)
                {
                    if (!f.Array) throw new SprotoException($"field {st.Name}.{f.Name} has a key but is not an array");
                    if (f.Map && f.Struct.Fields.Length != 2) throw new SprotoException($"map field {st.Name}.{f.Name} needs a type of two fields");
                    // An explicit key tag wins. A map without one uses the lower-tagged of its two
                    // fields, so with tags 0 and 1 the key is field 0.
                    var keyTag = f.KeyTag >= 0 ? f.KeyTag : f.Struct.Fields[0].Tag;
                    // The key has to exist in the element type and hold one built-in value, so
                    // arrays and structs are refused.
                    if (!f.Struct.ByTag.TryGetValue(keyTag, out var keyField) || keyField.Array || keyField.Kind is SprotoKind.Struct)
                        throw new SprotoException($"field {st.Name}.{f.Name}: its key must be a plain field of {f.Struct.Name}");
                    f.KeyField = keyField;
                }
            }
        }

        var protocols = new List<SprotoProtocol>();
        foreach (var p in Elements(bundle, group, 1))
        {
            var pv = SprotoWire.ReadStruct(p.Span, out _, "schema protocol").ToDictionary(v => v.Tag, v => v with { Owner = p });
            var name = pv.TryGetValue(0, out var n) ? n.Text() : null;
            var tag = pv.TryGetValue(1, out var t) ? t.Integer() : -1;
            // A missing tag was read as -1 and fails here. The upper bound keeps the later cast to
            // int from changing the value.
            if (name is null || tag is < 0 or > int.MaxValue) throw new SprotoException("a protocol has no name or tag");
            // Resolves a type index held in the given protocol entry. An absent entry gives null,
            // while an index outside the type list throws.
            SprotoType? Ref(int field)
            {
                if (!pv.TryGetValue(field, out var v)) return null;
                var i = v.Integer();
                return i >= 0 && i < types.Length ? types[i] : throw new SprotoException($"protocol {name} names a type that is not in the schema");
            }
            protocols.Add(new SprotoProtocol
            {
                Name = name, Tag = (int)tag, Request = Ref(2), Response = Ref(3), Confirm = pv.TryGetValue(4, out var c) && c.Integer() != 0,
            });
        }

        var schema = new SprotoSchema { Types = types, Protocols = protocols.ToArray() };
        foreach (var st in types)
            if (!schema.TypesByName.TryAdd(st.Name, st)) throw new SprotoException($"type {st.Name} is defined twice");
        foreach (var p in protocols)
        {
            // Name and tag must each be unique, because a protocol can be looked up by either.
            if (!schema.ProtocolsByName.TryAdd(p.Name, p) || !schema.ProtocolsByTag.TryAdd(p.Tag, p))
                throw new SprotoException($"protocol {p.Name} (tag {p.Tag}) is defined twice");
        }
        return schema;
    }

    /// <summary>
    /// Returns the field's data block as UTF-8, or null when the tag is absent or its value is
    /// inline. The owner must be the very bytes the values were read from, as offsets are relative
    /// to it.
    /// </summary>
    private static string? Text(ReadOnlySpan<byte> owner, List<SprotoWire.Value> values, int tag)
    {
        foreach (var v in values)
            if (v.Tag == tag && v.Inline is null) return Encoding.UTF8.GetString(owner.Slice(v.Offset, v.Length));
        return null;
    }

    /// <summary>The elements of an array of structs (each length-prefixed), as slices of the owner's bytes.</summary>
    private static List<ReadOnlyMemory<byte>> Elements(ReadOnlySpan<byte> owner, List<SprotoWire.Value> values, int tag)
    {
        var list = new List<ReadOnlyMemory<byte>>();
        foreach (var v in values)
        {
            if (v.Tag != tag || v.Inline is not null) continue;
            // The block is copied to an array because a span cannot be kept in a list; the
            // returned slices share that copy. A 10-byte block with lengths 2 and 0 (4 + 2 + 4 +
            // 0) yields two elements, the second empty.
            var data = owner.Slice(v.Offset, v.Length).ToArray();
            int at = 0;
            while (at < data.Length)
            {
                if (data.Length - at < 4) throw new SprotoException("schema array element is cut short");
                // A length above int.MaxValue turns negative in this cast, which the check on len
                // below catches.
                var len = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at));
                at += 4;
                if (len < 0 || len > data.Length - at) throw new SprotoException("schema array element is cut short");
                list.Add(data.AsMemory(at, len));
                at += len;
            }
        }
        return list;
    }
}

/// <summary>A malformed schema or message, or a value that does not fit its field.</summary>
internal sealed class SprotoException(string message) : Exception(message);
