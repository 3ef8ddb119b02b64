using Google.Protobuf;
using Google.Protobuf.Reflection;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Kiln.Lua.Libraries.Pb;

/// <summary>A message, map entry or enum type known to a pb state, by its full name with a leading dot.</summary>
internal sealed class PbType
{
    public PbType(string name, string basename, PbKind kind, bool proto3)
    {
        Name = name;
        Basename = basename;
        Kind = kind;
        IsProto3 = proto3;
    }

    public string Name { get; }
    public string Basename { get; }
    public PbKind Kind { get; }
    public bool IsProto3 { get; }
    public List<PbField> Fields { get; } = new();
    public Dictionary<string, PbField> ByName { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, PbField> ByNumber { get; } = new();
    public List<string> Oneofs { get; } = new();
    public Dictionary<string, int> EnumValues { get; } = new(StringComparer.Ordinal);
    public Dictionary<int, string> EnumNames { get; } = new();
    public string? FirstEnumName { get; set; }
    public int FirstEnumValue { get; set; }

    /// <summary>Registry references of the decode and encode hooks, 0 when none.</summary>
    public int DecodeHook { get; set; }
    public int EncodeHook { get; set; }

    /// <summary>Registry reference of a defaults table set with pb.defaults, 0 when none.</summary>
    public int DefaultsRef { get; set; }

    public void AddField(PbField f)
    {
        Fields.Add(f);
        ByName[f.Name] = f;
        ByNumber[f.Number] = f;
    }
}

internal enum PbKind
{
    Message,
    Map,
    Enum,
}

/// <summary>A field of a message type.</summary>
internal sealed class PbField
{
    public required PbType Owner { get; init; }
    public required string Name { get; init; }
    public required int Number { get; init; }
    public required FieldType Type { get; set; }
    public string? TypeName { get; init; }
    public required bool Repeated { get; init; }
    public required bool Required { get; init; }
    public required bool Packed { get; init; }
    public string? DefaultValue { get; init; }
    public int OneofIndex { get; init; } = -1;

    /// <summary>Explicit presence (proto2 optional, proto3 "optional", oneof members): its value is written even when it is the default.</summary>
    public required bool HasPresence { get; init; }

    /// <summary>The message or enum type of the field, resolved on first use; null for scalars.</summary>
    public PbType? Resolved { get; set; }

    public string? OneofName => OneofIndex >= 0 && OneofIndex < Owner.Oneofs.Count ? Owner.Oneofs[OneofIndex] : null;

    public bool IsMap => Resolved?.Kind == PbKind.Map;

    public string Label => Repeated ? (Packed ? "packed" : "repeated") : Required ? "required" : "optional";
}

/// <summary>The types of one pb state, filled from descriptor sets.</summary>
internal sealed class PbSchema
{
    public Dictionary<string, PbType> Types { get; } = new(StringComparer.Ordinal);

    /// <summary>Type names in the order they were first loaded (for pb.types).</summary>
    public List<string> Order { get; } = new();

    public static string Qualify(string name) => name.StartsWith('.') ? name : "." + name;

    public PbType? Find(string name) => Types.TryGetValue(Qualify(name), out var t) ? t : null;

    public void Remove(string name)
    {
        if (Types.Remove(Qualify(name))) Order.Remove(Qualify(name));
    }

    /// <summary>
    /// Loads a serialized FileDescriptorSet. Returns the number of bytes read; on failure the offset
    /// of the first file that could not be read, with <paramref name="error"/> set. Files read before
    /// a failure stay loaded; a failing file adds nothing.
    /// </summary>
    public int Load(byte[] data, out string? error)
    {
        error = null;
        using var input = new CodedInputStream(data);
        var files = new List<FileDescriptorProto>();
        int fileStart = 0;
        try
        {
            while (!input.IsAtEnd)
            {
                fileStart = (int)input.Position;
                uint tag = input.ReadTag();
                if (WireFormat.GetTagFieldNumber(tag) == 1 && WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited)
                {
                    files.Add(FileDescriptorProto.Parser.ParseFrom(input.ReadBytes()));
                }
                else
                {
                    input.SkipLastField();
                }
            }
        }
        catch (InvalidProtocolBufferException ex)
        {
            error = ex.Message;
            foreach (var f in files) Add(f);
            return fileStart;
        }

        foreach (var f in files) Add(f);
        return data.Length;
    }

    public void Add(FileDescriptorProto file)
    {
        bool proto3 = file.Syntax == "proto3";
        string prefix = file.Package.Length > 0 ? "." + file.Package : "";
        foreach (var e in file.EnumType) AddEnum(prefix, e);
        foreach (var m in file.MessageType) AddMessage(prefix, m, proto3);
    }

