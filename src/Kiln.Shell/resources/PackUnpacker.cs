using System.Security.Cryptography;
using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>
/// Unpacks the packaged resources into a directory: reads the asset map "manifest.ab" of the packaged
/// "assets/" folder and writes every entry's decrypted image under its name. This is the work of the
/// worker thread's "ExtractStream"; it runs on whatever thread calls it.
/// <para>A problem with one entry or one pack (a name that would leave the target, a missing pack, an
/// image past the end of its pack, a wrong pass phrase) is logged with the entry's name and that entry
/// is left out; the others go on. Each file appears whole or not at all.</para>
/// </summary>
public static class PackUnpacker
{
    public const int DefaultBufferSize = 1 << 20;

    /// <summary>
    /// Empties <paramref name="targetDirectory"/> (deleting it when it exists) and unpacks into it. Before
    /// each entry, <paramref name="progress"/> gets (entries so far) / (entries in the map), the skipped
    /// ones included: entries of the other word size's script bundles ("lua64…" when
    /// <paramref name="is32Bit"/>, else "lua32…") are counted but not written.
    /// </summary>
    /// <returns>The error lines, empty when everything was written.</returns>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> was signalled; the file being
    /// written is dropped.</exception>
    public static IReadOnlyList<string> Unpack(string assetsDirectory, string targetDirectory, string passPhrase, bool is32Bit,
        Action<float>? progress = null, CancellationToken cancel = default, int bufferSize = DefaultBufferSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsDirectory);
        ArgumentException.ThrowIfNullOrEmpty(targetDirectory);
        var errors = new List<string>();
        PrepareTarget(assetsDirectory, targetDirectory);

        List<AssetMapEntry> entries;
        try
        {
            entries = AssetMap.Load(assetsDirectory, passPhrase);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException or InvalidDataException or ArgumentException)
        {
            Fail(errors, $"The packaged resources cannot be unpacked: {ex.Message}");
            return errors;
        }

        string otherPrefix = is32Bit ? "lua64" : "lua32";
        int total = entries.Count, counter = 0;
        using var decryptor = new ImageDecryptor(passPhrase, bufferSize);
        foreach (var group in entries.GroupBy(static e => e.Pack, StringComparer.Ordinal))
        {
            FileStream? pack = null;
            string? packProblem = null;
            if (!CachePaths.TryResolve(assetsDirectory, group.Key, out var packPath))
                packProblem = $"its pack '{group.Key}' would lie outside '{assetsDirectory}'";
            else
            {
                try
                {
                    pack = new FileStream(packPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    packProblem = $"its pack '{group.Key}' cannot be opened: {ex.Message}";
                }
            }
            try
            {
                foreach (var e in group)
                {
                    cancel.ThrowIfCancellationRequested();
                    progress?.Invoke((float)++counter / total);
                    if (e.Name.StartsWith(otherPrefix, StringComparison.Ordinal)) continue;
                    if (packProblem is not null)
                    {
                        Fail(errors, $"Packaged entry '{e.Name}' is left out: {packProblem}.");
                        continue;
                    }
                    ExtractEntry(pack!, e, targetDirectory, decryptor, errors, cancel);
                }
            }
            finally
            {
                pack?.Dispose();
            }
        }
        return errors;
    }

    private static void ExtractEntry(FileStream pack, AssetMapEntry e, string target, ImageDecryptor decryptor, List<string> errors, CancellationToken cancel)
    {
        if (!CachePaths.TryResolve(target, e.Name, out var path))
        {
            Fail(errors, $"Packaged entry '{e.Name}' is refused: its name would land outside '{target}'.");
            return;
        }
        if (e.Offset < 0 || e.Length <= 0 || e.Offset > pack.Length - e.Length)
        {
            Fail(errors, $"Packaged entry '{e.Name}' is left out: its image ({e.Length} bytes at {e.Offset}) does not lie inside '{e.Pack}' ({pack.Length} bytes; truncated pack?).");
            return;
        }
        try
        {
            AtomicFile.Write(path, fs =>
            {
                pack.Seek(e.Offset, SeekOrigin.Begin);
                cancel.ThrowIfCancellationRequested();
                decryptor.Decrypt(pack, e.Length, fs);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Fail(errors, $"Packaged entry '{e.Name}' of '{e.Pack}' cannot be unpacked (wrong pass phrase or damaged image?): {ex.Message}");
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
        errors.Add(message);
        Util.LogError(message);
    }
}
