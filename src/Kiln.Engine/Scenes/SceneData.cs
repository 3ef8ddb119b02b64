namespace Kiln.Engine.Scenes;

/// <summary>A scene file: a name and its top-level nodes.</summary>
public sealed class SceneData
{
    public string Name { get; set; } = "";
    public List<NodeData> Nodes { get; } = new();
    public string SourceName { get; set; } = "";
}
