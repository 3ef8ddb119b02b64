using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Kiln.Engine.Rendering;
using Kiln.Engine.Services;

namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>
/// One window for the whole test run, owned by a thread of its own: the window and its GL context
/// belong to the thread that opened them, while xunit runs each test on whatever thread it likes.
/// Tests hand their work to that thread with <see cref="Run{T}"/>. The window opens on first use,
/// so a run without a display never tries.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 360;
    public const int Height = 640;
    public const int StreamingThreshold = 64 * 1024;

    public static readonly Color32 Background = new(20, 30, 40, 255);

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibBackend? _backend;
    private ExceptionDispatchInfo? _openFailure;

    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _log = new();

    public WindowFixture()
    {
        // From the start, so that lines logged once per run (the audio device's) are not missed.
        EngineLog.MessageLogged += (level, message) => _log.Enqueue((level, message));
        _thread = new Thread(Serve) { IsBackground = true, Name = "window" };
        _thread.Start();
    }

    public static string Title { get; } = $"Kiln window tests {Environment.ProcessId}";

    /// <summary>Every engine log line of the run so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Log => _log.ToArray();

    /// <summary>Managed id of the thread that owns the window.</summary>
    public int OwnerThreadId { get; private set; }

    public void Run(Action<RaylibBackend> action) => Run(b =>
    {
        action(b);
        return 0;
    });

    /// <summary>Runs <paramref name="func"/> on the window's thread and rethrows what it threw.</summary>
    public T Run<T>(Func<RaylibBackend, T> func)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                result = func(Open());
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Dispose()
    {
        _work.Add(() => _backend?.Dispose());
        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }

    private RaylibBackend Open()
    {
        _openFailure?.Throw();
        if (_backend is not null) return _backend;
        try
        {
            _backend = new RaylibBackend(new RaylibBackendOptions
            {
                Width = Width,
                Height = Height,
                Title = Title,
                TextureFilter = TextureFilterMode.Point,
                StreamingThresholdBytes = StreamingThreshold,
            });
        }
        catch (Exception e)
        {
            _openFailure = ExceptionDispatchInfo.Capture(e);
            throw;
        }
        return _backend;
    }

    private void Serve()
    {
        OwnerThreadId = Environment.CurrentManagedThreadId;
        foreach (var work in _work.GetConsumingEnumerable()) work();
    }
}
