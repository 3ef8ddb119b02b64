namespace Kiln.Shell.App;

/// <summary>
/// Turns names that come from data (version files, asset maps, archives) into paths inside a target
/// directory, refusing every name that would land outside it: absolute paths, "..", drive or device
/// prefixes, empty names.
/// </summary>
public static class CachePaths
{
    /// <summary>True with the full path when <paramref name="name"/> stays inside <paramref name="directory"/>.</summary>
    public static bool TryResolve(string directory, string name, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(name) || name.Contains('\0') || name.Contains(':')) return false;
        var normalised = name.Replace('\\', '/');
        if (normalised.StartsWith('/')) return false;
        foreach (var part in normalised.Split('/'))
            if (part is ".." || part.Length == 0) return false;
        var root = Path.GetFullPath(directory);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, normalised));
        if (!full.StartsWith(root, StringComparison.Ordinal)) return false;
        fullPath = full;
        return true;
    }
}
