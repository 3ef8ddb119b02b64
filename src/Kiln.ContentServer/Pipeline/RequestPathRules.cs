using Microsoft.AspNetCore.Http;

namespace Kiln.ContentServer.Pipeline;

/// <summary>
/// Which request paths may be looked up under the root at all, and which of them are a version's
/// configuration file. Checked on the decoded path, before any file system access.
/// </summary>
internal static class RequestPathRules
{
    public const string ConfigFileName = "config.txt";

    /// <summary>
    /// Returns null when the path is safe to resolve under the root, else the reason it is refused.
    /// Safe means: starts with "/", no empty, "." or ".." segment (a trailing "/" is allowed and
    /// simply names a directory, which is never listed), no backslash, colon, control character or
    /// still-encoded "/".
    /// </summary>
    public static string? Check(PathString path)
    {
        string? value = path.Value;
        if (string.IsNullOrEmpty(value) || value[0] != '/')
            return "the path must start with '/'";

        int start = 1;
        while (start <= value.Length)
        {
            int end = value.IndexOf('/', start);
            if (end < 0)
                end = value.Length;
            ReadOnlySpan<char> segment = value.AsSpan(start, end - start);

            if (segment.IsEmpty && end < value.Length)
                return "the path has an empty segment";
            if (segment is "." or "..")
                return "the path has a '.' or '..' segment";
            if (segment.Contains("%2f", StringComparison.OrdinalIgnoreCase))
                return "the path has an encoded '/'";
            foreach (char c in segment)
            {
                if (c == '\\')
                    return "the path has a backslash";
                if (c == ':')
                    return "the path has a colon";
                if (char.IsControl(c))
                    return "the path has a control character";
            }
            start = end + 1;
        }
        return null;
    }

    /// <summary>True when a segment of an already checked path names a hidden entry (starts with "."); those are never served.</summary>
    public static bool IsHidden(PathString path) =>
        path.Value is string value && value.Contains("/.", StringComparison.Ordinal);

    /// <summary>
    /// True when the path is "/&lt;version&gt;/config.txt"; <paramref name="version"/> is then the first
    /// segment. A hidden folder (name starting with ".") is no version, as the file lookup hides it too.
    /// </summary>
    public static bool IsVersionConfig(PathString path, out string version)
    {
        version = "";
        string? value = path.Value;
        if (value is null || !value.EndsWith("/" + ConfigFileName, StringComparison.Ordinal))
            return false;
        int split = value.Length - ConfigFileName.Length - 1;
        if (split <= 1 || value.IndexOf('/', 1) != split || value[1] == '.')
            return false;
        version = value[1..split];
        return true;
    }
}
