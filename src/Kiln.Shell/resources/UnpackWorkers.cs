using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Kiln.Shell.Resources;

/// <summary>
/// The reading, decrypting and writing half of the pack unpacking: a few threads, each with its own cipher
/// object and buffers, that take work from one queue and turn it into files, so that several files are read,
/// decrypted and written at once while the caller goes through the asset map. A piece of work is one entry, or a
/// run of small entries that lie one after another in their pack: the thread reads the run with one read and
/// writes its files one by one, so that a small file costs no hand-over of its own. Each file is created (in a
/// staging folder that no reader looks at, so it needs no temporary name), written and closed; a wrong padding,
/// a digest that differs from the packaged list's or a write failure deletes it. Failures go to the error
/// callback with the entry's name; once the unpacking is stopped the threads drop what is left.
/// </summary>
internal sealed class UnpackWorkers : IDisposable
{
    /// <summary>One file: where it goes, its name in the map, its image in the pack, and the digest its bytes
    /// must have (null: not listed).</summary>
    public readonly record struct Part(string Path, string Name, long Offset, long Length, string? Digest);

    /// <summary>Entries of one pack; when there are several, they lie one after another and all fit in one buffer.</summary>
    private sealed record Work(SafeFileHandle Pack, string PackName, List<Part> Parts);

    private readonly BlockingCollection<Work> _queue;
    private readonly Thread[] _threads;
    private readonly Action<string> _fail;
    private readonly int _chunkSize;
    private readonly CancellationToken _cancel;
    private List<Part>? _run;
    private SafeFileHandle? _runPack;
    private string _runPackName = "";
    private long _runEnd;
    private long _runBytes;

    /// <summary>Most files in one run, so that the runs of a folder of small files still spread over the threads.</summary>
    private const int RunFiles = 32;

