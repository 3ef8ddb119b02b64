using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kiln.ContentBuilder;

public sealed partial class ContentBuild
{
    /// <summary>
    /// A file that could not be read as "file:line: problem" when the reader gave a line, else "file: problem".
    /// Readers that name the file themselves are not prefixed again, and the JSON parser's own zero-based
    /// position ("LineNumber: 6 | BytePositionInLine: 12.") is left out, since the line is given already.
    /// </summary>
    internal static string Located(string source, Exception ex)
    {
        var text = JsonParserPosition().Replace(ex.Message, "").TrimEnd();
        while (text.EndsWith("..", StringComparison.Ordinal)) text = text[..^1];
        // A reader that names the file itself (the image's, or a file beside it such as its sheet) needs no prefix.
        if (text.Contains("'" + source + "'", StringComparison.Ordinal)) return text;
        var file = source;
        if (NamedFile().Match(text) is { Success: true } named)
        {
            file = named.Groups["file"].Value;
            text = text[named.Length..];
        }
        var place = LinePlace().Match(text);
        if (!place.Success) return $"{file}: {text}";
        var rest = text[place.Length..];
        return place.Groups["byte"].Success ? $"{file}:{place.Groups["line"].Value}: {rest} (byte {place.Groups["byte"].Value} of the line)" : $"{file}:{place.Groups["line"].Value}: {rest}";
    }

    [GeneratedRegex(@"\s*LineNumber: \d+ \| BytePositionInLine: \d+\.")]
    private static partial Regex JsonParserPosition();

    [GeneratedRegex(@"^(?<file>assets/[^:'\n]+): ")]
    private static partial Regex NamedFile();

    [GeneratedRegex(@"^line (?<line>\d+)(?:, byte (?<byte>\d+))?: ")]
    private static partial Regex LinePlace();

    /// <summary>What to add to the asset config for an asset whose folder has no key there, or "" when it has one.</summary>
    private string ConfigAdvice(string assetPath)
    {
        var folder = assetPath.Split('/');
        if (folder.Length < 2 || _config.ContainsKey(folder[0]) || (folder.Length >= 3 && _config.ContainsKey(folder[0] + "/" + folder[1]))) return "";
        var key = folder.Length >= 3 ? folder[0] + "/" + folder[1] : folder[0];
        return $" A line \"{key}|1\" there puts the folder's assets into one bundle, {key.Replace('/', '_').ToLowerInvariant()}.ab"
            + " (the other types: docs/first-screen.md, \"Which bundle?\").";
    }

    /// <summary>"file:line" of the first {"asset": <paramref name="assetPath"/>} in a JSON file, or "file" when none is found.</summary>
    private static string ReferencePlace(ContentAsset asset, string assetPath)
    {
        if (asset.Source.Path is not { } path) return asset.SourceFile;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("asset")) continue;
                long at = reader.TokenStartIndex;
                if (reader.Read() && reader.TokenType == JsonTokenType.String && reader.GetString() == assetPath)
                    return $"{asset.SourceFile}:{1 + bytes.AsSpan(0, (int)at).Count((byte)'\n')}";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // Changed or gone since it was read: the file alone names the place.
        }
        return asset.SourceFile;
    }

    /// <summary>" Did you mean "X"?" for the asset path nearest to a missing one (a slip of a few letters), or "".</summary>
    private static string NearestAsset(string missing, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            if (Math.Abs(k.Length - missing.Length) > 3) continue;
            int d = Kiln.Lua.NameDistance.Between(missing, k);
            if (d < bestDistance || (d == bestDistance && string.CompareOrdinal(k, best) < 0))
            {
                best = k;
                bestDistance = d;
            }
        }
        return best is not null && bestDistance <= Math.Max(2, missing.Length / 10) ? $" Did you mean \"{best}\"?" : "";
    }
}
