using System.Text.Json.Nodes;

namespace Kiln.Engine.Scenes;

/// <summary>One node of a template or scene file, as read from its JSON text.</summary>
public sealed class NodeData
{
    public string Name { get; set; } = "Node";
    public string Tag { get; set; } = "Untagged";
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    /// <summary>Only for top-level scene nodes: kept across scene loads.</summary>
    public bool Keep { get; set; }
    public List<ComponentData> Components { get; } = new();
    public List<NodeData> Children { get; } = new();
    /// <summary>Where the node stands in its file ("/Root/Progress/Text"), for error messages.</summary>
    public string SourcePath { get; set; } = "";
}

/// <summary>One component of a node: its type name and its settings (member name to JSON value).</summary>
public sealed class ComponentData
{
    public ComponentData(string type, JsonObject settings)
    {
        Type = type;
        Settings = settings;
    }

    public string Type { get; }
    public JsonObject Settings { get; }
}
