using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>
/// The manager that runs long file work on one background thread: unpacking the packaged resources
/// ("ExtractStream", parameters [packaged "assets/" directory, target directory]) and unpacking an
/// archive ("ExtractFile", parameters [archive bytes, target directory]). Requests wait in a queue
/// shared by all instances under one lock; the worker takes one at a time and handles it while
/// holding the lock, so <see cref="AddEvent"/> waits while an extraction runs.
/// <para>Reports go to the listener on the worker thread: "ExtractUpdate" with the fraction done (a
/// float 0–1), then "ExtractFinish", whose value is null when everything was unpacked, or the error
/// lines (one string, lines separated by "\n") when something was left out. A failure never stops the
/// thread; it is logged and reported.</para>
/// <para>The thread is created with the component, started when the component first becomes active,
/// and stopped (between chunks of an extraction) and joined when the component is destroyed.</para>
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component: OnDestroy is its Dispose and frees the token source once the worker has stopped.")]
public class ThreadManager : Manager
{
    private static readonly object m_lockObj = new();
    private static readonly Queue<ThreadEvent> events = new();

    /// <summary>How long destruction waits for the worker to stop.</summary>
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly CancellationTokenSource _stop = new();
    private Thread? thread;
    private Action<NotiData>? func;

    /// <summary>True while the worker thread runs.</summary>
    public bool IsRunning => thread is { IsAlive: true };

    private int _unpackWorkers;

    /// <summary>The cipher the extractions decrypt with: the product settings' one (taken once, by the first
    /// extraction) unless one is handed in before.</summary>
    public ResourceCipher Cipher
    {
        get => _cipher ??= ProductSettings.Current.Cipher;
        set => _cipher = value;
    }

    private ResourceCipher? _cipher;

    protected override void Awake()
    {
        _unpackWorkers = Node.World.GetService<Kiln.Shell.App.UpdateOptions>().UnpackWorkerThreads;
        var token = _stop.Token;
        thread = new Thread(() => OnUpdate(token)) { IsBackground = true, Name = "ThreadManager" };
    }

    protected override void Start()
    {
        if (thread is { } t && (t.ThreadState & ThreadState.Unstarted) != 0) t.Start();
    }

    /// <summary>Makes <paramref name="func"/> the listener (replacing any earlier one) and queues the event.
    /// Any thread; blocks while the worker handles an event.</summary>
    public void AddEvent(ThreadEvent ev, Action<NotiData> func)
    {
        ArgumentNullException.ThrowIfNull(ev);
        lock (m_lockObj)
        {
            this.func = func;
            events.Enqueue(ev);
        }
    }

    private void OnUpdate(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            lock (m_lockObj)
            {
                if (events.Count > 0)
                {
                    var e = events.Dequeue();
                    try
                    {
                        Handle(e, stop);
                    }
                    catch (OperationCanceledException) when (stop.IsCancellationRequested)
                    {
                        return;
                    }
                    catch (InvalidDataException ex)
                    {
                        // Bad input, not a fault of ours: the message says what is wrong, no stack trace.
                        Util.LogError($"ThreadManager: event '{e.Key}' failed: {ex.Message}");
                        Report(NotiConst.EXTRACT_FINISH, $"Event '{e.Key}' failed: {ex.Message}");
                    }
                    catch (Exception ex)
                    {
                        Util.LogError($"ThreadManager: event '{e.Key}' failed: {ex}");
                        Report(NotiConst.EXTRACT_FINISH, $"Event '{e.Key}' failed: {ex.Message}");
                    }
                }
            }
            Thread.Sleep(1);
        }
    }

    private void Handle(ThreadEvent e, CancellationToken stop)
    {
        switch (e.Key)
        {
            case NotiConst.EXTRACT_STREAM:
            {
                var (assets, target) = Params<string, string>(e);
                var errors = PackUnpacker.Unpack(assets, target, Cipher, AppConst.Is32Bit, f => Report(NotiConst.EXTRACT_UPDATE, f), stop,
                    workerThreads: _unpackWorkers);
                Report(NotiConst.EXTRACT_FINISH, errors.Count == 0 ? null : string.Join("\n", errors));
                break;
            }
            case NotiConst.EXTRACT_FILE:
            {
                var (bytes, target) = Params<byte[], string>(e);
                using var archive = new MemoryStream(bytes, writable: false);
                var errors = Zip.UnZipDirectory(archive, target, new Dictionary<string, string>(), f => Report(NotiConst.EXTRACT_UPDATE, f), 2048, Cipher, AppConst.Is32Bit);
                Report(NotiConst.EXTRACT_FINISH, errors.Count == 0 ? null : string.Join("\n", errors));
                break;
            }
            default:
                Util.LogWarning($"ThreadManager: unknown event '{e.Key}' is ignored.");
                break;
        }
    }

    private static (T1, T2) Params<T1, T2>(ThreadEvent e)
    {
        if (e.evParams is { Count: >= 2 } p && p[0] is T1 a && p[1] is T2 b) return (a, b);
        throw new ArgumentException($"Event '{e.Key}' needs the parameters [{typeof(T1).Name}, {typeof(T2).Name}].");
    }

    private void Report(string name, object? value)
    {
        var listener = func;
        if (listener is null) return;
        try
        {
            listener(new NotiData(name, value));
        }
        catch (Exception ex)
        {
            Util.LogError($"ThreadManager: the listener failed on '{name}': {ex}");
        }
    }

    protected override void OnDestroy()
    {
        _stop.Cancel();
        if (thread is { IsAlive: true } t && t != Thread.CurrentThread && !t.Join(StopTimeout))
            Util.LogWarning("ThreadManager: the worker thread did not stop in time.");
        // A worker that did not stop still reads the token: its source is then left to the collector.
        if (thread is not { IsAlive: true }) _stop.Dispose();
        base.OnDestroy();
    }
}
