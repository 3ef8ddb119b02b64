using Kiln.Engine.Core;

namespace Kiln.Engine.Scenes;

/// <summary>
/// Makes live nodes from node data: first the whole tree with its components attached, then the
/// settings (so that references to nodes anywhere in the same file resolve), then the components'
/// creation callbacks, parents before children. When anything fails the half-built tree is removed
/// and the error names the file and the node.
/// </summary>
public static class NodeBuilder
{
    /// <summary>Builds one tree under <paramref name="parent"/> (null: at the top level).</summary>
    public static Node Build(NodeData data, Node? parent, string sourceName)
    {
        var pairs = new List<(Component Comp, ComponentData Data, string Where)>();
        var root = CreateTree(data, parent, sourceName, pairs);
        try
        {
            var ctx = new ResolveContext(sourceName, root);
            ApplySettings(pairs, ctx);
        }
        catch
        {
            EngineObject.DestroyImmediate(root);
            throw;
        }
        ApplyActive(root, data);
        root.RunCreatedTree();
        return root;
    }

    /// <summary>Builds the top-level nodes of a scene; node paths in the scene start with a top-level name.</summary>
    public static List<Node> BuildScene(SceneData scene)
    {
        var pairs = new List<(Component, ComponentData, string)>();
        var roots = new List<Node>();
        try
        {
            foreach (var n in scene.Nodes) roots.Add(CreateTree(n, null, scene.SourceName, pairs));
            if (roots.Count > 0)
            {
                var ctx = new ResolveContext(scene.SourceName, roots[0]) { SceneRoots = roots };
                ApplySettings(pairs, ctx);
            }
        }
        catch
        {
            foreach (var r in roots) EngineObject.DestroyImmediate(r);
            throw;
        }
        for (int i = 0; i < roots.Count; i++)
        {
            if (scene.Nodes[i].Keep) roots[i].KeepAcrossSceneLoads();
            ApplyActive(roots[i], scene.Nodes[i]);
        }
        foreach (var r in roots) r.RunCreatedTree();
        return roots;
    }

    private static Node CreateTree(NodeData data, Node? parent, string source, List<(Component, ComponentData, string)> pairs)
    {
        // A transform kind among the components decides what the node's transform is.
        Type transformType = typeof(Transform);
        foreach (var c in data.Components)
        {
            var t = ComponentTypes.Find(c.Type);
            if (t is not null && typeof(Transform).IsAssignableFrom(t)) transformType = t;
        }
        var node = new Node(data.Name, transformType) { Tag = data.Tag, Layer = data.Layer };
        try
        {
            if (parent is not null) node.SetParent(parent);
            foreach (var c in data.Components)
            {
                var type = ComponentTypes.Find(c.Type)
                    ?? throw new TemplateFormatException(source, data.SourcePath, $"unknown component type \"{c.Type}\"");
                var comp = node.AttachComponent(type);
                pairs.Add((comp, c, data.SourcePath + ":" + c.Type));
            }
            foreach (var child in data.Children) CreateTree(child, node, source, pairs);
        }
        catch
        {
            EngineObject.DestroyImmediate(node);
            throw;
        }
        return node;
    }

    private static void ApplySettings(List<(Component Comp, ComponentData Data, string Where)> pairs, ResolveContext ctx)
    {
        foreach (var (comp, data, where) in pairs)
        {
            ctx.Where = where;
            ValueConverter.ApplyMembers(comp, data.Settings, ctx);
        }
    }

    private static void ApplyActive(Node node, NodeData data)
    {
        if (!data.Active) node.SetActive(false);
        for (int i = 0; i < data.Children.Count && i < node.ChildCount; i++) ApplyActive(node.GetChild(i), data.Children[i]);
    }
}
