using Kiln.Engine.Core;

namespace Kiln.Engine.Scenes;

/// <summary>What a value in a template may refer to while it is being applied: the nodes of the same
/// file (by path from the file's root) and the assets.</summary>
public sealed class ResolveContext
{
    public ResolveContext(string sourceName, Node root)
    {
        SourceName = sourceName;
        Root = root;
    }

    public string SourceName { get; }

    /// <summary>The node that paths in {"node": ...} start from (the template's root node; in a scene, a
    /// path starts with the name of a top-level node).</summary>
    public Node Root { get; }

    /// <summary>For scenes: the top-level nodes, whose names start the node paths.</summary>
    public IReadOnlyList<Node>? SceneRoots { get; init; }

    /// <summary>Where in the file the value being converted stands, for error messages.</summary>
    public string Where { get; set; } = "";

    public Node? FindNode(string path)
    {
        if (path is "" or "." or "/") return Root;
        if (SceneRoots is not null)
        {
            var trimmed = path.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var first = slash < 0 ? trimmed : trimmed[..slash];
            var top = SceneRoots.FirstOrDefault(n => n.Name == first);
            if (top is null) return null;
            return slash < 0 ? top : top.Find(trimmed[(slash + 1)..]);
        }
        return Root.Find(path);
    }

    public TemplateFormatException Error(string problem) => new(SourceName, Where, problem);
}
