namespace Kiln.Shell.Resources;

/// <summary>
/// Read access to the packaged assets directory shipped with the client. Paths are relative to it,
/// with "/" separators; a path that would leave the directory is refused.
/// </summary>
public static class PackagedAssets
{
    private static string? _root;

    /// <summary>The directory in use, or null before <see cref="Initialize"/>.</summary>
    public static string? Root => _root;

    public static void Initialize(string root) => _root = Path.GetFullPath(root);

    /// <summary>Full path of a file inside the packaged directory. Throws for a path that leaves it.</summary>
    public static string GetFullPath(string relative)
    {
        var root = _root ?? throw new InvalidOperationException("The packaged assets reader has not been initialised.");
        var full = Path.GetFullPath(Path.Combine(root, relative.TrimStart('/', '\\')));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"Packaged path '{relative}' leaves the packaged assets directory.");
        return full;
    }

    public static bool Exists(string relative) => File.Exists(GetFullPath(relative));

    /// <summary>Opens a packaged file for reading.</summary>
    public static FileStream OpenRead(string relative) =>
        new(GetFullPath(relative), FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);

    /// <summary>Turns a full path under the packaged directory ("…/assets/x.bin") into a relative one ("assets/x.bin").</summary>
    public static string ToRelative(string fullPath)
    {
        var root = _root ?? throw new InvalidOperationException("The packaged assets reader has not been initialised.");
        var full = Path.GetFullPath(fullPath);
        return Path.GetRelativePath(root, full).Replace('\\', '/');
    }
}
