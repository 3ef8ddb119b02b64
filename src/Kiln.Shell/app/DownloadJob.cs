using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

/// <summary>
/// Downloads a list of files in list order in the background, between frames. Each file goes to a
/// temporary file outside the cache and is moved into place only when it is complete and its size and
/// MD5 digest match the remote list; anything else is a failed attempt, reported, waited for and tried
/// again, without limit. The main thread reads <see cref="ReceivedBytes"/> and drains <see cref="Failures"/>
/// once per frame; a failed attempt adds nothing to the finished bytes.
/// </summary>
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
    public static TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(15);

    private readonly IReadOnlyList<Item> _items;
    private readonly string _tempDirectory;
    private readonly TimeSpan _retryDelay;
    private readonly CancellationTokenSource _stop = new();
    private long _finishedBytes;
    private long _currentBytes;
    private volatile bool _done;
    private volatile bool _completed;
    private volatile bool _waitingToRetry;

    /// <summary>One file to fetch: its name in the lists, its address (each attempt adds its own "?r="
    /// value), its place in the cache, and what the remote list says of it. A file whose list line gives
    /// no usable size (<paramref name="Size"/> null) is checked by its digest alone and counts 0 bytes.</summary>
    public sealed record Item(string Name, string Url, string Destination, string Digest, ulong? Size);

    /// <summary>One failed attempt: the file, the address and the error text.</summary>
    public sealed record Failure(string Name, string Url, string Error);

    public DownloadJob(IReadOnlyList<Item> items, string tempDirectory, TimeSpan retryDelay)
    {
        _items = items;
        _tempDirectory = tempDirectory;
        _retryDelay = retryDelay;
    }

    public ConcurrentQueue<Failure> Failures { get; } = new();

    /// <summary>Bytes of the files finished so far plus the bytes received of the current attempt (never more
    /// than the list says of it).</summary>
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

    /// <summary>True while the job waits before trying a failed file again (the failure text stays on screen).</summary>
    public bool IsWaitingToRetry => _waitingToRetry;

    /// <summary>Index of the file being fetched.</summary>
    public int CurrentIndex { get; private set; }

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Stops the job at its next step (the manager was destroyed).</summary>
    public void Stop() => _stop.Cancel();

    private async Task RunAsync()
    {
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                CurrentIndex = i;
                var item = _items[i];
                while (!_stop.IsCancellationRequested)
                {
                    var url = AttemptUrl(item);
                    Util.Log("Update file: " + url);
                    string? error;
                    try
                    {
                        error = await TryFetchAsync(item, url).ConfigureAwait(false);
                    }
                    catch (Exception ex)
                    {
                        // Nothing that goes wrong around an attempt may pass for a finished file.
                        error = ex.Message;
                    }
                    Interlocked.Exchange(ref _currentBytes, 0);
                    if (error is null)
                    {
                        AddFinished(item.Size);
                        break;
                    }
                    Failures.Enqueue(new Failure(item.Name, url, error));
                    _waitingToRetry = true;
                    try
                    {
                        await Task.Delay(_retryDelay, _stop.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                    finally
                    {
                        _waitingToRetry = false;
                    }
                }
                if (_stop.IsCancellationRequested) return;
            }
            _completed = true;
        }
        finally
        {
            _done = true;
        }
    }

    private long _lastStamp;

    /// <summary>The file's address with a "?r=" value of its own for every attempt, so that no cache
    /// between here and the server answers a retry with the bytes that failed.</summary>
    private string AttemptUrl(Item item)
    {
        long stamp = Math.Max(Util.GetTime(), _lastStamp + 1);
        _lastStamp = stamp;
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

    // Files are fetched one after another, so one pair of buffers serves the whole job.
    private readonly byte[][] _buffers = [new byte[ChunkSize], new byte[ChunkSize]];
    private string? _lastFolder;
    private bool _tempReady;
    private int _attempts;

    /// <summary>Fills as much of the buffer as the body gives before it ends; 0 at the end of the body.</summary>
    private static async Task<int> ReadChunkAsync(Stream body, byte[] buffer, CancellationTokenSource idle, TransferRateGuard rate)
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

    private static Task HashAndWriteAsync(IncrementalHash md5, FileStream file, byte[] buffer, int count, CancellationToken token) =>
        Task.Run(() =>
        {
            md5.AppendData(buffer, 0, count);
            file.Write(buffer, 0, count);
        }, token);

    /// <summary>One attempt; null on success, else the error text.</summary>
    private async Task<string?> TryFetchAsync(Item item, string url)
    {
        var temp = Path.Combine(_tempDirectory, (++_attempts).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".part");
        bool moved = false;
        try
        {
            if (!_tempReady)
            {
                Directory.CreateDirectory(_tempDirectory);
                _tempReady = true;
            }
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            idle.CancelAfter(IdleTimeout);
            var rate = new TransferRateGuard();
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            long received = 0;
            await using (var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                // Two buffers: while one chunk is hashed and written, the next one is received, so the
                // digest costs no time of its own on a fast link.
                var buffers = _buffers;
                Task pending = Task.CompletedTask;
                int current = 0;
                try
                {
                    while (true)
                    {
                        var buffer = buffers[current];
                        int n = await ReadChunkAsync(body, buffer, idle, rate).ConfigureAwait(false);
                        await pending.ConfigureAwait(false);
                        if (n == 0) break;
                        received += n;
                        Interlocked.Exchange(ref _currentBytes, Math.Min(received, (long)Math.Min(item.Size ?? 0, long.MaxValue)));
                        if (n < PipelineThreshold && pending.IsCompleted)
                        {
                            // A small piece (most files are one): handing it to another thread costs more than it saves.
                            md5.AppendData(buffer, 0, n);
                            file.Write(buffer, 0, n);
                        }
                        else
                        {
                            pending = HashAndWriteAsync(md5, file, buffer, n, idle.Token);
                        }
                        current ^= 1;
                    }
                }
                finally
                {
                    // The file must not be closed under a write still in flight.
                    await pending.ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
                }
            }
            if (item.Size is { } size && (ulong)received != size) return $"Size mismatch: received {received} bytes, the list says {size}";
            var digest = Convert.ToHexStringLower(md5.GetHashAndReset());
            if (!string.Equals(digest, item.Digest, StringComparison.OrdinalIgnoreCase)) return $"MD5 mismatch: received {digest}, the list says {item.Digest}";
            var folder = Path.GetDirectoryName(item.Destination)!;
            if (folder != _lastFolder)
            {
                Directory.CreateDirectory(folder);
                _lastFolder = folder;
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
