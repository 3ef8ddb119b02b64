using System.Numerics;

namespace Kiln.Lua.Binding;

/// <summary>
/// The set of .NET classes that scripts see. Adding a class is one line:
/// <c>registry.Add&lt;AppConst&gt;(new LuaTypeOptions { Constructible = true })</c>.
/// </summary>
/// <remarks>
/// <para>Every registered class becomes a global table named exactly as the class (its simple name,
/// or <see cref="LuaTypeOptions.Name"/>): static methods, properties and fields on that table,
/// instance members on the objects through a per-type metatable. A derived class sees the members of
/// its base classes. Constructible classes are created with <c>Name(...)</c> or <c>Name.New(...)</c>.
/// A registered enum becomes a read-only table of its values as integers.</para>
/// <para>Members are found by reflection once, here; each is compiled into a delegate on its first
/// call and shared by every state bound from this registry. Classes added after a state was created
/// appear only in states created later. Build the registry on the main thread.</para>
/// </remarks>
public sealed class LuaTypeRegistry
{
    private readonly List<LuaTypeBinding> _bindings = [];
    private readonly Dictionary<Type, LuaTypeBinding> _byType = [];
    private readonly Dictionary<string, Type> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, LuaTypeBinding> _resolved = [];
    private readonly List<Type> _valueTypes = [typeof(Vector2), typeof(Vector3)];

    /// <summary>
    /// Tells whether an object is "null" for scripts (for the shell: a destroyed engine object). Such
    /// objects are pushed as nil, equal nothing under <c>==</c>, and make <c>isnull(obj)</c> true.
    /// </summary>
    public Func<object, bool>? IsNullObject { get; set; }

    /// <summary>The registered classes and enums, in the order they were added.</summary>
    public IReadOnlyList<Type> Types => _bindings.ConvertAll(b => b.Type);

    /// <summary>The value types with a marshaller (built in: Vector2, Vector3), in the order they were added.</summary>
    public IReadOnlyList<Type> ValueTypes => _valueTypes;

    internal IReadOnlyList<LuaTypeBinding> Bindings => _bindings;

    /// <summary>Registers <typeparamref name="T"/>; see <see cref="Add(Type, LuaTypeOptions?)"/>.</summary>
    public LuaTypeRegistry Add<T>(LuaTypeOptions? options = null) => Add(typeof(T), options);

    /// <summary>Registers a class, struct or enum under its simple name.</summary>
    /// <exception cref="ArgumentException">The type is an open generic, a pointer or span type, or
    /// is already registered, or its name is taken by another registered type.</exception>
    public LuaTypeRegistry Add(Type type, LuaTypeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        options ??= LuaTypeOptions.Default;
        if (type.ContainsGenericParameters || !LuaTypeScanner.IsSupported(type) || type.IsByRef)
        {
            throw new ArgumentException($"{type} cannot be registered for Lua", nameof(type));
        }

        if (_byType.ContainsKey(type))
        {
            throw new ArgumentException($"{type} is already registered", nameof(type));
        }

        var name = options.Name ?? LuaTypeNames.Of(type);
        if (_names.TryGetValue(name, out var other))
        {
            throw new ArgumentException($"Lua name '{name}' of {type} is already used by {other}", nameof(type));
        }

        var binding = LuaTypeScanner.Scan(type, name, options, registered: true);
        if (options.RequiredMembers is { } required)
        {
            var bound = Describe(binding).Select(static m => m.Name).ToHashSet(StringComparer.Ordinal);
            var missing = required.Where(n => !bound.Contains(n)).Order(StringComparer.Ordinal).ToList();
            if (missing.Count > 0)
            {
                throw new ArgumentException($"{name}: the listed member(s) {string.Join(", ", missing)} match no public member that scripts can reach", nameof(options));
            }
        }

        _bindings.Add(binding);
        _byType[type] = binding;
        _names[name] = type;
        _resolved.Clear();
        return this;
    }

