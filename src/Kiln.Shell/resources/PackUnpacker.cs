using System.Security.Cryptography;
using Kiln.Shell.App;
using Microsoft.Win32.SafeHandles;

namespace Kiln.Shell.Resources;

/// <summary>
/// Unpacks the packaged resources into a directory: reads the asset map "manifest.ab" of the packaged
/// "assets/" folder and writes every entry's decrypted image under its name. This is the work of the
/// worker thread's "ExtractStream"; it runs on whatever thread calls it, which reads the packs while a
/// few helper threads of its own (<see cref="DefaultWorkerThreads"/> unless the call says) decrypt and write the files, so that the
/// disk and the cipher work at the same time.
/// <para>A problem with one entry or one pack (a name that would leave the target, a missing pack, an
/// image past the end of its pack, a wrong pass phrase) is logged with the entry's name and that entry
/// is left out; the others go on. Each file appears whole or not at all, and an entry that the packaged
/// version lists describe appears only when its bytes match the list's digest.</para>
/// </summary>
public static class PackUnpacker
{
    public const int DefaultBufferSize = 1 << 20;

    /// <summary>Threads that decrypt and write files while the caller reads the packs, unless the call says.</summary>
    public static int DefaultWorkerThreads => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>
    /// Empties <paramref name="targetDirectory"/> (deleting it when it exists) and unpacks into it. Before
    /// each entry, <paramref name="progress"/> gets (entries so far) / (entries in the map), the skipped
    /// ones included: entries of the other word size's script bundles ("lua64…" when
    /// <paramref name="is32Bit"/>, else "lua32…") are counted but not written.
    /// </summary>
    /// <returns>The error lines, empty when everything was written.</returns>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was signalled; the file being
    /// written is dropped.</exception>
    public static IReadOnlyList<string> Unpack(string assetsDirectory, string targetDirectory, ResourceCipher cipher, bool is32Bit,
        Action<float>? progress = null, CancellationToken cancel = default, int bufferSize = DefaultBufferSize, int workerThreads = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsDirectory);
        ArgumentException.ThrowIfNullOrEmpty(targetDirectory);
        var errors = new List<string>();
        PrepareTarget(assetsDirectory, targetDirectory);

        List<AssetMapEntry> entries;
        try
        {
            entries = AssetMap.Load(assetsDirectory, cipher);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException or InvalidDataException or ArgumentException)
        {
            Fail(errors, $"The packaged resources cannot be unpacked: {ex.Message}");
            return errors;
        }

        var expected = PackagedDigests(assetsDirectory, entries, cipher);
        int total = entries.Count, counter = 0;
        int chunk = Math.Max(16, bufferSize / 16 * 16);
        var workers = new UnpackWorkers(cipher, chunk, workerThreads > 0 ? workerThreads : DefaultWorkerThreads, message => Fail(errors, message));
        int written = 0;
        try
        {
            foreach (var group in entries.GroupBy(static e => e.Pack, StringComparer.Ordinal))
            {
                using (var pack = OpenPack(assetsDirectory, group.Key, out var packProblem))
                {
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
                        ExtractEntry(pack!, packLength, e, expected.GetValueOrDefault(e.Name), targetDirectory, workers, written++ % workers.Count, errors, cancel);
                    }
                }
            }
        }
        finally
        {
            workers.Dispose();
        }
        return errors;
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

    private static void ExtractEntry(SafeFileHandle pack, long packLength, AssetMapEntry e, string? digest, string target, UnpackWorkers workers, int worker, List<string> errors, CancellationToken cancel)
    {
        if (!CachePaths.TryResolve(target, e.Name, out var path))
        {
            Fail(errors, $"Packaged entry '{e.Name}' is refused: its name would land outside '{target}'.");
            return;
        }
        if (e.Offset < 0 || e.Length <= 0 || e.Offset > packLength - e.Length)
        {
            Fail(errors, $"Packaged entry '{e.Name}' is left out: its image ({e.Length} bytes at {e.Offset}) does not lie inside '{e.Pack}' ({packLength} bytes; truncated pack?).");
            return;
        }
        if (e.Length % 16 != 0)
        {
            Fail(errors, $"Packaged entry '{e.Name}' of '{e.Pack}' cannot be unpacked: its length {e.Length} is not a multiple of 16, so it is no encrypted image.");
            return;
        }
        long done = 0;
        while (done < e.Length)
        {
            var buffer = workers.Rent();
            int n = (int)Math.Min(buffer.Length, e.Length - done);
            try
            {
                if (done > 0) cancel.ThrowIfCancellationRequested();
                ReadExactly(pack, buffer.AsSpan(0, n), e.Offset + done);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OperationCanceledException)
            {
                workers.Return(buffer);
                if (done > 0) workers.Abort(worker, path, e.Name);
                if (ex is OperationCanceledException) throw;
                Fail(errors, $"Packaged entry '{e.Name}' of '{e.Pack}' cannot be read: {ex.Message}");
                return;
            }
            workers.Send(worker, path, e.Name, e.Pack, buffer, n, first: done == 0, last: done + n == e.Length, digest);
            done += n;
        }
    }

    private static void ReadExactly(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        while (buffer.Length > 0)
        {
            int n = RandomAccess.Read(file, buffer, offset);
            if (n == 0) throw new EndOfStreamException($"the pack ends at {offset}, inside the image.");
            buffer = buffer[n..];
            offset += n;
        }
    }

    // The target is removed with everything in it; refuse the few paths where that would be a disaster.
    private static void PrepareTarget(string assetsDirectory, string targetDirectory)
    {
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(targetDirectory));
        var assets = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsDirectory));
        if (Path.GetPathRoot(target) == target + Path.DirectorySeparatorChar || Path.GetPathRoot(target) == target)
            throw new ArgumentException($"The unpacking target '{targetDirectory}' is a file-system root; it will not be emptied.", nameof(targetDirectory));
        if ((assets + Path.DirectorySeparatorChar).StartsWith(target + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"The unpacking target '{targetDirectory}' holds the packaged resources '{assetsDirectory}'; it will not be emptied.", nameof(targetDirectory));
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        Directory.CreateDirectory(target);
    }

    private static void Fail(List<string> errors, string message)
    {
        lock (errors) errors.Add(message);
        Util.LogError(message);
    }
}
