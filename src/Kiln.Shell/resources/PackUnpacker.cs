using System.Security.Cryptography;
using Kiln.Shell.App;
using Microsoft.Win32.SafeHandles;

namespace Kiln.Shell.Resources;

/// <summary>
/// Unpacks the packaged resources into a directory: reads the asset map "manifest.ab" of the packaged
/// "assets/" folder and writes every entry's decrypted image under its name. This is the work of the
/// worker thread's "ExtractStream"; it runs on whatever thread calls it, which goes through the asset map
/// while a few helper threads of its own (<see cref="DefaultWorkerThreads"/> unless the call says) read, decrypt
/// and write the files, so that the disk and the cipher work at the same time.
/// <para>A problem with one entry or one pack (a name that would leave the target, a missing pack, an
/// image past the end of its pack, a wrong pass phrase) is logged with the entry's name and that entry
/// is left out; the others go on. Each file appears whole or not at all, and an entry that the packaged
/// version lists describe appears only when its bytes match the list's digest.</para>
/// </summary>
public static class PackUnpacker
{
    public const int DefaultBufferSize = 1 << 20;

    /// <summary>Threads that read, decrypt and write the files, unless the call says.</summary>
    public static int DefaultWorkerThreads => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>
    /// Replaces <paramref name="targetDirectory"/> with the unpacked resources. Before each entry,
    /// <paramref name="progress"/> gets (entries so far) / (entries in the map), the skipped ones included:
    /// entries of the other word size's script bundles ("lua64…" when <paramref name="is32Bit"/>, else
    /// "lua32…") are counted but not written.
    /// <para>The files are written into a staging folder beside the target (its name and ".unpacking"), which
    /// becomes the target in one rename once every file in it is whole; a file that fails is removed from it
    /// first. So no file needs a rename of its own, and a process killed midway leaves no target at all (the
    /// next start unpacks again) rather than a half-written file in it. The old target is moved aside at the
    /// start and deleted while the new one is written.</para>
    /// </summary>
    /// <returns>The error lines, empty when everything was written.</returns>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was signalled; the file being
    /// written is dropped, and what was whole becomes the target.</exception>
    public static IReadOnlyList<string> Unpack(string assetsDirectory, string targetDirectory, ResourceCipher cipher, bool is32Bit,
        Action<float>? progress = null, CancellationToken cancel = default, int bufferSize = DefaultBufferSize, int workerThreads = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsDirectory);
        ArgumentException.ThrowIfNullOrEmpty(targetDirectory);
        var errors = new List<string>();
        var (staging, sweep) = PrepareTarget(assetsDirectory, targetDirectory);
        try
        {
            UnpackInto(assetsDirectory, staging, cipher, is32Bit, progress, cancel, bufferSize, workerThreads, errors);
        }
        finally
        {
            sweep?.Join();
            Promote(staging, targetDirectory, errors);
        }
        return errors;
    }

    private static void UnpackInto(string assetsDirectory, string targetDirectory, ResourceCipher cipher, bool is32Bit,
        Action<float>? progress, CancellationToken cancel, int bufferSize, int workerThreads, List<string> errors)
    {
        List<AssetMapEntry> entries;
        try
        {
            entries = AssetMap.Load(assetsDirectory, cipher);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException or InvalidDataException or ArgumentException)
        {
            Fail(errors, $"The packaged resources cannot be unpacked: {ex.Message}");
            return;
        }

        var expected = PackagedDigests(assetsDirectory, entries, cipher);
        int total = entries.Count, counter = 0;
        int chunk = Math.Max(16, bufferSize / 16 * 16);
        var workers = new UnpackWorkers(cipher, chunk, workerThreads > 0 ? workerThreads : DefaultWorkerThreads, message => Fail(errors, message), cancel);
        // Two names for one file ("a.ab" and "./a.ab") would have two threads write it at once: the later is refused.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        // The workers read the packs: they are closed once everything is written.
        var packs = new List<SafeFileHandle>();
        try
        {
            foreach (var group in entries.GroupBy(static e => e.Pack, StringComparer.Ordinal))
            {
#pragma warning disable CA2000 // kept in the list of open packs, closed once the workers are done with them
                var pack = OpenPack(assetsDirectory, group.Key, out var packProblem);
#pragma warning restore CA2000
                if (pack is not null) packs.Add(pack);
                long packLength = pack is null ? 0 : RandomAccess.GetLength(pack);
                foreach (var e in group)
                {
                    cancel.ThrowIfCancellationRequested();
                    progress?.Invoke((float)++counter / total);
                    if (ScriptNaming.IsOtherWordSize(e.Name, is32Bit)) continue;
                    if (packProblem is not null)
                    {
                        Fail(errors, $"Packaged entry '{e.Name}' is left out: {packProblem}.");
                        continue;
                    }
                    if (!CachePaths.TryResolve(targetDirectory, e.Name, out var path))
                    {
                        Fail(errors, $"Packaged entry '{e.Name}' is refused: its name would land outside the target.");
                        continue;
                    }
                    if (!Fits(packLength, e, errors)) continue;
                    if (!paths.Add(path))
                    {
                        Fail(errors, $"Packaged entry '{e.Name}' is left out: it names the same file as an earlier entry.");
                        continue;
                    }
                    workers.Add(pack!, e.Pack, new UnpackWorkers.Part(path, e.Name, e.Offset, e.Length, expected.GetValueOrDefault(e.Name)));
                }
            }
        }
        finally
        {
            workers.Dispose();
            foreach (var pack in packs) pack.Dispose();
        }
        cancel.ThrowIfCancellationRequested();
    }

    /// <summary>
    /// The digests that the packaged version lists give for the entries, so that every entry is checked as
    /// it is written: a damaged byte that the cipher's padding does not notice must not become a current
    /// cache file that the unpacked list vouches for. A list that cannot be read gives no digests; it is
    /// then left out itself, and the version check hashes the files instead.
    /// </summary>
    private static Dictionary<string, string> PackagedDigests(string assetsDirectory, List<AssetMapEntry> entries, ResourceCipher cipher)
    {
        var digests = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (e.Name is not (AppConst.VerionName or AppConst.XVersionName)) continue;
            if (!CachePaths.TryResolve(assetsDirectory, e.Pack, out var packPath) || e.Offset < 0 || e.Length <= 0 || e.Length > 64L << 20) continue;
            try
            {
                using var pack = File.OpenHandle(packPath, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (e.Offset > RandomAccess.GetLength(pack) - e.Length) continue;
                var image = new byte[e.Length];
                ReadExactly(pack, image, e.Offset);
                var text = System.Text.Encoding.UTF8.GetString(cipher.Decrypt(image));
                foreach (var (name, digest) in VersionList.Digests(text)) digests.TryAdd(name, digest);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
            {
                // Reported when the list itself is unpacked.
            }
        }
        return digests;
    }

    /// <summary>Opens a pack for reading, or gives null and why not.</summary>
    private static SafeFileHandle? OpenPack(string assetsDirectory, string name, out string? problem)
    {
        problem = null;
        if (!CachePaths.TryResolve(assetsDirectory, name, out var packPath))
        {
            problem = $"its pack '{name}' would lie outside '{assetsDirectory}'";
            return null;
        }
        try
        {
            return File.OpenHandle(packPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"its pack '{name}' cannot be opened: {ex.Message}";
            return null;
        }
    }

    /// <summary>True when the entry's image lies inside its pack and can be an encrypted image; else reported.</summary>
    private static bool Fits(long packLength, AssetMapEntry e, List<string> errors)
    {
        if (e.Offset < 0 || e.Length <= 0 || e.Offset > packLength - e.Length)
        {
            Fail(errors, $"Packaged entry '{e.Name}' is left out: its image ({e.Length} bytes at {e.Offset}) does not lie inside '{e.Pack}' ({packLength} bytes; truncated pack?).");
            return false;
        }
        if (e.Length % 16 != 0)
        {
            Fail(errors, $"Packaged entry '{e.Name}' of '{e.Pack}' cannot be unpacked: its length {e.Length} is not a multiple of 16, so it is no encrypted image.");
            return false;
        }
        return true;
    }

    /// <summary>Fills <paramref name="buffer"/> from the pack at <paramref name="offset"/>; a pack that ends first is an error.</summary>
    internal static void ReadExactly(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        while (buffer.Length > 0)
        {
            int n = RandomAccess.Read(file, buffer, offset);
            if (n == 0) throw new EndOfStreamException($"the pack ends at {offset}, inside the image.");
            buffer = buffer[n..];
            offset += n;
        }
    }

    private const string StagingSuffix = ".unpacking";
    private const string OldSuffix = ".old-";

    // The target is replaced with everything in it; refuse the few paths where that would be a disaster. Returns
    // the empty staging folder and the thread that deletes the old target (and leftovers of earlier runs), if any.
    private static (string Staging, Thread? Sweep) PrepareTarget(string assetsDirectory, string targetDirectory)
    {
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(targetDirectory));
        var assets = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsDirectory));
        if (Path.GetPathRoot(target) == target + Path.DirectorySeparatorChar || Path.GetPathRoot(target) == target)
            throw new ArgumentException($"The unpacking target '{targetDirectory}' is a file-system root; it will not be emptied.", nameof(targetDirectory));
        var staging = target + StagingSuffix;
        foreach (var dir in new[] { target, staging })
        {
            if ((assets + Path.DirectorySeparatorChar).StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ArgumentException($"The unpacking target '{targetDirectory}' holds the packaged resources '{assetsDirectory}'; it will not be emptied.", nameof(targetDirectory));
        }
        var old = new List<string>();
        var parent = Path.GetDirectoryName(target)!;
        // Old targets whose deletion was cut short (a killed process).
        if (Directory.Exists(parent)) old.AddRange(Directory.EnumerateDirectories(parent, Path.GetFileName(target) + OldSuffix + "*"));
        // A staging folder left by an unpacking that was cut short, then the target in use.
        foreach (var dir in new[] { staging, target })
        {
            if (Directory.Exists(dir)) old.Add(MoveAside(dir, target));
        }
        Directory.CreateDirectory(staging);
        if (old.Count == 0) return (staging, null);
        var sweep = new Thread(() => DeleteAll(old)) { IsBackground = true, Name = "Unpack sweep" };
        sweep.Start();
        return (staging, sweep);
    }

    /// <summary>Renames a folder out of the way in one step, to be deleted while the unpacking goes on.</summary>
    private static string MoveAside(string dir, string target)
    {
        var aside = target + OldSuffix + Guid.NewGuid().ToString("N");
        Directory.Move(dir, aside);
        return aside;
    }

    private static void DeleteAll(List<string> dirs)
    {
        foreach (var dir in dirs)
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Harmless where it is: the next unpacking tries again.
                Util.LogWarning($"The old unpacked resources '{dir}' could not be removed: {ex.Message}");
            }
        }
    }

    /// <summary>Makes the staging folder the target, in one rename (every file in it is whole by now).</summary>
    private static void Promote(string staging, string targetDirectory, List<string> errors)
    {
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(targetDirectory));
        try
        {
            Directory.Move(staging, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(errors, $"The unpacked resources could not be moved from '{staging}' to '{target}': {ex.Message}");
        }
    }

    private static void Fail(List<string> errors, string message)
    {
        lock (errors) errors.Add(message);
        Util.LogError(message);
    }
}
