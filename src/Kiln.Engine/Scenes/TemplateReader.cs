/*
 * Turns template and scene text into trees of NodeData without building any engine object.
 * ParseTemplate and ParseScene both go through ParseRoot for the JSON syntax, then hand node
 * objects to ReadNode, which calls itself for children and carries the path down so that errors
 * can name the node. Component settings are copied as raw JSON; their member names and value types
 * are not checked here. Nothing is kept between calls apart from the fixed parse options.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln.Engine.Scenes;

/// <summary>
/// Reads the JSON text of templates and scenes (the format is written down in docs/formats.md).
/// Any problem is a <see cref="TemplateFormatException"/> naming the file and the node.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// A level of child nodes costs two levels of JSON nesting, the "children" array and the object
    /// in it, so a depth of 256 allows about 128 nested nodes. The limit also bounds the recursion
    /// in ReadNode.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };

    /// <summary>Parses a template: one node tree.</summary>
    public static NodeData ParseTemplate(string json, string sourceName)
    {
        var root = ParseRoot(json, sourceName);
        if (root is not JsonObject obj) throw new TemplateFormatException(sourceName, "/", "a template must be a JSON object (one node)");
        return ReadNode(obj, sourceName, "");
    }

    /// <summary>Parses a scene: an object with "name" and "nodes".</summary>
    public static SceneData ParseScene(string json, string sourceName)
    {
        var root = ParseRoot(json, sourceName);
        if (root is not JsonObject obj) throw new TemplateFormatException(sourceName, "/", "a scene must be a JSON object");
        // A missing or null name falls back to the file name, so "levels/intro.json" gives
        // "intro".
        var scene = new SceneData { SourceName = sourceName, Name = GetString(obj, "name", sourceName, "/") ?? Path.GetFileNameWithoutExtension(sourceName) };
        if (obj["nodes"] is JsonArray nodes)
        {
            foreach (var n in nodes)
            {
                if (n is not JsonObject no) throw new TemplateFormatException(sourceName, "/nodes", "every entry of \"nodes\" must be an object");
                scene.Nodes.Add(ReadNode(no, sourceName, ""));
            }
        }
        else if (obj["nodes"] is not null)
        {
            throw new TemplateFormatException(sourceName, "/", "\"nodes\" must be an array");
        }
        return scene;
    }

    /// <summary>
    /// Returns null for the JSON text null, which the callers' JsonObject tests turn into an error.
    /// </summary>
    private static JsonNode? ParseRoot(string json, string sourceName)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: Options);
        }
        catch (JsonException ex)
        {
            throw new TemplateFormatException(sourceName, $"line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}", "not valid JSON: " + ex.Message.Split(" Path:")[0], ex);
        }
    }

    private static NodeData ReadNode(JsonObject obj, string source, string parentPath)
    {
        // The node's path is unknown until its name is read, so a name of the wrong kind is
        // reported at "/?" under the parent.
        var name = GetString(obj, "name", source, parentPath + "/?") ?? "Node";
        // Names are joined with '/' into paths, so a slash inside a name would make "/A/B"
        // ambiguous between one node and two.
        if (name.Contains('/')) throw new TemplateFormatException(source, parentPath + "/" + name, "a node name cannot contain '/'");
        var path = parentPath + "/" + name;
        // A fraction in "layer" is dropped by the cast: 2.7 becomes 2.
        var node = new NodeData
        {
            Name = name,
            Tag = GetString(obj, "tag", source, path) ?? "Untagged",
            Active = GetBool(obj, "active", source, path) ?? true,
            Keep = GetBool(obj, "keep", source, path) ?? false,
            Layer = (int)(GetNumber(obj, "layer", source, path) ?? 0),
            SourcePath = path,
        };
        // Refusing unknown keys makes a misspelling such as "childs" an error instead of a
        // silently lost subtree.
        foreach (var (key, _) in obj)
        {
            if (key is not ("name" or "tag" or "active" or "keep" or "layer" or "components" or "children"))
                throw new TemplateFormatException(source, path, $"unknown node key \"{key}\"");
        }
        if (obj["components"] is JsonArray comps)
        {
            foreach (var c in comps)
            {
                if (c is not JsonObject co || co["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var type) || type.Length == 0)
                    throw new TemplateFormatException(source, path, "every component must be an object with a \"type\" string");
                // A JsonNode can have only one parent, so the values are cloned; adding them
                // directly to the new object would throw.
                var settings = new JsonObject();
                foreach (var (k, v) in co)
                    if (k != "type") settings[k] = v?.DeepClone();
                node.Components.Add(new ComponentData(type, settings));
            }
        }
        else if (obj["components"] is not null)
        {
            throw new TemplateFormatException(source, path, "\"components\" must be an array");
        }
        // A missing key and an explicit null both index as null, so either gives a node without
        // children.
        if (obj["children"] is JsonArray children)
        {
            foreach (var ch in children)
            {
                if (ch is not JsonObject cho) throw new TemplateFormatException(source, path, "every child must be an object");
                node.Children.Add(ReadNode(cho, source, path));
            }
        }
        else if (obj["children"] is not null)
        {
            throw new TemplateFormatException(source, path, "\"children\" must be an array");
        }
        return node;
    }

    private static string? GetString(JsonObject o, string key, string source, string where)
    {
        // Null means absent or JSON null, which lets the caller supply a default with ??.
        var v = o[key];
        if (v is null) return null;
        if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) return s;
        throw new TemplateFormatException(source, where, $"\"{key}\" must be a string");
    }

    private static bool? GetBool(JsonObject o, string key, string source, string where)
    {
        var v = o[key];
        if (v is null) return null;
        if (v is JsonValue jv && jv.TryGetValue<bool>(out var b)) return b;
        throw new TemplateFormatException(source, where, $"\"{key}\" must be true or false");
    }

    private static double? GetNumber(JsonObject o, string key, string source, string where)
    {
        var v = o[key];
        if (v is null) return null;
        if (v is JsonValue jv && jv.TryGetValue<double>(out var d)) return d;
        throw new TemplateFormatException(source, where, $"\"{key}\" must be a number");
    }
}
