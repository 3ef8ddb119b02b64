using Kiln.Engine.Core;
using Kiln.Engine.Scenes;

namespace Kiln.Shell.Resources;

public partial class Util
{
    /// <summary>The child transform at the slash-separated path, or null.</summary>
    public static Transform? Find(Transform? transform, string path) => transform?.Find(path);

    /// <summary>The child node at the path below the node, or null.</summary>
    public static Node? Child(Node? node, string path) => node?.Find(path);

    public static Node? Child(Transform? transform, string path) => transform?.Node.Find(path);

    /// <summary>The node at the path below the node's parent, or null.</summary>
    public static Node? Peer(Node? node, string path) => node?.Parent?.Find(path);

    public static Node? Peer(Transform? transform, string path) => Peer(transform?.Node, path);

    /// <summary>The component of type T on the child at the path, or null (also for a missing node).</summary>
    public static T? Get<T>(Node? node, string path) where T : class => Child(node, path)?.GetComponent<T>();

    public static T? Get<T>(Transform? transform, string path) where T : class => Child(transform, path)?.GetComponent<T>();

    public static T? Get<T>(Component? component, string path) where T : class => Child(component?.Node, path)?.GetComponent<T>();

    /// <summary>Destroys every component of type T on the node, then adds a new one; null for a missing node.</summary>
    public static T? Add<T>(Node? node) where T : Component, new()
    {
        if (EngineObject.IsNull(node)) return null;
        foreach (var c in node!.GetComponents<T>()) EngineObject.DestroyImmediate(c);
        return node.AddComponent<T>();
    }

    public static T? Add<T>(Transform? transform) where T : Component, new() => Add<T>(transform?.Node);

    /// <summary>Instantiates the template under the parent and returns the new node.</summary>
    public static Node? AddChild(Node? parent, NodeTemplate? template) => template?.Instantiate(parent);

    /// <summary>Copies a live node under the parent and returns the copy.</summary>
    public static Node? AddChild(Node? parent, Node? original) => EngineObject.IsNull(original) ? null : Node.Instantiate(original!, parent);

    public static T? AddChild<T>(Node? parent, NodeTemplate? template) where T : class => AddChild(parent, template)?.GetComponent<T>();

    public static T? AddChild<T>(Node? parent, Node? original) where T : class => AddChild(parent, original)?.GetComponent<T>();

    /// <summary>Destroys every child node, last to first.</summary>
    public static void ClearChild(Transform? transform)
    {
        if (transform is null) return;
        var node = transform.Node;
        for (int i = node.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(node.GetChild(i));
    }
}
