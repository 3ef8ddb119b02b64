namespace Kiln.Engine.Core;

public sealed partial class Node
{
    private readonly List<Node> _children = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => Parent is null ? World.RootIndex(this) : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null) return;
            Parent._children.Remove(this);
            Parent._children.Insert(Math.Clamp(value, 0, Parent._children.Count), this);
            Transform.OnSiblingIndexChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Turns the node on or off; components below it get their enabled / disabled callbacks.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Moves the node under <paramref name="parent"/> (null: to the top level), as its last child.
    /// The local transform values are kept.</summary>
    public void SetParent(Node? parent)
    {
        if (parent == Parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Node '{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        if (Parent is not null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            _keep = false;
        }
        else
        {
            World.AddRoot(this);
        }
        Transform.Version++;
        Transform.OnParentChanged();
        RefreshActiveInHierarchy();
    }

    /// <summary>The descendant at a slash-separated path of child names ("Progress/Text"), or null.
    /// The first child of a given name wins; empty segments are skipped.</summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Node? next = null;
            foreach (var c in node._children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>True when this node is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n is not null; n = n.Parent)
            if (n == other) return true;
        return false;
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Parent is null || Parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Copies: a callback may add or remove components or children.
        foreach (var c in _components.ToArray()) c.RefreshActive();
        foreach (var child in _children.ToArray()) child.RefreshActiveInHierarchy();
    }

    /// <summary>Visits this node and every descendant, parents before children.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        var stack = new Stack<Node>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n._children.Count - 1; i >= 0; i--) stack.Push(n._children[i]);
        }
    }
}