    public UnpackWorkers(ResourceCipher cipher, int chunkSize, int threads, Action<string> fail, CancellationToken cancel)
    {
        _fail = fail;
        _chunkSize = chunkSize;
        _cancel = cancel;
        threads = Math.Max(1, threads);
        _queue = new BlockingCollection<Work>(threads * 4);
        _threads = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
#pragma warning disable CA2000 // the worker thread owns its cipher object and disposes it when the queue ends
            var aes = cipher.CreateAes();
#pragma warning restore CA2000
            _threads[i] = new Thread(() => Run(aes)) { IsBackground = true, Name = "Unpack worker " + i };
            _threads[i].Start();
        }
    }

    /// <summary>Queues one file whose image lies inside <paramref name="pack"/> (checked by the caller); the pack
    /// must stay open until <see cref="Complete"/>. Small files that follow each other in a pack are gathered into runs.</summary>
    public void Add(SafeFileHandle pack, string packName, Part part)
    {
        bool small = part.Length <= _chunkSize / 4;
        if (_run is not null && (!small || _runPack != pack || part.Offset != _runEnd || _runBytes + part.Length > _chunkSize || _run.Count >= RunFiles))
            Flush();
        if (!small)
        {
            _queue.Add(new Work(pack, packName, [part]));
            return;
        }
        if (_run is null)
        {
            _run = new List<Part>(RunFiles);
            _runPack = pack;
            _runPackName = packName;
            _runBytes = 0;
        }
        _run.Add(part);
        _runEnd = part.Offset + part.Length;
        _runBytes += part.Length;
    }

    private void Flush()
    {
        if (_run is null) return;
        _queue.Add(new Work(_runPack!, _runPackName, _run));
        _run = null;
        _runPack = null;
    }

    /// <summary>Waits until everything queued is written (or dropped, once stopped).</summary>
    public void Complete()
    {
        try
        {
            Flush();
        }
        finally
        {
            _queue.CompleteAdding();
            foreach (var t in _threads) t.Join();
        }
    }

    /// <summary>Waits until everything queued is written (as <see cref="Complete"/>), then frees the queue.</summary>
    public void Dispose()
    {
        Complete();
        _queue.Dispose();
    }

    private void Run(Aes aes)
    {
        var image = new byte[_chunkSize];
        // Folders this thread has made: most entries share a few, and asking the file system again costs a call per file.
        var folders = new HashSet<string>(StringComparer.Ordinal);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using (aes)
        {
            foreach (var work in _queue.GetConsumingEnumerable())
            {
                if (_cancel.IsCancellationRequested) continue;
                if (work.Parts.Count == 1 && work.Parts[0].Length > _chunkSize)
                {
                    WriteLarge(work, work.Parts[0], image, aes, md5, folders);
                    continue;
                }
                var first = work.Parts[0];
                int span = (int)(work.Parts[^1].Offset + work.Parts[^1].Length - first.Offset);
                try
                {
                    PackUnpacker.ReadExactly(work.Pack, image.AsSpan(0, span), first.Offset);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    foreach (var p in work.Parts) _fail($"Packaged entry '{p.Name}' of '{work.PackName}' cannot be read: {ex.Message}");
                    continue;
                }
                foreach (var p in work.Parts)
                {
                    if (_cancel.IsCancellationRequested) break;
                    SafeFileHandle? file = null;
                    try
                    {
                        // In place: the image is not needed afterwards, and one buffer stays warmer in the cache than two.
                        var bytes = image.AsSpan((int)(p.Offset - first.Offset), (int)p.Length);
                        int n = aes.DecryptEcb(bytes, bytes, PaddingMode.PKCS7);
                        CheckDigest(p, work.PackName, bytes[..n]);
                        file = Create(p.Path, folders);
                        RandomAccess.Write(file, bytes[..n], 0);
                        file.Dispose();
                        file = null;
                    }
                    catch (Exception ex)
                    {
                        // Whatever goes wrong stays with this file; the thread lives on for the others.
                        Drop(file, p.Path);
                        Report(ex, p, work.PackName);
                    }
                }
            }
        }
    }

    /// <summary>A file larger than a buffer, chunk by chunk (only the last chunk carries the padding).</summary>
    private void WriteLarge(Work work, Part p, byte[] image, Aes aes, IncrementalHash md5, HashSet<string> folders)
    {
        SafeFileHandle? file = null;
        try
        {
            md5.GetHashAndReset();
            long done = 0, written = 0;
            while (done < p.Length)
            {
                if (_cancel.IsCancellationRequested)
                {
                    Drop(file, p.Path);
                    return;
                }
                int n = (int)Math.Min(image.Length, p.Length - done);
                try
                {
                    PackUnpacker.ReadExactly(work.Pack, image.AsSpan(0, n), p.Offset + done);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Drop(file, p.Path);
                    _fail($"Packaged entry '{p.Name}' of '{work.PackName}' cannot be read: {ex.Message}");
                    return;
                }
                bool last = done + n == p.Length;
                int m = aes.DecryptEcb(image.AsSpan(0, n), image, last ? PaddingMode.PKCS7 : PaddingMode.None);
#pragma warning disable CA2000 // held across the chunks of the file: closed after the last one or by Drop
                file ??= Create(p.Path, folders);
#pragma warning restore CA2000
                RandomAccess.Write(file, image.AsSpan(0, m), written);
                if (p.Digest is not null) md5.AppendData(image, 0, m);
                written += m;
                done += n;
            }
            if (p.Digest is not null && Convert.ToHexStringLower(md5.GetHashAndReset()) is var got && !string.Equals(got, p.Digest, StringComparison.OrdinalIgnoreCase))
                throw Damaged(p, work.PackName, got);
            file!.Dispose();
        }
        catch (Exception ex)
        {
            Drop(file, p.Path);
            Report(ex, p, work.PackName);
        }
    }

    private static void CheckDigest(Part p, string pack, ReadOnlySpan<byte> bytes)
    {
        if (p.Digest is null) return;
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(bytes, hash);
        var got = Convert.ToHexStringLower(hash);
        if (!string.Equals(got, p.Digest, StringComparison.OrdinalIgnoreCase)) throw Damaged(p, pack, got);
    }

    private static InvalidDataException Damaged(Part p, string pack, string got) =>
        new($"Packaged entry '{p.Name}' of '{pack}' is damaged: its digest {got} is not the {p.Digest} of the packaged version list; it is left out and fetched from the server.");

    private static SafeFileHandle Create(string path, HashSet<string> folders)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (folders.Add(folder)) Directory.CreateDirectory(folder);
        // The staging folder starts empty, so the file is new. FileMode.Create would also truncate it, and on ext4 a
        // truncated file is flushed to disk when it is closed: that made every small file cost a block allocation and
        // a write-out, and deleting the tree later several times slower. Here a file that is there already (two names
        // for one file on a case-blind file system) fails on its own instead of being written by two threads.
        return File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    private void Report(Exception ex, Part p, string pack) =>
        _fail(ex switch
        {
            CryptographicException => $"Packaged entry '{p.Name}' of '{pack}' cannot be unpacked (wrong pass phrase or damaged image?): {ex.Message}",
            InvalidDataException => ex.Message,
            _ => $"Packaged entry '{p.Name}' cannot be written: {ex.Message}",
        });

    /// <summary>Closes and deletes a file that is not whole.</summary>
    private static void Drop(SafeFileHandle? file, string path)
    {
        if (file is null) return;
        file.Dispose();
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
