using Kiln.Engine.Core;

namespace Kiln.Engine.Scenes;

/// <summary>A node tree stored as data (a template asset), instantiated as often as wanted.</summary>
public sealed class NodeTemplate : EngineObject
{
    public NodeTemplate(NodeData root, string sourceName)
    {
        Root = root;
        SourceName = sourceName;
        Name = root.Name;
    }

    public NodeData Root { get; }

    public string SourceName { get; }

    /// <summary>Parses the JSON text of a template; errors name <paramref name="sourceName"/>.</summary>
    public static NodeTemplate Parse(string json, string sourceName) => new(TemplateReader.ParseTemplate(json, sourceName), sourceName);

    /// <summary>A new node tree from the template under <paramref name="parent"/> (null: top level).</summary>
    public Node Instantiate(Node? parent = null) => NodeBuilder.Build(Root, parent, SourceName);

    internal override void DestroyNow() => IsDestroyed = true;
}
