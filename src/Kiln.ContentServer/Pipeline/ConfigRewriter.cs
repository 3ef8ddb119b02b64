namespace Kiln.ContentServer.Pipeline;

/// <summary>
/// Points a version's config.txt at the server that answers it. The "ASSET" line always becomes
/// the server's address of that version ("http://127.0.0.1:PORT/&lt;version&gt;/"), and one is added
/// when the file has none. A "DATA" line keeps an absolute address unless it lies under the file's own
/// absolute ASSET address (a tree built for a public host), which moves with it; an empty value becomes the
/// version's "data/" folder, and a relative one is resolved against the version's address (or the
/// server's, when it starts with "/"). Every other line passes unchanged, line endings included.
/// </summary>
internal static class ConfigRewriter
{
    public const string AssetKey = "ASSET";
    public const string DataKey = "DATA";

    /// <summary>Rewrites the text of a config file (without a byte order mark) served as <paramref name="version"/>.</summary>
    /// <param name="text">The file's text.</param>
    /// <param name="serverAddress">"http://127.0.0.1:PORT", no trailing "/".</param>
    /// <param name="version">The version folder the file was requested under.</param>
    public static string Rewrite(string text, string serverAddress, string version)
    {
        string asset = serverAddress + "/" + Uri.EscapeDataString(version) + "/";
        string[] lines = text.Split('\n');
        bool hasAsset = false;
        string? publicAsset = null;
        foreach (var line in lines)
        {
            if (TryParse(line, out string key, out string value) && key == AssetKey && value.Contains("://", StringComparison.Ordinal))
                publicAsset = value.EndsWith('/') ? value : value + "/";
        }

        for (int i = 0; i < lines.Length; i++)
        {
            if (!TryParse(lines[i], out string key, out string value))
                continue;
            string ending = lines[i].EndsWith('\r') ? "\r" : "";
            if (key == AssetKey)
            {
                lines[i] = AssetKey + "#" + asset + ending;
                hasAsset = true;
            }
            else if (key == DataKey && ResolveData(value, serverAddress, asset, publicAsset) is string data)
            {
                lines[i] = DataKey + "#" + data + ending;
            }
        }

        string result = string.Join('\n', lines);
        if (hasAsset)
            return result;

        string newline = text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        if (result.Length > 0 && !result.EndsWith('\n'))
            result += newline;
        return result + AssetKey + "#" + asset + newline;
    }

    /// <summary>
    /// Reads a line the way the client does: every space removed, white space trimmed, split on "#";
    /// a line with no "#" has no key.
    /// </summary>
    private static bool TryParse(string line, out string key, out string value)
    {
        string[] parts = line.Replace(" ", "", StringComparison.Ordinal).Trim().Split('#');
        if (parts.Length < 2)
        {
            key = value = "";
            return false;
        }
        key = parts[0];
        value = parts[1];
        return true;
    }

    /// <summary>The address a DATA value should have, or null when it is absolute and stays as it is.</summary>
    private static string? ResolveData(string value, string serverAddress, string asset, string? publicAsset)
    {
        if (publicAsset is not null && value.StartsWith(publicAsset, StringComparison.Ordinal))
            value = value[publicAsset.Length..];
        else if (value.Contains("://", StringComparison.Ordinal))
            return null;
        if (value.Length == 0)
            return asset + "data/";

        string resolved;
        if (value.StartsWith('/'))
        {
            resolved = serverAddress + value;
        }
        else
        {
            while (value.StartsWith("./", StringComparison.Ordinal))
                value = value[2..];
            resolved = asset + (value == "." ? "" : value);
        }
        return resolved.EndsWith('/') ? resolved : resolved + "/";
    }
}
