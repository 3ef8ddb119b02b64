/*
 * Copies a node tree in two passes: CreateTree builds the nodes and components and records each
 * source with its counterpart in a map, then Clone copies field values through Remap, which
 * redirects references with that map. The map must be complete before fields are copied, since a
 * field may point at a node later in the tree. OnCloned, the active flags and the creation
 * callbacks follow, in that order.
 */
using System.Collections;
using System.Reflection;
using Kiln.Engine.Core;

namespace Kiln.Engine.Scenes;

/// <summary>
/// Deep copies of live node trees: same nodes, same components with their field values; a field that
/// points at a node or component inside the copied tree points at its counterpart in the copy, one
/// that points outside keeps its target. Lists and arrays of such references are copied too.
/// </summary>
public static class NodeCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static Node Clone(Node original, Node? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy the destroyed node '{original.Name}'.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();
        var copy = CreateTree(original, parent, map, pairs);
        foreach (var (src, dst) in pairs)
        {
            foreach (var f in FieldsOf(src.GetType())) f.SetValue(dst, Remap(f.GetValue(src), map));
        }
        // Runs once the fields of all pairs are set, so an override can replace what was copied;
        // Collider2D resets its PhysicsId here for that reason.
        foreach (var (src, dst) in pairs) dst.OnCloned(src);
        CopyActive(original, copy);
        copy.RunCreatedTree();
        return copy;
    }

    private static Node CreateTree(Node src, Node? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var node = new Node(src.Name, src.Transform.GetType()) { Tag = src.Tag, Layer = src.Layer };
        if (parent is not null) node.SetParent(parent);
        map[src] = node;
        map[src.Transform] = node.Transform;
        pairs.Add((src.Transform, node.Transform));
        foreach (var c in src.Components)
        {
            // The Node constructor already made the transform, and it was paired above; attaching
            // it again would duplicate it.
            if (c is Transform || c.IsDestroyPending) continue;
            var cc = node.AttachComponent(c.GetType());
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.Children)
            if (!child.IsDestroyPending) CreateTree(child, node, map, pairs);
        return node;
    }

    private static void CopyActive(Node src, Node dst)
    {
        if (!src.ActiveSelf) dst.SetActive(false);
        for (int i = 0; i < src.ChildCount && i < dst.ChildCount; i++) CopyActive(src.GetChild(i), dst.GetChild(i));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            // A miss in the map means the target lies outside the copied tree, so the reference is
            // kept.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            // An int[] does not match and falls to the default case, which hands the same array to
            // the copy.
            case Array arr when IsRefElement(arr.GetType().GetElementType()!):
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Lists are never shared between the original and the copy.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value;
        }
    }

    /// <summary>
    /// Arrays of object count too, because their elements may be nodes or components at run time.
    /// </summary>
    private static bool IsRefElement(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object);

    /// <summary>Instance fields declared below <see cref="Component"/> (the engine's own bookkeeping is not copied).</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Climbs the base types one by one because reflection does not return a base class's
            // private fields from the derived type.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                // Readonly fields of reference types, except strings, are left out, so the copy
                // keeps the objects its own constructor made.
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || f.FieldType.IsValueType || f.FieldType == typeof(string)) list.Add(f);
            }
            fs = list.ToArray();
            FieldCache[type] = fs;
            return fs;
        }
    }
}
