using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Kiln.Shell.Resources;

/// <summary>
/// The decrypting and writing half of the pack unpacking: a few threads, each with its own cipher
/// object, that take encrypted chunks and turn them into files, so that several files are decrypted
/// and written while the reader goes on. All chunks of one file go to the same thread, in order: the
/// first creates the file (in a staging folder that no reader looks at, so it needs no temporary name), the
/// last (whose padding is removed) closes it; an abort, a wrong padding or a write failure deletes it. Chunk buffers come from
/// a fixed pool, which also bounds how far the reader runs ahead. Failures go to the error callback
/// with the entry's name.
/// </summary>
internal sealed class UnpackWorkers : IDisposable
{
    private readonly record struct Job(string Path, string Name, string Pack, byte[]? Buffer, int Count, bool First, bool Last, bool Abort, string? Digest = null);

    private readonly BlockingCollection<byte[]> _free = new();
    private readonly BlockingCollection<Job>[] _queues;
    private readonly Thread[] _threads;
    private readonly Action<string> _fail;
    private readonly int _chunkSize;

    public UnpackWorkers(ResourceCipher cipher, int chunkSize, int threads, Action<string> fail)
    {
        _fail = fail;
        _chunkSize = chunkSize;
        threads = Math.Max(1, threads);
        for (int i = 0; i < threads * 2 + 2; i++) _free.Add(new byte[chunkSize]);
        _queues = new BlockingCollection<Job>[threads];
        _threads = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            var queue = _queues[i] = new BlockingCollection<Job>(4);
#pragma warning disable CA2000 // the worker thread owns its cipher object and disposes it when its queue ends
            var aes = cipher.CreateAes();
#pragma warning restore CA2000
            _threads[i] = new Thread(() => Run(queue, aes)) { IsBackground = true, Name = "Unpack worker " + i };
            _threads[i].Start();
        }
    }

    public int Count => _queues.Length;

    /// <summary>A free chunk buffer of the chunk size; waits while all are in use.</summary>
    public byte[] Rent() => _free.Take();

    /// <summary>Gives back a buffer that was rented but not sent.</summary>
    public void Return(byte[] buffer) => _free.Add(buffer);

    /// <summary>Queues an encrypted chunk of a file for worker <paramref name="worker"/> (which gives the buffer back).
    /// When <paramref name="digest"/> is given (on every chunk of the file), the file is kept only if its MD5 matches.</summary>
    public void Send(int worker, string path, string name, string pack, byte[] buffer, int count, bool first, bool last, string? digest = null) =>
        _queues[worker].Add(new Job(path, name, pack, buffer, count, first, last, Abort: false, digest));

    /// <summary>Drops the file that worker <paramref name="worker"/> is writing.</summary>
    public void Abort(int worker, string path, string name) => _queues[worker].Add(new Job(path, name, "", null, 0, false, false, Abort: true));

    /// <summary>Waits until everything queued is written.</summary>
    public void Complete()
    {
        foreach (var q in _queues) q.CompleteAdding();
        foreach (var t in _threads) t.Join();
    }

    /// <summary>Waits until everything queued is written (as <see cref="Complete"/>), then frees the queues.</summary>
    public void Dispose()
    {
        Complete();
        _free.Dispose();
        foreach (var q in _queues) q.Dispose();
    }

    private void Run(BlockingCollection<Job> queue, Aes aes)
    {
        var plain = new byte[_chunkSize];
        // Folders this thread has made: most entries share a few, and asking the file system again costs a call per file.
        var folders = new HashSet<string>(StringComparer.Ordinal);
        Microsoft.Win32.SafeHandles.SafeFileHandle? file = null;
        long offset = 0;
        string? partial = null;
        bool failed = false;
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using (aes)
        {
            foreach (var job in queue.GetConsumingEnumerable())
            {
                try
                {
                    if (job.Abort || job.First)
                    {
                        Drop(ref file, ref partial);
                        failed = false;
                        md5.GetHashAndReset();
                        if (job.Abort) continue;
                        var folder = Path.GetDirectoryName(job.Path)!;
                        if (folders.Add(folder)) Directory.CreateDirectory(folder);
                        partial = job.Path;
#pragma warning disable CA2000 // held across the chunks of one file: closed by its last chunk or by Drop
                        file = File.OpenHandle(job.Path, FileMode.Create, FileAccess.Write, FileShare.None);
#pragma warning restore CA2000
                        offset = 0;
                    }
                    if (failed || file is null) continue;
                    int n = aes.DecryptEcb(job.Buffer.AsSpan(0, job.Count), plain, job.Last ? PaddingMode.PKCS7 : PaddingMode.None);
                    RandomAccess.Write(file, plain.AsSpan(0, n), offset);
                    offset += n;
                    if (job.Digest is not null) md5.AppendData(plain, 0, n);
                    if (job.Last)
                    {
                        if (job.Digest is not null && Convert.ToHexStringLower(md5.GetHashAndReset()) is var got && !string.Equals(got, job.Digest, StringComparison.OrdinalIgnoreCase))
                            throw new InvalidDataException($"Packaged entry '{job.Name}' of '{job.Pack}' is damaged: its digest {got} is not the {job.Digest} of the packaged version list; it is left out and fetched from the server.");
                        file.Dispose();
                        file = null;
                        partial = null;
                    }
                }
                catch (Exception ex)
                {
                    // Whatever goes wrong stays with this file: the thread must live on, or the reader would wait for buffers forever.
                    failed = true;
                    Drop(ref file, ref partial);
                    _fail(ex switch
                    {
                        CryptographicException => $"Packaged entry '{job.Name}' of '{job.Pack}' cannot be unpacked (wrong pass phrase or damaged image?): {ex.Message}",
                        InvalidDataException => ex.Message,
                        _ => $"Packaged entry '{job.Name}' cannot be written: {ex.Message}",
                    });
                }
                finally
                {
                    if (job.Buffer is not null) _free.Add(job.Buffer);
                }
            }
            Drop(ref file, ref partial);
        }
    }

    /// <summary>Closes and deletes the file being written, if any.</summary>
    private static void Drop(ref Microsoft.Win32.SafeHandles.SafeFileHandle? file, ref string? partial)
    {
        file?.Dispose();
        file = null;
        if (partial is null) return;
        try
        {
            File.Delete(partial);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        partial = null;
    }
}
