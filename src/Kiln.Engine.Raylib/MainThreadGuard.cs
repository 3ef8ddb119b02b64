namespace Kiln.Engine.Raylib;

/// <summary>
/// The native window and its GL context belong to the thread that opened them; a call from any
/// other thread would silently draw nothing or crash inside the driver, so it fails here instead.
/// </summary>
internal sealed class MainThreadGuard
{
    private readonly int _threadId = Environment.CurrentManagedThreadId;

    public void Check(string member)
    {
        if (Environment.CurrentManagedThreadId != _threadId)
        {
            throw new InvalidOperationException(
                $"{member} was called on thread {Environment.CurrentManagedThreadId}, but the window belongs to thread {_threadId}, which opened it.");
        }
    }
}
