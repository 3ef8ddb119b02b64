using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Kiln.Engine.Raylib;

namespace Kiln.Client.Tests.Support;

/// <summary>
/// One phone-shaped window (540 × 960) for the whole run, owned by a thread of its own: the window, its
/// GL context and the engine world drawn into it belong to the thread that made them, while xunit runs
/// each test on whatever thread it likes. Tests hand their work to that thread with <see cref="Run{T}"/>.
/// The window opens on first use, so a run without a display never tries.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibBackend? _backend;
    private ExceptionDispatchInfo? _openFailure;

    public WindowFixture()
    {
        _thread = new Thread(Serve) { IsBackground = true, Name = "window" };
        _thread.Start();
    }

    public static string Title { get; } = $"Kiln client tests {Environment.ProcessId}";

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
            _backend = new RaylibBackend(new RaylibBackendOptions { Width = Width, Height = Height, Title = Title });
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
        foreach (var work in _work.GetConsumingEnumerable()) work();
    }
}
