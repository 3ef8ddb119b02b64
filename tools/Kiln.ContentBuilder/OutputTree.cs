using System.Security.Cryptography;

namespace Kiln.ContentBuilder;

/// <summary>
/// The files a build makes, in two steps. Making a file stages it: its bytes go to a temporary file beside
/// its place (streamed, so no output is held in memory), unless the file in place is known to hold them
/// already: the last build's stamp recorded the same recipe for it and it is untouched since, or its bytes
/// compare equal. Committing moves the staged files into place, the lists last, and removes the files the
/// build no longer makes from the folders the builder owns. Until the commit nothing in place has changed,
/// so a build that fails or is stopped while staging (a full disk, a killed process) leaves the last
/// outputs as they were; the temporary files it leaves are cleared by the next build.
/// </summary>
internal sealed class OutputTree : IDisposable
{
    private static long _counter;
    private readonly string _root;
    private readonly IReadOnlyDictionary<string, BuildStamp.OutputRecord> _previous;
    private readonly CancellationToken _cancel;
    private readonly SortedDictionary<string, Made> _files = new(StringComparer.Ordinal);
    private readonly List<string> _owned = new();

    /// <summary>One output: where its bytes are now (the temporary file, or its place), what they are.</summary>
    private sealed class Made
    {
        public required string Path { get; init; }
        public string? Staged { get; set; }
        public byte[]? Bytes { get; init; }
        public required long Length { get; init; }
        public required string Md5 { get; init; }
        public string Recipe { get; init; } = "";
        public bool Late { get; init; }
    }

    /// <param name="root">The output folder.</param>
    /// <param name="previous">The outputs of the last build, with their recipes (empty when there is no trusted stamp).</param>
    /// <param name="cancel">Checked before each file is staged.</param>
    public OutputTree(string root, IReadOnlyDictionary<string, BuildStamp.OutputRecord> previous, CancellationToken cancel)
    {
        _root = System.IO.Path.GetFullPath(root);
        _previous = previous;
        _cancel = cancel;
    }

    /// <summary>Marks a folder (relative, "/") as the builder's own: files in it that the build does not make are removed.</summary>
    public void Own(string relativeFolder) => _owned.Add(relativeFolder.TrimEnd('/'));

