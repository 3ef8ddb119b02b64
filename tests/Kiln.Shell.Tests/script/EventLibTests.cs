/*
 * Checks EventLib, a named list of handlers: calling order, repeated and missing entries, null
 * arguments and use from several threads. The threaded test changes the list concurrently but
 * fires only after the workers have joined, so it checks the list and not firing during changes.
 */
using Kiln.Shell.Script;

namespace Kiln.Shell.Tests.Script;

public sealed class EventLibTests
{
    [Fact]
    public void Fire_without_handlers_is_safe_and_handlers_run_in_order_of_connection()
    {
        var e = new EventLib("OnLogin");
        e.Fire("nobody");
        e.DisconnectAll();
        var seen = new List<string>();
        void A(object? d) => seen.Add("a" + d);
        void B(object? d) => seen.Add("b" + d);

        e.Connect(A);
        e.Connect(B);
        // A is now in the list twice and runs twice per Fire. One Disconnect takes away one entry,
        // so A still gives "a2".
        e.Connect(A);
        e.Fire(1);
        e.Disconnect(A);
        e.Disconnect(B);
        // B is already gone; this must pass quietly.
        e.Disconnect(B);
        e.Fire(2);
        e.DisconnectAll();
        e.Fire(3);

        Assert.Equal("OnLogin", e.mName);
        Assert.Equal(["a1", "b1", "a1", "a2"], seen);
        Assert.Equal(0, e.HandlerCount);
    }

    [Fact]
    public void Connect_and_disconnect_from_many_threads_at_once_keep_every_handler()
    {
        const int threads = 8, perThread = 500;
        var e = new EventLib("Busy");
        var kept = new int[threads];
        // The handlers of one thread capture t but not i, so the test can tell how many are left,
        // not which ones.
        var handlers = Enumerable.Range(0, threads)
            .Select(t => Enumerable.Range(0, perThread).Select(i => (Action<object?>)(_ => Interlocked.Increment(ref kept[t]))).ToArray())
            .ToArray();
        // Holds the workers until all eight are ready, so that their changes overlap.
        using var go = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            foreach (var h in handlers[t]) e.Connect(h);
            // Takes out every second handler, 250 of 500, which leaves 8 x 250 = 2000 in the list.
            for (int i = 0; i < perThread; i += 2) e.Disconnect(handlers[t][i]);
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Equal(threads * perThread / 2, e.HandlerCount);
        e.Fire(null);
        Assert.All(kept, n => Assert.Equal(perThread / 2, n));
    }

    [Fact]
    public void A_null_handler_or_name_is_refused_by_name()
    {
        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => new EventLib(null!)).ParamName);
        var e = new EventLib("x");
        Assert.Equal("handler", Assert.Throws<ArgumentNullException>(() => e.Connect(null!)).ParamName);
        Assert.Equal("handler", Assert.Throws<ArgumentNullException>(() => e.Disconnect(null!)).ParamName);
    }
}
