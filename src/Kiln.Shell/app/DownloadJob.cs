using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

/// <summary>
/// Downloads a list of files in the background, one or several at once (one at a time strictly in list order). Each file goes to a
/// temporary file outside the cache and is moved into place only when it is complete and its size and
/// MD5 digest match the remote list; anything else is a failed attempt, reported, waited for and tried
/// again, without limit. The main thread reads <see cref="ReceivedBytes"/> and drains <see cref="Failures"/>
/// once per frame; a failed attempt adds nothing to the finished bytes.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its token source is only ever cancelled (no timer, no wait handle), so it holds nothing to free; the background work reads the token until it ends, after Stop.")]
public sealed class DownloadJob
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Longest wait for the next bytes of a response before the attempt fails.</summary>
    public TimeSpan IdleTimeout { get; }

    private readonly TransferLimits _limits;

    private readonly IReadOnlyList<Item> _items;
    private readonly string _tempDirectory;
    private readonly TimeSpan _retryDelay;
    private readonly CancellationTokenSource _stop = new();
    private long _finishedBytes;
    private long _currentBytes;
    private volatile bool _done;
    private volatile bool _completed;
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>One file to fetch: its name in the lists, its address (each attempt adds its own "?r="
    /// value), its place in the cache, and what the remote list says of it. A file whose list line gives
    /// no usable size (<paramref name="Size"/> null) is checked by its digest alone and counts 0 bytes.</summary>
    public sealed record Item(string Name, string Url, string Destination, string Digest, ulong? Size);

    /// <summary>One failed attempt: the file, the address and the error text.</summary>
    public sealed record Failure(string Name, string Url, string Error);

    /// <param name="items">The files, in list order.</param>
    /// <param name="tempDirectory">Where files in progress are written.</param>
    /// <param name="retryDelay">Wait after a failed attempt before the file is tried again.</param>
    /// <param name="concurrency">Files fetched at once (1 to <see cref="MaxConcurrency"/>). With 1 the files go
    /// strictly one after another in list order; with more, each of that many workers takes the next file when its
    /// own is in place, the largest first, and a failing file is retried by its worker while the others go on.</param>
    /// <param name="limits">What an attempt may cost before it fails (silence, a trickle); null is the product's limits.</param>
    public DownloadJob(IReadOnlyList<Item> items, string tempDirectory, TimeSpan retryDelay, int concurrency = 1, TransferLimits? limits = null)
    {
        _limits = limits ?? TransferLimits.Default;
        IdleTimeout = _limits.IdleTimeout;
        ArgumentOutOfRangeException.ThrowIfLessThan(concurrency, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(concurrency, MaxConcurrency);
        _items = items;
        _tempDirectory = tempDirectory;
        _retryDelay = retryDelay;
        _concurrency = Math.Min(concurrency, Math.Max(1, items.Count));
        _order = _concurrency == 1 ? null : LargestFirst(items);
    }

    /// <summary>The order in which several workers take the files: the largest first (equal sizes in list
    /// order), so that a big file does not start last and keep one worker busy alone after the others are done.</summary>
    private static int[] LargestFirst(IReadOnlyList<Item> items)
    {
        var order = new int[items.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var sizes = new ulong[items.Count];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = items[i].Size ?? 0;
        // Array.Sort is not stable: the index breaks ties.
        Array.Sort(order, (a, b) => sizes[a] != sizes[b] ? sizes[b].CompareTo(sizes[a]) : a.CompareTo(b));
        return order;
    }

    /// <summary>Most files a job fetches at once.</summary>
    public const int MaxConcurrency = 16;

    private readonly int _concurrency;
    private readonly int[]? _order;
    private int _next = -1;
    private int _retrying;

    public ConcurrentQueue<Failure> Failures { get; } = new();

    /// <summary>Bytes of the files finished so far plus the bytes received of the attempts in flight (never more
    /// than the list says of each).</summary>
    public long ReceivedBytes
    {
        get
        {
            long finished = Interlocked.Read(ref _finishedBytes), current = Interlocked.Read(ref _currentBytes);
            return finished > long.MaxValue - current ? long.MaxValue : finished + current;
        }
    }

    /// <summary>True once the job has ended: every file fetched, or stopped.</summary>
    public bool IsDone => _done;

    /// <summary>True once every file is fetched and in place (false when the job was stopped).</summary>
    public bool IsCompleted => _completed;

    /// <summary>Completes when the job ends (<see cref="IsDone"/>), for background work that awaits it.</summary>
    public Task Completion => _ended.Task;

    /// <summary>True while a worker waits before trying a failed file again (the failure text stays on screen).</summary>
    public bool IsWaitingToRetry => Volatile.Read(ref _retrying) > 0;

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Stops the job at its next step (the manager was destroyed).</summary>
    public void Stop() => _stop.Cancel();

    private async Task RunAsync()
    {
        try
        {
            var workers = new Task<bool>[_concurrency];
            for (int w = 0; w < workers.Length; w++)
            {
                var worker = new Worker();
                workers[w] = Task.Run(() => WorkAsync(worker));
            }
            bool all = true;
            foreach (var t in workers) all &= await t.ConfigureAwait(false);
            _completed = all && !_stop.IsCancellationRequested;
        }
        finally
        {
            _done = true;
            _ended.TrySetResult();
        }
    }

    /// <summary>What one worker keeps between its files: its buffers and the last folder it made.</summary>
    private sealed class Worker
    {
        public readonly byte[][] Buffers = [new byte[ChunkSize], new byte[ChunkSize]];
        public string? LastFolder;
        public long Reported;
    }

    /// <summary>Takes files off the list until it is empty; false when stopped.</summary>
    private async Task<bool> WorkAsync(Worker worker)
    {
        while (true)
        {
            int i = Interlocked.Increment(ref _next);
            if (i >= _items.Count) return true;
            var item = _items[_order is null ? i : _order[i]];
            while (true)
            {
                if (_stop.IsCancellationRequested) return false;
                var url = AttemptUrl(item);
                Util.Log("Update file: " + url);
                string? error;
                try
                {
                    error = await TryFetchAsync(item, url, worker).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    // Nothing that goes wrong around an attempt may pass for a finished file.
                    error = ex.Message;
                }
                Report(worker, 0);
                if (error is null)
                {
                    AddFinished(item.Size);
                    break;
                }
                Failures.Enqueue(new Failure(item.Name, url, error));
                Interlocked.Increment(ref _retrying);
                try
                {
                    await Task.Delay(_retryDelay, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return false;
                }
                finally
                {
                    Interlocked.Decrement(ref _retrying);
                }
            }
        }
    }

    /// <summary>Sets the bytes a worker has received of its current attempt, in the shared in-flight total.</summary>
    private void Report(Worker worker, long bytes)
    {
        long delta = bytes - worker.Reported;
        worker.Reported = bytes;
        if (delta != 0) Interlocked.Add(ref _currentBytes, delta);
    }

    private long _lastStamp;

    /// <summary>The file's address with a "?r=" value of its own for every attempt, so that no cache
    /// between here and the server answers a retry with the bytes that failed.</summary>
    private string AttemptUrl(Item item)
    {
        long now = Util.GetTime(), last, stamp;
        do
        {
            last = Interlocked.Read(ref _lastStamp);
            stamp = Math.Max(now, last + 1);
        }
        while (Interlocked.CompareExchange(ref _lastStamp, stamp, last) != last);
        return item.Url + (item.Url.Contains('?', StringComparison.Ordinal) ? "&r=" : "?r=") + stamp.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void AddFinished(ulong? size)
    {
        long add = (long)Math.Min(size ?? 0, long.MaxValue);
        long before, after;
        do
        {
            before = Interlocked.Read(ref _finishedBytes);
            after = before > long.MaxValue - add ? long.MaxValue : before + add;
        }
        while (Interlocked.CompareExchange(ref _finishedBytes, after, before) != before);
    }

    private const int ChunkSize = 256 * 1024;

    private readonly object _tempGate = new();
    private bool _tempReady;
    private int _attempts;

    // Part files are named per job: a stopped job (a restart in the middle of a download) may still be cleaning up
    // its own while the next job's are written into the same folder.
    private readonly string _partPrefix = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)) + "-";

    /// <summary>Fills as much of the buffer as the body gives before it ends; 0 at the end of the body.</summary>
    private async Task<int> ReadChunkAsync(Stream body, byte[] buffer, CancellationTokenSource idle, TransferRateGuard rate)
    {
        int filled = 0;
        while (filled < buffer.Length)
        {
            idle.CancelAfter(IdleTimeout);
            int n = await body.ReadAsync(buffer.AsMemory(filled), idle.Token).ConfigureAwait(false);
            if (n == 0) break;
            filled += n;
            rate.Add(n);
            // Hand over what arrived rather than wait for a full chunk on a slow link.
            if (filled >= 64 * 1024) break;
        }
        return filled;
    }

    private const int PipelineThreshold = 64 * 1024;

    private static Task HashAsync(IncrementalHash md5, byte[] buffer, int count, CancellationToken token) =>
        Task.Run(() => md5.AppendData(buffer, 0, count), token);

    private int _diskFullReported;

    /// <summary>The failure text of an attempt the disk had no room for; the first one of the job is also an error line
    /// with what is needed, since retrying alone cannot mend it.</summary>
    private string DiskFull(IOException ex)
    {
        if (Interlocked.Exchange(ref _diskFullReported, 1) == 0)
        {
            double left = -ReceivedBytes; // a rough figure for the message: sizes come from an outside list
            foreach (var i in _items) left += i.Size ?? 0;
            left = Math.Max(0, left);
            string free;
            try
            {
                free = $"{new DriveInfo(Path.GetFullPath(_tempDirectory)).AvailableFreeSpace:N0} bytes free";
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                free = "free space unknown";
            }
            EngineLog.Error($"The disk is full: downloads cannot be stored in '{Path.GetDirectoryName(Path.GetFullPath(_tempDirectory))}' ({free}, about {left:N0} bytes still to fetch). Free some space; the update keeps trying.");
        }
        return "The disk is full: " + ex.Message;
    }

    /// <summary>One attempt; null on success, else the error text.</summary>
    private async Task<string?> TryFetchAsync(Item item, string url, Worker worker)
    {
        var temp = Path.Combine(_tempDirectory, _partPrefix + Interlocked.Increment(ref _attempts).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".part");
        bool moved = false;
        try
        {
            lock (_tempGate)
            {
                if (!_tempReady)
                {
                    Directory.CreateDirectory(_tempDirectory);
                    _tempReady = true;
                }
            }
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            idle.CancelAfter(IdleTimeout);
            var rate = new TransferRateGuard(_limits);
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            long received = 0;
            await using (var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                // Two buffers: while one chunk is hashed on another thread, the next one is received and written
                // here, so that on a fast link the digest costs no time of its own (it is the slowest step).
                var buffers = worker.Buffers;
                Task pending = Task.CompletedTask;
                int current = 0;
                try
                {
                    while (true)
                    {
                        var buffer = buffers[current];
                        int n = await ReadChunkAsync(body, buffer, idle, rate).ConfigureAwait(false);
                        // A body longer than the list says is cut off here, not stored to the end: a server that
                        // never stops sending would otherwise fill the disk before the size check could fail it.
                        if (item.Size is { } limit && (ulong)(received + n) > limit) return $"Size mismatch: received more than the {limit} bytes the list says";
                        if (n > 0) file.Write(buffer, 0, n);
                        await pending.ConfigureAwait(false);
                        if (n == 0) break;
                        received += n;
                        Report(worker, Math.Min(received, (long)Math.Min(item.Size ?? 0, long.MaxValue)));
                        if (n < PipelineThreshold)
                        {
                            // A small piece (most files are one): handing it to another thread costs more than it saves.
                            md5.AppendData(buffer, 0, n);
                        }
                        else
                        {
                            pending = HashAsync(md5, buffer, n, idle.Token);
                        }
                        current ^= 1;
                    }
                }
                finally
                {
                    // The digest must not be taken (nor the buffer reused) under a hash still in flight.
                    await pending.ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
                }
            }
            if (item.Size is { } size && (ulong)received != size) return $"Size mismatch: received {received} bytes, the list says {size}";
            var digest = Convert.ToHexStringLower(md5.GetHashAndReset());
            if (!string.Equals(digest, item.Digest, StringComparison.OrdinalIgnoreCase)) return $"MD5 mismatch: received {digest}, the list says {item.Digest}";
            var folder = Path.GetDirectoryName(item.Destination)!;
            if (folder != worker.LastFolder)
            {
                Directory.CreateDirectory(folder);
                worker.LastFolder = folder;
            }
            File.Move(temp, item.Destination, overwrite: true);
            moved = true;
            return null;
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            return "Download stopped";
        }
        catch (OperationCanceledException)
        {
            return $"Timed out: no data for {IdleTimeout.TotalSeconds:0.#} s";
        }
        catch (IOException ex) when (AtomicFile.IsDiskFull(ex))
        {
            return DiskFull(ex);
        }
        catch (Exception ex)
        {
            return ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message;
        }
        finally
        {
            if (!moved)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
