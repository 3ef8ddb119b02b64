namespace Kiln.Engine.Core;

public sealed partial class Node
{
    private readonly List<Component> _components = new();

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a new component; its Awake (and OnEnable when the node is active) run before this returns.
    /// Adding a transform kind replaces the node's transform.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var c = AttachComponent(type);
        c.RunCreated();
        return c;
    }

    /// <summary>Attaches a component without running any callback: used while a template is being built,
    /// so that settings are in place before Awake.</summary>
    internal Component AttachComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (Transform.GetType() == type) return Transform;
            var t = (Transform)Activator.CreateInstance(type)!;
            t.Attach(this);
            t.CopyFrom(Transform);
            _components[_components.IndexOf(Transform)] = t;
            var old = Transform;
            Transform = t;
            old.MarkReplaced();
            return t;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        _components.Add(c);
        return c;
    }

    /// <summary>The first component of the type (or derived), or null. Destroyed components are skipped.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyPending) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyPending) return c;
        return null;
    }

    /// <summary>The first component whose type has this simple name (or a base type of that name).</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            if (c.IsDestroyPending) continue;
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyPending) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The existing component of the type, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>First component of the type on this node or below (depth first, parents before children).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            foreach (var c in n._components)
                if (c is T t && !c.IsDestroyPending) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>First component of the type on this node or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void DetachComponent(Component c)
    {
        if (c is Transform) return;
        _components.Remove(c);
    }

    /// <summary>Runs Awake and the enabled callbacks of every attached-but-not-created component in this tree,
    /// parents before children.</summary>
    internal void RunCreatedTree()
    {
        foreach (var n in SelfAndDescendants().ToArray())
        {
            foreach (var c in n._components.ToArray())
                c.RunCreated();
        }
    }
}
