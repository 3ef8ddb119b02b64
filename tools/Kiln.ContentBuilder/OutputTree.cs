using Kiln.Shell.Resources;

namespace Kiln.ContentBuilder;

/// <summary>
/// The files a build makes, written under the output folder only where their bytes changed, each
/// through a temporary file. Folders the builder owns are cleared of files the build no longer makes.
/// </summary>
internal sealed class OutputTree
{
    private readonly string _root;
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly List<string> _owned = new();

    public OutputTree(string root)
    {
        _root = Path.GetFullPath(root);
    }

    /// <summary>Adds a file by its path relative to the output folder, with "/".</summary>
    public void Add(string relative, byte[] bytes)
    {
        if (!_files.TryAdd(relative, bytes)) throw new InvalidOperationException($"The build made '{relative}' twice.");
    }

    /// <summary>Marks a folder (relative, "/") as the builder's own: files in it that the build does not make are removed.</summary>
    public void Own(string relativeFolder) => _owned.Add(relativeFolder.TrimEnd('/'));

    /// <summary>Writes what changed; <paramref name="beforeFirstChange"/> runs once, before the first file is written or removed.</summary>
    public (List<string> Written, List<string> Unchanged, List<string> Removed) Write(Action<string>? log, Action? beforeFirstChange = null)
    {
        var written = new List<string>();
        var unchanged = new List<string>();
        var removed = new List<string>();
        foreach (var (rel, bytes) in _files)
        {
            var path = Path.Combine(_root, rel.Replace('/', Path.DirectorySeparatorChar));
            if (beforeFirstChange is not null && !SameBytes(path, bytes))
            {
                beforeFirstChange();
                beforeFirstChange = null;
            }
            if (AtomicFile.WriteIfChanged(path, bytes))
            {
                written.Add(rel);
                log?.Invoke($"  wrote     {rel} ({bytes.Length} bytes)");
            }
            else
            {
                unchanged.Add(rel);
            }
        }
        foreach (var folder in _owned)
        {
            var dir = Path.Combine(_root, folder.Replace('/', Path.DirectorySeparatorChar));
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList())
            {
                var rel = Path.GetRelativePath(_root, file).Replace('\\', '/');
                if (_files.ContainsKey(rel)) continue;
                beforeFirstChange?.Invoke();
                beforeFirstChange = null;
                File.Delete(file);
                removed.Add(rel);
                log?.Invoke($"  removed   {rel}");
            }
        }
        return (written, unchanged, removed);
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != bytes.Length) return false;
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }
}
