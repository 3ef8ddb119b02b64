using System.Text;
using System.Text.RegularExpressions;

namespace Kiln.Lua.Documentation;

/// <summary>
/// The type names that language server stubs use and declare: every name after <c>---@field</c>,
/// <c>---@param</c>, <c>---@return</c>, <c>---@type</c> and a class's base must be declared by a
/// <c>---@class</c>, <c>---@alias</c> or <c>---@enum</c> somewhere in the stubs, or be one of Lua's own.
/// </summary>
public static partial class LuaStubTypes
{
    private static readonly HashSet<string> BuiltIn = new(StringComparer.Ordinal)
    {
        "nil", "boolean", "number", "integer", "string", "table", "function", "any", "userdata", "thread",
        "lightuserdata", "self", "unknown", "true", "false", "fun", "void",
    };

    [GeneratedRegex(@"^---@(class|alias|enum)\s+(?:\(\w+\)\s*)?([A-Za-z_][\w.]*)(?:<([^>]*)>)?(?:\s*:\s*(.+))?")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"^---@(?:field|param)\s+(?:\(\w+\)\s*)?\S+\s+(.+)$")]
    private static partial Regex NamedUse();

    [GeneratedRegex(@"^---@(?:return|type)\s+(.+)$")]
    private static partial Regex PlainUse();

    [GeneratedRegex(@"^---@generic\s+(.+)$")]
    private static partial Regex Generic();

    [GeneratedRegex(@"""[^""]*""|'[^']*'|`[^`]*`")]
    private static partial Regex Literal();

    [GeneratedRegex(@"[A-Za-z_][\w.]*(?!\w)")]
    private static partial Regex Identifier();

    /// <summary>Type names used in <paramref name="stubs"/> (file texts) and declared in none, each with its arity when used generically (0 otherwise), in ordinal order.</summary>
    public static IReadOnlyList<(string Name, int Arity)> Undeclared(IEnumerable<string> stubs)
    {
        ArgumentNullException.ThrowIfNull(stubs);
        var declared = new HashSet<string>(StringComparer.Ordinal);
        var used = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var text in stubs)
        {
            foreach (var raw in text.Split('\n'))
            {
                var line = raw.TrimEnd('\r');
                var d = Declaration().Match(line);
                if (d.Success)
                {
                    declared.Add(d.Groups[2].Value);
                    foreach (var p in d.Groups[3].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) declared.Add(p.Split(':')[0].Trim());
                    if (d.Groups[1].Value == "class" && d.Groups[4].Success) Use(d.Groups[4].Value, used);
                    else if (d.Groups[1].Value == "alias" && d.Groups[4].Success) Use(d.Groups[4].Value, used);
                    continue;
                }
                var g = Generic().Match(line);
                if (g.Success)
                {
                    foreach (var p in g.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) declared.Add(p.Split(':')[0].Trim());
                    continue;
                }
                var u = NamedUse().Match(line);
                if (!u.Success) u = PlainUse().Match(line);
                if (u.Success) Use(TypeExpression(u.Groups[1].Value), used);
            }
        }
        return used.Where(p => !declared.Contains(p.Key) && !BuiltIn.Contains(p.Key)).Select(p => (p.Key, p.Value)).ToList();
    }

    /// <summary>Stub declarations of opaque classes for <paramref name="types"/> (generic ones with T1..Tn).</summary>
    public static string OpaqueDeclarations(IEnumerable<(string Name, int Arity)> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var sb = new StringBuilder();
        foreach (var (name, arity) in types)
        {
            sb.Append("---@class ").Append(name);
            if (arity > 0) sb.Append('<').Append(string.Join(", ", Enumerable.Range(1, arity).Select(i => "T" + i))).Append('>');
            sb.Append("\n\n");
        }
        return sb.ToString();
    }

    /// <summary>The type expression at the start of an annotation's rest: up to the first space outside brackets
    /// (a space after ':', '|' or ',' or before '|' belongs to the expression).</summary>
    private static string TypeExpression(string rest)
    {
        int depth = 0;
        for (int i = 0; i < rest.Length; i++)
        {
            char c = rest[i];
            if (c is '<' or '(' or '{' or '[')
            {
                depth++;
            }
            else if (c is '>' or ')' or '}' or ']')
            {
                depth--;
            }
            else if (char.IsWhiteSpace(c) && depth <= 0)
            {
                var before = rest[..i].TrimEnd();
                var after = rest[i..].TrimStart();
                if (before.EndsWith(':') || before.EndsWith('|') || before.EndsWith(',') || after.StartsWith('|')) continue;
                return rest[..i];
            }
        }
        return rest;
    }

    private static void Use(string expression, SortedDictionary<string, int> used)
    {
        var text = Literal().Replace(expression, " ");
        foreach (Match m in Identifier().Matches(text))
        {
            // A name followed by ':' is a parameter or a key of a table type, not a type.
            int end = m.Index + m.Length;
            int next = end;
            while (next < text.Length && text[next] == ' ') next++;
            if (next < text.Length && text[next] == ':' && !(next + 1 < text.Length && text[next + 1] == ':')) continue;
            int arity = 0;
            if (end < text.Length && text[end] == '<') arity = Arity(text, end);
            var name = m.Value.TrimEnd('.');
            if (name.Length == 0) continue;
            used[name] = Math.Max(used.GetValueOrDefault(name), arity);
        }
    }

    private static int Arity(string text, int open)
    {
        int depth = 0, commas = 0;
        for (int i = open; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '<' or '(' or '{' or '[')
            {
                depth++;
            }
            else if (c is '>' or ')' or '}' or ']')
            {
                if (--depth == 0) return commas + 1;
            }
            else if (c == ',' && depth == 1)
            {
                commas++;
            }
        }
        return commas + 1;
    }
}
