namespace Kiln.Engine.Core;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a parent with ordered children, a
/// <see cref="Core.Transform"/> and any number of components. Main thread only.
/// </summary>
public sealed partial class Node : EngineObject
{
    private string _tag = "Untagged";

    /// <summary>Creates an active node at the top level of the active scene.</summary>
    public Node(string name = "Node") : this(name, typeof(Transform))
    {
    }

    /// <summary>Creates a node whose transform is of the given kind (a UI rectangle, for instance).</summary>
    public Node(string name, Type transformType)
    {
        Name = name;
        World = World.Current;
        var t = (Transform)Activator.CreateInstance(transformType)!;
        t.Attach(this);
        _components.Add(t);
        Transform = t;
        _activeInHierarchy = true;
        World.AddRoot(this);
        t.RunCreated();
    }

    /// <summary>The world this node lives in.</summary>
    public World World { get; }

    public Transform Transform { get; private set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>The layer number, kept for scripts and renderers that sort or filter by it.</summary>
    public int Layer { get; set; }

    /// <summary>True when the node is kept across scene loads.</summary>
    public bool IsKept => Root._keep;

    private bool _keep;

    /// <summary>Keeps this node's whole tree (from its root) across scene loads.</summary>
    public void KeepAcrossSceneLoads() => Root._keep = true;

    /// <summary>Top-most ancestor (itself for a root).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    /// <summary>A deep copy of <paramref name="original"/> under <paramref name="parent"/> (null: top level);
    /// references inside the copied tree point at the copy.</summary>
    public static Node Instantiate(Node original, Node? parent = null) => Scenes.NodeCloner.Clone(original, parent);

    private protected override void ScheduleDestroy() => World.QueueDestroy(this);

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyPending = true;
        // Children first, last to first, so that a parent's OnDestroy still sees a consistent tree above it.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c is Transform) continue;
            c.DestroyNow();
        }
        Transform.DestroyNow();
        if (Parent is not null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = null;
        IsDestroyed = true;
    }
}
