using System.IO.Compression;
using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>
/// Zip archives: making them from files or a folder tree (names inside use "/"), and unpacking one
/// into a folder while decrypting its entries with the resource cipher. Safe from any thread.
/// </summary>
public static class Zip
{
    // Entries carry this time so that the same files always give the same archive.
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Every file under <paramref name="directory"/>, as paths relative to it with "/", in ordinal order.</summary>
    public static List<string> GetFileList(string directory)
    {
        var root = Path.GetFullPath(directory);
        var list = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .ToList();
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Writes an archive at <paramref name="zipPath"/> holding <paramref name="files"/> (paths relative
    /// to <paramref name="baseDirectory"/>), in the order given, under their relative names with "/".</summary>
    public static void ZipFile(string zipPath, string baseDirectory, IEnumerable<string> files, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(files);
        var list = files.ToList();
        AtomicFile.Write(zipPath, fs =>
        {
            using var archive = new ZipArchive(fs, ZipArchiveMode.Create, leaveOpen: true);
            foreach (var rel in list)
            {
                var name = rel.Replace('\\', '/');
                if (!CachePaths.TryResolve(baseDirectory, name, out var full))
                    throw new ArgumentException($"'{rel}' is not a path inside '{baseDirectory}'.", nameof(files));
                var entry = archive.CreateEntry(name, level);
                entry.LastWriteTime = FixedTime;
                using var input = File.OpenRead(full);
                using var output = entry.Open();
                input.CopyTo(output);
            }
        });
    }

    /// <summary>Writes an archive of every file under <paramref name="directory"/> (the name is the
    /// product's own spelling).</summary>
    public static void ZipDerctory(string directory, string zipPath, CompressionLevel level = CompressionLevel.Optimal) =>
        ZipFile(zipPath, directory, GetFileList(directory), level);

    /// <summary>
    /// Unpacks <paramref name="archive"/> into <paramref name="targetDirectory"/> with the resource cipher of
    /// the product settings (pass phrase <c>AppConst.KEY</c>) and this process's word size; see the other overload.
    /// </summary>
    public static IReadOnlyList<string> UnZipDirectory(Stream archive, string targetDirectory, Dictionary<string, string>? rename, Action<float>? progress, int bufferSize) =>
        UnZipDirectory(archive, targetDirectory, rename, progress, bufferSize, ProductSettings.Current.Cipher, AppConst.Is32Bit);

    /// <summary>
    /// Unpacks <paramref name="archive"/> into <paramref name="targetDirectory"/>, entry by entry in archive
    /// order: "\" in names becomes "/"; directory entries are skipped; a name found in
    /// <paramref name="rename"/> is replaced by its mapped name; script bundles of the other word size
    /// ("lua64…" on a 32-bit process, "lua32…" on a 64-bit one) are skipped; entries ending in ".txt" are
    /// copied as they are and all others are decrypted as encrypted images. After each entry, skipped ones
    /// included, <paramref name="progress"/> gets the fraction of the archive's compressed bytes handled.
    /// <para>A name that would land outside the target, an empty or undecryptable entry is refused with an
    /// error line naming it, nothing of it is written, and the next entry follows. Each file appears
    /// whole or not at all.</para>
    /// </summary>
    /// <returns>The error lines, empty when every entry was written or skipped by rule.</returns>
    /// <exception cref="InvalidDataException">The stream is not a zip archive.</exception>
    public static IReadOnlyList<string> UnZipDirectory(Stream archive, string targetDirectory, Dictionary<string, string>? rename, Action<float>? progress, int bufferSize, ResourceCipher cipher, bool is32Bit)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentException.ThrowIfNullOrEmpty(targetDirectory);
        var errors = new List<string>();
        Directory.CreateDirectory(targetDirectory);
        using var zip = OpenForReading(archive);
        var entries = zip.Entries;
        long total = entries.Sum(static e => e.CompressedLength), done = 0;
        using var decryptor = new ImageDecryptor(cipher, Math.Max(bufferSize, 16));
        string otherPrefix = ScriptNaming.FilePrefixFor(!is32Bit);
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            try
            {
                ExtractEntry(entry, targetDirectory, rename, otherPrefix, decryptor, bufferSize, errors);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or InvalidDataException)
            {
                Fail(errors, $"Zip entry '{entry.FullName}' cannot be extracted: {ex.Message}");
            }
            done += entry.CompressedLength;
            progress?.Invoke(total > 0 ? (float)done / total : (float)(i + 1) / entries.Count);
        }
        return errors;
    }

    private static ZipArchive OpenForReading(Stream archive)
    {
        try
        {
            return new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true);
        }
        catch (InvalidDataException ex)
        {
            string size = archive.CanSeek ? $"{archive.Length} bytes" : "a stream";
            throw new InvalidDataException($"The archive ({size}) is not a zip file or is cut short: {ex.Message}", ex);
        }
    }

    private static void ExtractEntry(ZipArchiveEntry entry, string target, Dictionary<string, string>? rename, string otherPrefix, ImageDecryptor decryptor, int bufferSize, List<string> errors)
    {
        var name = entry.FullName.Replace('\\', '/');
        if (name.EndsWith('/')) return;
        if (rename is not null && rename.TryGetValue(name, out var mapped)) name = mapped;
        if (name.StartsWith(otherPrefix, StringComparison.Ordinal)) return;
        if (!CachePaths.TryResolve(target, name, out var path))
        {
            Fail(errors, $"Zip entry '{entry.FullName}' is refused: its name would land outside '{target}'.");
            return;
        }
        bool plain = name.EndsWith(".txt", StringComparison.Ordinal);
        if (!plain && entry.Length == 0)
        {
            Fail(errors, $"Zip entry '{entry.FullName}' is refused: it is empty, so it is no encrypted image.");
            return;
        }
        AtomicFile.Write(path, fs =>
        {
            using var input = entry.Open();
            if (plain) input.CopyTo(fs, Math.Max(bufferSize, 4096));
            else decryptor.Decrypt(input, entry.Length, fs);
        });
    }

    private static void Fail(List<string> errors, string message)
    {
        errors.Add(message);
        Util.LogError(message);
    }
}
