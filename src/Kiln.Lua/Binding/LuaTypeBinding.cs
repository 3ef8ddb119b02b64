using System.Reflection;

namespace Kiln.Lua.Binding;

/// <summary>A compiled callback built on first use and then shared by every state.</summary>
internal sealed class LuaLazyCallback(string name, Func<LuaNativeCallback> build)
{
    private LuaNativeCallback? _compiled;

    public string Name { get; } = name;

    public LuaNativeCallback Get() => _compiled ??= build();
}

/// <summary>One method name of a class: its overloads and their shared dispatcher.</summary>
internal sealed class LuaMethodBinding(string name, bool isStatic, IReadOnlyList<MethodBase> overloads, LuaLazyCallback callback)
{
    public string Name { get; } = name;

    public bool IsStatic { get; } = isStatic;

    public IReadOnlyList<MethodBase> Overloads { get; } = overloads;

    public LuaLazyCallback Callback { get; } = callback;
}

/// <summary>A property or field: getter and setter callbacks (either may be absent), or a constant.</summary>
internal sealed class LuaPropertyBinding(string name, bool isStatic, Type valueType, MemberInfo member)
{
    public string Name { get; } = name;

    public bool IsStatic { get; } = isStatic;

    public Type ValueType { get; } = valueType;

    public MemberInfo Member { get; } = member;

    public LuaLazyCallback? Getter { get; set; }

    public LuaLazyCallback? Setter { get; set; }

    public bool IsConstant { get; set; }

    public object? ConstantValue { get; set; }

    public bool CanRead => Getter is not null || IsConstant;

    public bool CanWrite => Setter is not null;
}

/// <summary>Everything the runtime knows of one .NET type, found once by reflection.</summary>
internal sealed class LuaTypeBinding(Type type, string name, LuaTypeOptions options, bool registered)
{
    public Type Type { get; } = type;

    public string Name { get; } = name;

    public LuaTypeOptions Options { get; } = options;

    /// <summary>False for bindings made on demand (collections, delegates, unregistered types).</summary>
    public bool Registered { get; } = registered;

    public bool IsEnum => Type.IsEnum;

    public LuaMethodBinding? Constructor { get; set; }

    public List<LuaMethodBinding> StaticMethods { get; } = [];

    public List<LuaMethodBinding> InstanceMethods { get; } = [];

    public List<LuaPropertyBinding> StaticProperties { get; } = [];

    public List<LuaPropertyBinding> InstanceProperties { get; } = [];

    public List<KeyValuePair<string, long>> EnumValues { get; } = [];

    /// <summary>Indexer get/set taking (self, key[, value]); the key type decides which keys go to it.</summary>
    public LuaLazyCallback? IndexGetter { get; set; }

    public LuaLazyCallback? IndexSetter { get; set; }

    public Type? IndexKeyType { get; set; }

    /// <summary>__len: Count or Length of a collection.</summary>
    public LuaLazyCallback? Length { get; set; }

    /// <summary>__pairs support for lists, arrays and dictionaries.</summary>
    public bool Enumerable { get; set; }

    /// <summary>__call of a delegate object: its Invoke.</summary>
    public LuaMethodBinding? Call { get; set; }

    public LuaPropertyBinding? FindInstanceProperty(string key) => InstanceProperties.Find(p => p.Name == key);

    public LuaPropertyBinding? FindStaticProperty(string key) => StaticProperties.Find(p => p.Name == key);

    public bool HasInstanceMethod(string key) => InstanceMethods.Exists(m => m.Name == key);

    public bool HasStaticMethod(string key) => StaticMethods.Exists(m => m.Name == key);
}
