/*
 * Builds the `LuaTypeBinding` of a type by reflection, both for registered classes and for those
 * the registry resolves on demand. `Scan` handles enums and delegates first and returns early;
 * other types pass through methods, properties, fields, constructors and then collection support,
 * each step adding to the same binding. Callbacks are wrapped in `LuaLazyCallback`, so
 * `LuaCallbackCompiler` builds them only when they are first fetched, and an error while building
 * one appears then rather than at registration. The scanner keeps no state between calls.
 */
using System.Collections;
using System.Reflection;

namespace Kiln.Lua.Binding;

/// <summary>
/// Finds the members of a type once, at registration: public methods (not generic ones), properties,
/// fields, constructors, indexers and enum values. Only the reflection happens here; each callback is
/// compiled on its first call and shared by every state afterwards.
/// </summary>
internal static class LuaTypeScanner
{
    /// <summary>
    /// Instance lookups include inherited members, so a hidden base member can turn up beside the
    /// one hiding it, which is why the scans below choose by `Depth`. Static lookups are limited to
    /// the type itself, so a base class's statics are not in this binding.
    /// </summary>
    private const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance;
    private const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Object's own instance methods; a static method of the same name (a class's GetType(name)) is the class's own.
    private static readonly HashSet<string> s_hiddenMethods =
        ["GetHashCode", "Equals", "GetType", "Finalize", "MemberwiseClone", "ReferenceEquals", "Deconstruct"];

    /// <summary>True when values of <paramref name="type"/> can cross into Lua.</summary>
    public static bool IsSupported(Type type)
    {
        // A ref or out parameter is judged by the type it refers to, so `ref int` passes.
        // Pointers, ref structs such as `Span<int>` and open generics are refused.
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }

        return !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters &&
               type != typeof(TypedReference) && !type.IsFunctionPointer;
    }

    public static LuaTypeBinding Scan(Type type, string name, LuaTypeOptions options, bool registered)
    {
        var binding = new LuaTypeBinding(type, name, options, registered);
        if (type.IsEnum)
        {
            // Both arrays are sorted by the unsigned value and hold one entry per name, aliases
            // included, so the same index pairs a name with its number. Values are widened to
            // long; a ulong value above `long.MaxValue` makes `Convert.ToInt64` throw, which fails
            // the scan.
            var names = Enum.GetNames(type);
            var values = Enum.GetValuesAsUnderlyingType(type);
            for (var i = 0; i < names.Length; i++)
            {
                binding.EnumValues.Add(new(names[i], System.Convert.ToInt64(values.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)));
            }

            return binding;
        }

        var filter = options.MemberFilter;
        // Applied to methods, properties, fields and constructors, after the caller's filter.
        // Members marked `[Obsolete("...", true)]` are dropped even when that filter accepts them;
        // those that merely warn stay.
        bool Keep(MemberInfo member) => (filter is null || filter(member)) && !IsObsoleteError(member);

        // A delegate exposes nothing but its Invoke, and the member filter is not consulted. One
        // `LuaMethodBinding` serves both the call on the object and the method named "Invoke", so
        // they share a compiled callback. If Invoke is absent, as on `System.Delegate` itself, or
        // has an unsupported signature, the binding stays empty.
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke");
            if (invoke is not null && IsSupported(invoke))
            {
                binding.Call = MethodGroup(type, name, "Invoke", false, [invoke]);
                binding.InstanceMethods.Add(binding.Call);
            }

            return binding;
        }

        // Properties must be scanned before fields: `Add` keeps the first entry of a name, so a
        // property wins over a field with the same name.
        ScanMethods(binding, type.GetMethods(InstanceFlags).Where(Keep), isStatic: false);
        ScanMethods(binding, type.GetMethods(StaticFlags).Where(Keep), isStatic: true);
        ScanProperties(binding, type.GetProperties(InstanceFlags).Where(Keep), false);
        ScanProperties(binding, type.GetProperties(StaticFlags).Where(Keep), true);
        ScanFields(binding, type.GetFields(InstanceFlags).Where(Keep), false);
        ScanFields(binding, type.GetFields(StaticFlags).Where(Keep), true);

        // Reflection does not list a struct's implicit parameterless constructor, so a struct left
        // with no usable public constructor gets a default-value one with an empty overload list.
        // A class in that position leaves `Constructor` null, and the registry's `IsConstructible`
        // then answers false.
        if (options.Constructible)
        {
            var ctors = type.GetConstructors(InstanceFlags).Where(c => Keep(c) && IsSupported(c)).Cast<MethodBase>().ToList();
            if (ctors.Count > 0)
            {
                binding.Constructor = MethodGroup(type, name, "New", true, ctors);
            }
            else if (type.IsValueType)
            {
                binding.Constructor = new LuaMethodBinding("New", true, [],
                    new LuaLazyCallback(name + ".New", () => LuaCallbackCompiler.DefaultStructConstructor(type)));
            }
        }

        // The member filter has no say here: indexing, length and enumeration come from the type's
        // shape alone.
        ScanCollection(binding, type);
        return binding;
    }

    private static void ScanCollection(LuaTypeBinding binding, Type type)
    {
        var fname = binding.Name + "[]";
        // Single-dimension arrays are settled here with int keys and both read and write access;
        // arrays of higher rank go on to the general path below.
        if (type.IsArray && type.GetArrayRank() == 1 && IsSupported(type.GetElementType()!))
        {
            binding.IndexKeyType = typeof(int);
            binding.IndexGetter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.IndexGetter(type, fname));
            binding.IndexSetter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.IndexSetter(type, fname));
            binding.Length = new LuaLazyCallback(binding.Name + ".Length", () => LuaCallbackCompiler.Length(type, fname));
            binding.Enumerable = true;
            return;
        }

        var indexer = LuaCallbackCompiler.FindIndexer(type);
        var dictionary = LuaCallbackCompiler.DictionaryTypes(type);
        // A dictionary's own key type takes precedence over the indexer's parameter. If its key or
        // value cannot cross into Lua, the indexer found on the type is used instead.
        if (dictionary is { } kv && IsSupported(kv.Key) && IsSupported(kv.Value))
        {
            binding.IndexKeyType = kv.Key;
            binding.IndexGetter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.IndexGetter(type, fname));
        }
        else if (indexer is not null)
        {
            binding.IndexKeyType = indexer.GetIndexParameters()[0].ParameterType;
            binding.IndexGetter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.IndexGetter(type, fname));
        }

        // Writing needs an indexer with a public setter, so a dictionary type without one can only
        // be read. `??=` keeps a key type already chosen above.
        if (indexer is { SetMethod.IsPublic: true })
        {
            binding.IndexKeyType ??= indexer.GetIndexParameters()[0].ParameterType;
            binding.IndexSetter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.IndexSetter(type, fname));
        }

        // A Count alone is not enough: a class that has one but is not `IEnumerable` gets no
        // length.
        if (LuaCallbackCompiler.CountProperty(type) is not null && typeof(IEnumerable).IsAssignableFrom(type))
        {
            binding.Length = new LuaLazyCallback(binding.Name + ".Count", () => LuaCallbackCompiler.Length(type, fname));
        }

        // `string` is a sequence of chars to .NET, so it is excluded by name.
        binding.Enumerable = typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string);
    }

    private static void ScanMethods(LuaTypeBinding binding, IEnumerable<MethodInfo> methods, bool isStatic)
    {
        // Special names cover property accessors and operators. The test for `object` drops
        // methods that are not overridden, but an override of `Equals` is declared by the
        // overriding class, so the hidden-name list is needed to catch it. An overridden
        // `ToString` is not on that list and is bound as a method.
        var groups = methods
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(object) &&
                        (isStatic || !s_hiddenMethods.Contains(m.Name)) && IsSupported(m))
            .GroupBy(m => m.Name, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            // A method hidden with 'new' shows up next to the one hiding it: keep the most derived.
            var overloads = group
                .GroupBy(m => string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)))
                .Select(g => g.OrderByDescending(m => Depth(m.DeclaringType)).First())
                .Cast<MethodBase>()
                .ToList();
            var list = isStatic ? binding.StaticMethods : binding.InstanceMethods;
            list.Add(MethodGroup(binding.Type, binding.Name, group.Key, isStatic, overloads));
        }
    }

    private static LuaMethodBinding MethodGroup(Type type, string typeName, string name, bool isStatic, List<MethodBase> overloads)
    {
        var fname = typeName + "." + name;
        // The first overload decides for the whole list, so constructors and methods must not be
        // mixed in one group.
        var isCtor = overloads.Count > 0 && overloads[0] is ConstructorInfo;
        var callback = new LuaLazyCallback(fname,
            () => LuaCallbackCompiler.Methods(type, fname, overloads, isStatic || isCtor));
        return new LuaMethodBinding(name, isStatic, overloads, callback);
    }

    private static void ScanProperties(LuaTypeBinding binding, IEnumerable<PropertyInfo> properties, bool isStatic)
    {
        var options = binding.Options;
        // Properties with index parameters are left to `ScanCollection`. Of several with the same
        // name, the one declared deepest in the hierarchy is used.
        foreach (var group in properties.Where(p => p.GetIndexParameters().Length == 0 && IsSupported(p.PropertyType))
                     .GroupBy(p => p.Name, StringComparer.Ordinal))
        {
            var property = group.OrderByDescending(p => Depth(p.DeclaringType)).First();
            var entry = new LuaPropertyBinding(property.Name, isStatic, property.PropertyType, property);
            var fname = binding.Name + "." + property.Name;
            var type = binding.Type;
            // Reflection returns a property when either accessor is public, so each is tested by
            // itself: `{ get; private set; }` gets a getter and no setter.
            if (property.GetMethod is { IsPublic: true } && !Contains(options.WriteOnlyMembers, property.Name))
            {
                entry.Getter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.Getter(type, property, fname, isStatic));
            }

            if (property.SetMethod is { IsPublic: true } && !Contains(options.ReadOnlyMembers, property.Name))
            {
                entry.Setter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.Setter(type, property, fname, isStatic));
            }

            Add(binding, entry);
        }
    }

    private static void ScanFields(LuaTypeBinding binding, IEnumerable<FieldInfo> fields, bool isStatic)
    {
        var options = binding.Options;
        foreach (var group in fields.Where(f => IsSupported(f.FieldType)).GroupBy(f => f.Name, StringComparer.Ordinal))
        {
            var field = group.OrderByDescending(f => Depth(f.DeclaringType)).First();
            var entry = new LuaPropertyBinding(field.Name, isStatic, field.FieldType, field);
            var fname = binding.Name + "." + field.Name;
            var type = binding.Type;
            // A constant is read once here and needs no callback; having no setter, it does not
            // need the read-only list either.
            if (field.IsLiteral)
            {
                if (!Contains(options.WriteOnlyMembers, field.Name))
                {
                    entry.IsConstant = true;
                    entry.ConstantValue = field.GetRawConstantValue();
                    // The raw constant of an enum field is its underlying number, so it is turned
                    // back into the enum type to match the entry's `ValueType`.
                    if (field.FieldType.IsEnum && entry.ConstantValue is not null)
                    {
                        entry.ConstantValue = Enum.ToObject(field.FieldType, entry.ConstantValue);
                    }
                }
            }
            else
            {
                if (!Contains(options.WriteOnlyMembers, field.Name))
                {
                    entry.Getter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.Getter(type, field, fname, isStatic));
                }

                if (!field.IsInitOnly && !Contains(options.ReadOnlyMembers, field.Name))
                {
                    entry.Setter = new LuaLazyCallback(fname, () => LuaCallbackCompiler.Setter(type, field, fname, isStatic));
                }
            }

            Add(binding, entry);
        }
    }

    private static void Add(LuaTypeBinding binding, LuaPropertyBinding entry)
    {
        // An entry can end up with no access, for example when its name is in both the read-only
        // and write-only lists. Dropping it also makes the registry's `RequiredMembers` check
        // report that name as missing.
        if (!entry.CanRead && !entry.CanWrite)
        {
            return;
        }

        var list = entry.IsStatic ? binding.StaticProperties : binding.InstanceProperties;
        if (!list.Exists(p => p.Name == entry.Name))
        {
            list.Add(entry);
        }
    }

    /// <summary>
    /// One unsupported parameter or return type removes just that overload: a method taking
    /// `ReadOnlySpan&lt;char&gt;` goes while its `string` overload stays. Constructors have no
    /// return type to test.
    /// </summary>
    private static bool IsSupported(MethodBase method) =>
        method.GetParameters().All(p => IsSupported(p.ParameterType)) &&
        (method is not MethodInfo info || IsSupported(info.ReturnType));

    private static bool Contains(IReadOnlyCollection<string>? names, string name) => names is not null && names.Contains(name);

    private static bool IsObsoleteError(MemberInfo member) =>
        member.GetCustomAttribute<ObsoleteAttribute>() is { IsError: true };

    /// <summary>
    /// Counts the type and its base classes: null is 0, `object` is 1, a class directly under it 2
    /// and a class derived from that 3. Sorting in descending order therefore puts a derived
    /// class's `new` member ahead of the base member it hides.
    /// </summary>
    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
