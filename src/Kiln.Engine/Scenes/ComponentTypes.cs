using System.Collections.Concurrent;
using System.Reflection;
using Kiln.Engine.Core;

namespace Kiln.Engine.Scenes;

/// <summary>
/// Finds component types by the name that template files use: the simple class name. Types of every
/// loaded assembly are considered; two component types of the same simple name are an error that
/// names both.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type> Registered = new(StringComparer.Ordinal);

    /// <summary>Makes a type known under its simple name, ahead of the assembly scan.</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        Registered[type.Name] = type;
    }

    /// <summary>The component type of that simple name, or null.</summary>
    public static Type? Find(string name)
    {
        if (Registered.TryGetValue(name, out var r)) return r;
        return Cache.GetOrAdd(name, static n =>
        {
            Type? found = null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                Type?[] types;
                try
                {
                    types = asm.GetTypes();
                }
                catch (ReflectionTypeLoadException ex)
                {
                    types = ex.Types;
                }
                foreach (var t in types)
                {
                    if (t is null || t.Name != n || t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                    if (found is not null && found != t)
                        throw new InvalidOperationException($"Two component types are named '{n}': {found.FullName} and {t.FullName}.");
                    found = t;
                }
            }
            return found;
        });
    }

    /// <summary>Forgets failed look-ups (after an assembly was loaded late).</summary>
    public static void ClearMisses()
    {
        foreach (var (k, v) in Cache)
            if (v is null) Cache.TryRemove(k, out _);
    }
}