    /// <summary>Makes a small file from bytes in memory. <paramref name="late"/> files (the lists) are moved into place after the others.</summary>
    public (long Length, string Md5) Add(string relative, byte[] bytes, bool late = false)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _cancel.ThrowIfCancellationRequested();
        var made = new Made { Path = PathOf(relative), Bytes = bytes, Length = bytes.Length, Md5 = Convert.ToHexStringLower(MD5.HashData(bytes)), Late = late };
        Register(relative, made);
        if (!SameBytes(made.Path, bytes)) made.Staged = Stage(made.Path, s => s.Write(bytes));
        return (made.Length, made.Md5);
    }

    /// <summary>
    /// Makes a file by streaming it from <paramref name="write"/>, which is called only when the file in place
    /// was not made from the same <paramref name="recipe"/> (a digest of everything its bytes follow from).
    /// Gives the file's MD5 as the version lists carry it; for a file that no list carries
    /// (<paramref name="listed"/> false: a pack) a cheaper CRC-32 stands in.
    /// </summary>
    public (long Length, string Md5) Add(string relative, string recipe, Action<Stream> write, bool listed = true)
    {
        ArgumentNullException.ThrowIfNull(write);
        _cancel.ThrowIfCancellationRequested();
        var path = PathOf(relative);
        _previous.TryGetValue(relative, out var old);
        if (old is not null && old.Recipe == recipe && old.Digest.Length > 0 && Matches(path, old))
        {
            Register(relative, new Made { Path = path, Length = old.Length, Md5 = old.Digest, Recipe = recipe });
            return (old.Length, old.Digest);
        }
        var temp = Stage(path, write);
        long length;
        string md5;
        try
        {
            using var staged = Streams.OpenRead(temp);
            length = staged.Length;
            md5 = listed ? Streams.Hash(HashAlgorithmName.MD5, staged) : Streams.Crc(staged);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        var made = new Made { Path = path, Staged = temp, Length = length, Md5 = md5, Recipe = recipe };
        Register(relative, made);
        // The file in place as the last build recorded it, with another digest, differs without being read.
        bool knownToDiffer = old is not null && old.Digest.Length > 0 && old.Digest != md5 && Matches(path, old);
        if (!knownToDiffer && SameFile(path, temp, length))
        {
            // The same bytes are in place already: leave that file (and its time) alone.
            TryDelete(temp);
            made.Staged = null;
        }
        return (length, md5);
    }

    /// <summary>The bytes of a file made by this build, wherever they are now.</summary>
    public Stream Open(string relative)
    {
        var made = _files[relative];
        return made.Bytes is not null ? new MemoryStream(made.Bytes, writable: false) : Streams.OpenRead(made.Staged ?? made.Path);
    }

    /// <summary>Moves the staged files into place and removes what the build no longer makes.
    /// <paramref name="beforeFirstChange"/> runs once, before the first file in place changes.</summary>
    public (List<string> Written, List<string> Unchanged, List<string> Removed) Commit(Action<string>? log, Action? beforeFirstChange = null)
    {
        var written = new List<string>();
        var unchanged = new List<string>();
        var removed = new List<string>();
        void Changing()
        {
            beforeFirstChange?.Invoke();
            beforeFirstChange = null;
        }
        foreach (var late in new[] { false, true })
        {
            foreach (var (rel, made) in _files)
            {
                if (made.Late != late || made.Staged is null) continue;
                Changing();
                File.Move(made.Staged, made.Path, overwrite: true);
                made.Staged = null;
                log?.Invoke($"  wrote     {rel} ({made.Length} bytes)");
                written.Add(rel);
            }
        }
        foreach (var (rel, made) in _files)
            if (!written.Contains(rel)) unchanged.Add(rel);
        foreach (var folder in _owned)
        {
            var dir = System.IO.Path.Combine(_root, folder.Replace('/', System.IO.Path.DirectorySeparatorChar));
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList())
            {
                var rel = System.IO.Path.GetRelativePath(_root, file).Replace('\\', '/');
                if (_files.ContainsKey(rel)) continue;
                Changing();
                File.Delete(file);
                removed.Add(rel);
                log?.Invoke($"  removed   {rel}");
            }
        }
        // Temporary files of an earlier build that was stopped, beside outputs outside the owned folders.
        foreach (var dir in _files.Values.Select(static m => System.IO.Path.GetDirectoryName(m.Path)!).Distinct(StringComparer.Ordinal).ToList())
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.tmp"))
            {
                var name = System.IO.Path.GetFileName(file);
                if (_files.Values.Any(m => name.StartsWith(System.IO.Path.GetFileName(m.Path) + ".", StringComparison.Ordinal))) TryDelete(file);
            }
        }
        written.Sort(StringComparer.Ordinal);
        return (written, unchanged, removed);
    }

    /// <summary>Every file made, with its length, digest and recipe (for the stamp).</summary>
    public IEnumerable<(string Relative, long Length, string Digest, string Recipe)> Files =>
        _files.Select(static p => (p.Key, p.Value.Length, p.Value.Md5, p.Value.Recipe));

    /// <summary>Removes what was staged and not committed (a failed or stopped build).</summary>
    public void Dispose()
    {
        foreach (var made in _files.Values)
        {
            if (made.Staged is null) continue;
            TryDelete(made.Staged);
            made.Staged = null;
        }
    }

    private string PathOf(string relative) => System.IO.Path.Combine(_root, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    private void Register(string relative, Made made)
    {
        if (!_files.TryAdd(relative, made))
        {
            if (made.Staged is not null) TryDelete(made.Staged);
            throw new InvalidOperationException($"The build made '{relative}' twice.");
        }
    }

    private static string Stage(string path, Action<Stream> write)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var temp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _counter)}.tmp";
        try
        {
            // No buffer of its own: the writers hand over whole buffers (a bundle's table, then its entries in chunks).
            using var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1);
            write(fs);
            fs.Flush();
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != bytes.Length) return false;
        return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    /// <summary>True when the file in place is as the last build recorded it (size and time).</summary>
    private static bool Matches(string path, BuildStamp.OutputRecord record)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length == record.Length && info.LastWriteTimeUtc.Ticks == record.Ticks;
    }

    private static bool SameFile(string path, string other, long length)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != length) return false;
        using var a = Streams.OpenRead(path);
        using var b = Streams.OpenRead(other);
        return Streams.Same(a, b);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