    private void Put(PbType t)
    {
        if (!Types.ContainsKey(t.Name)) Order.Add(t.Name);
        if (Types.TryGetValue(t.Name, out var old))
        {
            // A reload keeps the hooks and defaults that scripts set on the type.
            t.DecodeHook = old.DecodeHook;
            t.EncodeHook = old.EncodeHook;
            t.DefaultsRef = old.DefaultsRef;
        }

        Types[t.Name] = t;
    }

    private void AddEnum(string scope, EnumDescriptorProto e)
    {
        var t = new PbType(scope + "." + e.Name, e.Name, PbKind.Enum, false);
        foreach (var v in e.Value)
        {
            t.EnumValues.TryAdd(v.Name, v.Number);
            t.EnumNames.TryAdd(v.Number, v.Name);
            if (t.FirstEnumName is null)
            {
                t.FirstEnumName = v.Name;
                t.FirstEnumValue = v.Number;
            }
        }

        Put(t);
    }

    private void AddMessage(string scope, DescriptorProto m, bool proto3)
    {
        string name = scope + "." + m.Name;
        var t = new PbType(name, m.Name, m.Options?.MapEntry == true ? PbKind.Map : PbKind.Message, proto3);
        foreach (var o in m.OneofDecl) t.Oneofs.Add(o.Name);
        foreach (var f in m.Field)
        {
            bool repeated = f.Label == FieldLabel.Repeated;
            bool packable = repeated && IsPackable(f.Type) && !(f.Type == 0 && f.HasTypeName);
            bool packed = f.Options is { HasPacked: true } ? f.Options.Packed && packable : proto3 && packable;
            bool oneof = f.HasOneofIndex && !f.Proto3Optional;
            t.AddField(new PbField
            {
                Owner = t,
                Name = f.Name,
                Number = f.Number,
                Type = f.Type,
                TypeName = f.HasTypeName ? f.TypeName : null,
                Repeated = repeated,
                Required = f.Label == FieldLabel.Required,
                Packed = packed,
                DefaultValue = f.HasDefaultValue ? f.DefaultValue : null,
                OneofIndex = f.HasOneofIndex ? f.OneofIndex : -1,
                HasPresence = !repeated && (!proto3 || f.Proto3Optional || oneof),
            });
        }

        Put(t);
        foreach (var e in m.EnumType) AddEnum(name, e);
        foreach (var n in m.NestedType) AddMessage(name, n, proto3);
    }

    private static bool IsPackable(FieldType type) => type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    /// <summary>The message or enum type a field refers to (relative names looked up from the field's scope outwards).</summary>
    public PbType? Resolve(PbField f)
    {
        if (f.Resolved is not null && Types.TryGetValue(f.Resolved.Name, out var current) && ReferenceEquals(current, f.Resolved)) return f.Resolved;
        if (f.TypeName is null) return null;
        PbType? found = null;
        if (f.TypeName.StartsWith('.'))
        {
            Types.TryGetValue(f.TypeName, out found);
        }
        else
        {
            string scope = f.Owner.Name;
            while (found is null)
            {
                Types.TryGetValue(scope + "." + f.TypeName, out found);
                int dot = scope.LastIndexOf('.');
                if (dot < 0) break;
                scope = scope[..dot];
            }
        }

        if (found is not null && f.Type == 0) f.Type = found.Kind == PbKind.Enum ? FieldType.Enum : FieldType.Message;
        f.Resolved = found;
        return found;
    }

    /// <summary>The name pb reports for a field's type: the scalar name, or the full name of its message or enum.</summary>
    public string TypeNameOf(PbField f)
    {
        if (f.TypeName is not null) return Resolve(f)?.Name ?? f.TypeName;
        return ScalarName(f.Type);
    }

    public static string ScalarName(FieldType t) => t switch
    {
        FieldType.Double => "double",
        FieldType.Float => "float",
        FieldType.Int64 => "int64",
        FieldType.Uint64 => "uint64",
        FieldType.Int32 => "int32",
        FieldType.Fixed64 => "fixed64",
        FieldType.Fixed32 => "fixed32",
        FieldType.Bool => "bool",
        FieldType.String => "string",
        FieldType.Group => "group",
        FieldType.Message => "message",
        FieldType.Bytes => "bytes",
        FieldType.Uint32 => "uint32",
        FieldType.Enum => "enum",
        FieldType.Sfixed32 => "sfixed32",
        FieldType.Sfixed64 => "sfixed64",
        FieldType.Sint32 => "sint32",
        FieldType.Sint64 => "sint64",
        _ => "unknown",
    };
}
