using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>
/// A window owned by a thread of its own: the window and its GL context belong to the thread that
/// opened them, while xunit runs each test on whatever thread it likes. Tests hand their work to that
/// thread with <see cref="Run{T}"/>. The window opens on first use, so a run without a display never
/// tries. Other test assemblies that need a real window build their fixture on this class.
/// </summary>
public class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly Func<RaylibBackendOptions> _options;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "Disposed by Dispose's last work item, on the thread that owns the window's GL context.")]
    private RaylibBackend? _backend;
    private Kiln.Tests.Shared.DisplayLock? _display;
    private ExceptionDispatchInfo? _openFailure;

    public WindowThread(Func<RaylibBackendOptions> options)
    {
        _options = options;
        _thread = new Thread(Serve) { IsBackground = true, Name = "window" };
        _thread.Start();
    }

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
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes the window on its own thread, then ends the thread.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        _work.Add(() =>
        {
            _backend?.Dispose();
            _display?.Dispose();
        });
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
            // The display is this process's alone while its window is open (other test projects wait).
            _display ??= Kiln.Tests.Shared.DisplayLock.Acquire();
            _backend = new RaylibBackend(_options());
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