    /// <summary>
    /// Registers the marshaller of a value type, used without boxing wherever that type appears in a
    /// bound signature, a function call or a delegate. The marshaller is process-wide: the last one
    /// registered for a type wins. <paramref name="match"/> defaults to "is a table".
    /// </summary>
    public LuaTypeRegistry AddValueType<T>(LuaValuePusher<T> push, LuaValueChecker<T> check,
        LuaValueMatcher? match = null, string? luaName = null) where T : struct
    {
        ArgumentNullException.ThrowIfNull(push);
        ArgumentNullException.ThrowIfNull(check);
        LuaValueMarshaller<T>.Set(push, check, match ?? ((stack, index) => stack.IsTable(index)), luaName ?? typeof(T).Name);
        if (!_valueTypes.Contains(typeof(T)))
        {
            _valueTypes.Add(typeof(T));
        }

        return this;
    }

    /// <summary>
    /// Registers a value type described by its table form: the form's field list gives its pusher, its reader
    /// and what the generated reference and stubs say of it. As with the other overload, process-wide.
    /// </summary>
    public LuaTypeRegistry AddValueType<T>(LuaTableForm<T> form, LuaValueMatcher? match = null) where T : struct
    {
        ArgumentNullException.ThrowIfNull(form);
        LuaValueMarshaller<T>.Set(form.Push, form.Check, match ?? ((stack, index) => stack.IsTable(index)), form.LuaName, form);
        if (!_valueTypes.Contains(typeof(T)))
        {
            _valueTypes.Add(typeof(T));
        }

        return this;
    }

    /// <summary>The field list of value type <paramref name="valueType"/> when it was registered as a table form
    /// (the built-in vectors are), else null.</summary>
    public static ILuaTableForm? TableForm(Type valueType)
    {
        LuaValueMarshallers.EnsureBuiltIns();
        return LuaValueMarshallers.Forms.GetValueOrDefault(valueType);
    }

    /// <summary>The members scripts reach on a registered class (methods, properties and fields, static and
    /// instance), with where each is declared and whether it reads and writes; null when the class is not registered.</summary>
    public IReadOnlyList<LuaMemberDescription>? Members(Type type) => _byType.TryGetValue(type, out var b) ? Describe(b) : null;

    /// <summary>True when the class is registered as constructible from scripts.</summary>
    public bool IsConstructible(Type type) => _byType.TryGetValue(type, out var b) && b.Constructor is not null;

    private static List<LuaMemberDescription> Describe(LuaTypeBinding b)
    {
        var list = new List<LuaMemberDescription>();
        foreach (var m in b.StaticMethods.Concat(b.InstanceMethods))
        {
            list.Add(new(m.Name, m.IsStatic, true, m.Overloads.Count > 0 ? m.Overloads[0].DeclaringType : null, true, false));
        }

        foreach (var p in b.StaticProperties.Concat(b.InstanceProperties))
        {
            list.Add(new(p.Name, p.IsStatic, false, p.Member.DeclaringType, p.CanRead, p.CanWrite));
        }

        return list;
    }

    /// <summary>True when <paramref name="type"/> itself is registered.</summary>
    public bool Contains(Type type) => _byType.ContainsKey(type);

    /// <summary>
    /// The binding used for objects whose run-time type is <paramref name="type"/>: its own when
    /// registered; one made on demand for arrays, generic collections and delegates; else the nearest
    /// registered base class; else an opaque one (tostring and == only).
    /// </summary>
    internal LuaTypeBinding Resolve(Type type)
    {
        if (_byType.TryGetValue(type, out var binding) || _resolved.TryGetValue(type, out binding))
        {
            return binding;
        }

        if (type.IsArray || typeof(Delegate).IsAssignableFrom(type) ||
            (type.IsGenericType && type.Namespace is "System.Collections.Generic" or "System.Collections.ObjectModel"))
        {
            binding = LuaTypeScanner.Scan(type, LuaTypeNames.Of(type), LuaTypeOptions.Default, registered: false);
        }
        else
        {
            for (var t = type.BaseType; t is not null && binding is null; t = t.BaseType)
            {
                _byType.TryGetValue(t, out binding);
            }

            binding ??= LuaTypeScanner.Scan(type, LuaTypeNames.Of(type), new LuaTypeOptions { MemberFilter = static _ => false },
                registered: false);
        }

        _resolved[type] = binding;
        return binding;
    }

    internal void BindTo(LuaState state)
    {
        foreach (var binding in _bindings)
        {
            state.BindClass(binding);
        }
    }
}
