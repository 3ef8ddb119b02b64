using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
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
    private volatile bool _waitingToRetry;

    /// <summary>One file to fetch: its name in the lists, its address, its place in the cache, and what the
    /// remote list says of it.</summary>
    public sealed record Item(string Name, string Url, string Destination, string Digest, ulong Size);

    /// <summary>One failed attempt: the file, the address and the error text.</summary>
    public sealed record Failure(string Name, string Url, string Error);

    public DownloadJob(IReadOnlyList<Item> items, string tempDirectory, TimeSpan retryDelay)
    {
        _items = items;
        _tempDirectory = tempDirectory;
        _retryDelay = retryDelay;
    }

    public ConcurrentQueue<Failure> Failures { get; } = new();

    /// <summary>Bytes of the files finished so far plus the bytes received of the current attempt.</summary>
    public long ReceivedBytes => Interlocked.Read(ref _finishedBytes) + Interlocked.Read(ref _currentBytes);

    public bool IsDone => _done;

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
            Directory.CreateDirectory(_tempDirectory);
            for (int i = 0; i < _items.Count; i++)
            {
                CurrentIndex = i;
                var item = _items[i];
                while (!_stop.IsCancellationRequested)
                {
                    Util.Log("Update file: " + item.Url);
                    var error = await TryFetchAsync(item).ConfigureAwait(false);
                    Interlocked.Exchange(ref _currentBytes, 0);
                    if (error is null)
                    {
                        Interlocked.Add(ref _finishedBytes, (long)item.Size);
                        break;
                    }
                    Failures.Enqueue(new Failure(item.Name, item.Url, error));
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
        }
        finally
        {
            _done = true;
        }
    }

    private const int ChunkSize = 256 * 1024;

    // Files are fetched one after another, so one pair of buffers serves the whole job.
    private readonly byte[][] _buffers = [new byte[ChunkSize], new byte[ChunkSize]];
    private string? _lastFolder;
    private int _attempts;

    /// <summary>Fills as much of the buffer as the body gives before it ends; 0 at the end of the body.</summary>
    private static async Task<int> ReadChunkAsync(Stream body, byte[] buffer, CancellationTokenSource idle)
    {
        int filled = 0;
        while (filled < buffer.Length)
        {
            idle.CancelAfter(IdleTimeout);
            int n = await body.ReadAsync(buffer.AsMemory(filled), idle.Token).ConfigureAwait(false);
            if (n == 0) break;
            filled += n;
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
    private async Task<string?> TryFetchAsync(Item item)
    {
        var temp = Path.Combine(_tempDirectory, (++_attempts).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".part");
        bool moved = false;
        try
        {
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            idle.CancelAfter(IdleTimeout);
            using var response = await Client.GetAsync(item.Url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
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
                        int n = await ReadChunkAsync(body, buffer, idle).ConfigureAwait(false);
                        await pending.ConfigureAwait(false);
                        if (n == 0) break;
                        received += n;
                        Interlocked.Exchange(ref _currentBytes, Math.Min(received, (long)item.Size));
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
            if ((ulong)received != item.Size) return $"Size mismatch: received {received} bytes, the list says {item.Size}";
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
        catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException)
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
            }
        }
    }
}
