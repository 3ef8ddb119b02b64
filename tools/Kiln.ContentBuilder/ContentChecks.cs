using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Engine.Scenes;
using Kiln.Lua;

namespace Kiln.ContentBuilder;

/// <summary>
/// Checks the builder makes before it writes anything, each problem with its file and line: every
/// script must compile with Lua 5.4, and every component of a template must be a component type of
/// the engine or the shell with members it really has, set to values of their kind (what refers to a
/// node or an asset is checked where it is resolved).
/// </summary>
public static class ContentChecks
{
    static ContentChecks()
    {
        // The component types live in the engine and the shell; load both before looking names up.
        _ = typeof(Kiln.Engine.Core.Component).Assembly;
        _ = typeof(Kiln.Shell.App.Main).Assembly;
        ComponentTypes.ClearMisses();
    }

    /// <summary>The compile error of a script as "lua/path.lua:line: message", or null when it compiles.</summary>
    public static string? Script(ReadOnlySpan<byte> bytes, string source) => LuaSyntax.Check(bytes, source);

    /// <summary>
    /// "file:line: ..." for every component of the template whose type is unknown, which sets a member
    /// its type does not have, or which sets one to a value of another kind (a word for a number, a
    /// name its enumeration lacks, a path where a reference object belongs). A file that is not valid
    /// JSON gives nothing here (the template reader reports it).
    /// </summary>
    public static List<string> Template(byte[] bytes, string source)
    {
        var problems = new List<string>();
        var lines = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        try
        {
            if (reader.Read() && reader.TokenType == JsonTokenType.StartObject) Node(ref reader, source, lines, problems);
        }
        catch (JsonException)
        {
            // Not valid JSON: the template reader names the place.
        }
        return problems;
    }

    private static void Node(ref Utf8JsonReader r, string source, List<long> lines, List<string> problems)
    {
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var key = r.GetString();
            r.Read();
            if (key is "components" or "children" && r.TokenType == JsonTokenType.StartArray)
            {
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    if (r.TokenType != JsonTokenType.StartObject)
                    {
                        r.Skip();
                        continue;
                    }
                    if (key == "children") Node(ref r, source, lines, problems);
                    else Component(ref r, source, lines, problems);
                }
            }
            else
            {
                r.Skip();
            }
        }
    }

    private static void Component(ref Utf8JsonReader r, string source, List<long> lines, List<string> problems)
    {
        int line = LineOf(lines, r.TokenStartIndex);
        string? typeName = null;
        var members = new List<(string Name, int Line, JsonNode? Value)>();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var name = r.GetString() ?? "";
            int at = LineOf(lines, r.TokenStartIndex);
            r.Read();
            if (name == "type")
            {
                if (r.TokenType == JsonTokenType.String) typeName = r.GetString();
                line = at;
                r.Skip();
            }
            else
            {
                members.Add((name, at, JsonNode.Parse(ref r)));
            }
        }
        if (string.IsNullOrEmpty(typeName)) return;
        Type? type;
        try
        {
            type = ComponentTypes.Find(typeName);
        }
        catch (InvalidOperationException ex)
        {
            problems.Add($"{source}:{line}: {ex.Message}");
            return;
        }
        if (type is null)
        {
            problems.Add($"{source}:{line}: unknown component type \"{typeName}\"");
            return;
        }
        foreach (var (name, at, value) in members)
        {
            if (ValueConverter.SettableMemberType(type, name) is not { } memberType)
                problems.Add($"{source}:{at}: {type.Name} has no settable member \"{name}\"");
            else if (ValueProblem(value, memberType) is { } problem)
                problems.Add($"{source}:{at}: {type.Name}.{name}: {problem}");
        }
    }

    /// <summary>Why <paramref name="value"/> cannot set a member of <paramref name="type"/>, or null when it can
    /// (or when it holds a reference, which only the loading resolves).</summary>
    private static string? ValueProblem(JsonNode? value, Type type)
    {
        if (HoldsReference(value)) return null;
        // The root node is only asked for by references, which were left out above.
        var ctx = new ResolveContext("", null!);
        try
        {
            ValueConverter.Convert(value, type, ctx);
            return null;
        }
        catch (TemplateFormatException ex)
        {
            // "<source>: <where>: problem", with both empty here but for a member of a nested object.
            var text = ex.Message.TrimStart(':', ' ');
            return ex.Where.Length > 0 && text.StartsWith(ex.Where + ": ", StringComparison.Ordinal) ? ex.Where.TrimStart('.') + ": " + text[(ex.Where.Length + 2)..] : text;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException or OverflowException or MissingMethodException)
        {
            // A value only the engine can judge (a converter that wants a world): the loading tells.
            return null;
        }
    }

    private static bool HoldsReference(JsonNode? value) => value switch
    {
        JsonObject o => o.ContainsKey("node") || o.ContainsKey("asset") || o.ContainsKey("builtin") || o.Any(static p => HoldsReference(p.Value)),
        JsonArray a => a.Any(HoldsReference),
        _ => false,
    };

    private static List<long> LineStarts(byte[] bytes)
    {
        var starts = new List<long> { 0 };
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    private static int LineOf(List<long> starts, long offset)
    {
        int i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }
}
