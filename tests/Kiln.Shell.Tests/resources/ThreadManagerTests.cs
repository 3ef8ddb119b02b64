/*
 * Runs ThreadManager's worker on real extraction events and checks both the reports and the files
 * it leaves. A test adds the component to the shared node, steps the world once so that the thread
 * starts, queues events with AddEvent, and waits on a Listener's semaphore before it reads
 * anything. The sample content is built once for the class and only read here, while the cache
 * folder lies under each test's own world.
 */
using System.Text;
using Kiln.Engine.Core;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class ThreadManagerTests : IDisposable, IClassFixture<BuiltSample>
{
    /// <summary>
    /// The upper limit of one wait, not a delay: Wait returns as soon as a finish is reported, and
    /// a stuck worker fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Field initialisers run in text order, so the world and the log capture exist before the node
    /// is made. Dispose takes them down in the reverse order.
    /// </summary>
    private readonly ShellWorld _w = new();
    private readonly LogCapture _log = new();
    private readonly BuiltSample _sample;
    private readonly Node _node = new("Workers");

    public ThreadManagerTests(BuiltSample sample)
    {
        _sample = sample;
    }

    public void Dispose()
    {
        // The node goes first, so that the manager on it is destroyed while the world and the log
        // capture are still there.
        EngineObject.DestroyImmediate(_node);
        _log.Dispose();
        _w.Dispose();
    }

    private string Cache => Path.Combine(_w.Root, "cache");

    /// <summary>Records every report of the listener; <see cref="Finished"/> is set by each "ExtractFinish".</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The worker may still report to it until the test class destroys the manager, after the test method ends; its semaphore never makes a wait handle.")]
    private sealed class Listener
    {
        /// <summary>
        /// The worker adds to this list while the test's thread may read it, hence the lock in
        /// OnReport, Progress and Finishes.
        /// </summary>
        public readonly List<(string Name, object? Value)> Reports = new();
        public readonly SemaphoreSlim Finished = new(0);

        public void OnReport(NotiData d)
        {
            // The report is stored before the semaphore is released, so a test that returns from
            // Wait finds that finish in the list.
            lock (Reports) Reports.Add((d.evName, d.evParam));
            if (d.evName == NotiConst.EXTRACT_FINISH) Finished.Release();
        }

        /// <summary>
        /// ToList runs inside the lock, so the caller gets a snapshot. The cast unboxes, so a
        /// progress value that is not exactly a float would throw.
        /// </summary>
        public List<float> Progress() { lock (Reports) return Reports.Where(r => r.Name == NotiConst.EXTRACT_UPDATE).Select(r => (float)r.Value!).ToList(); }

        /// <summary>
        /// One value for each finished event, in order of arrival: null for success, the error text
        /// for a failure.
        /// </summary>
        public List<object?> Finishes() { lock (Reports) return Reports.Where(r => r.Name == NotiConst.EXTRACT_FINISH).Select(r => r.Value).ToList(); }
    }

    private ThreadManager StartedManager()
    {
        var m = _node.AddComponent<ThreadManager>();
        // Adding the component does not start the thread; the first frame does.
        _w.Step();
        Assert.True(m.IsRunning);
        return m;
    }

    /// <summary>
    /// The arguments keep their order in evParams: the source first (a folder or the archive's
    /// bytes), then the target folder.
    /// </summary>
    private static ThreadEvent Event(string key, params object[] args)
    {
        var e = new ThreadEvent { Key = key };
        e.evParams.AddRange(args);
        return e;
    }

    [Fact]
    public void Unpacking_on_the_worker_reproduces_the_server_tree_byte_for_byte()
    {
        var m = StartedManager();
        var l = new Listener();
        m.AddEvent(Event(NotiConst.EXTRACT_STREAM, _sample.PackagedAssetsDir + "/", Cache + "/"), l.OnReport);
        Assert.True(l.Finished.Wait(Patience));

        Assert.Equal([null], l.Finishes());
        var expected = _sample.CacheTree64();
        var actual = ResourceFixtures.ReadTree(Cache);
        // Both trees are sorted by ordinal name, so the keys can be compared as sequences. This
        // also ensures that the indexer in the next loop finds every name.
        Assert.Equal(expected.Keys, actual.Keys);
        foreach (var (name, bytes) in expected) Assert.True(bytes.AsSpan().SequenceEqual(actual[name]), name);

        // Every entry of the map is counted, the 32-bit scripts too, though they are not written.
        int entries = AssetMap.Load(_sample.PackagedAssetsDir, ResourceFixtures.Cipher).Count;
        var progress = l.Progress();
        Assert.Equal(entries, progress.Count);
        Assert.True(entries > actual.Count);
        Assert.Equal(1f, progress[^1]);
        // Equality with its own sorted copy means that progress never goes back.
        Assert.True(progress.SequenceEqual(progress.Order()));
    }

    [Fact]
    public void A_failed_extraction_is_reported_and_the_thread_stays_alive()
    {
        var m = StartedManager();
        var l = new Listener();
        // This folder is never created, so loading its manifest fails on the worker.
        m.AddEvent(Event(NotiConst.EXTRACT_STREAM, Path.Combine(_w.Root, "no-assets") + "/", Cache + "/"), l.OnReport);
        Assert.True(l.Finished.Wait(Patience));
        var error = Assert.IsType<string>(l.Finishes()[0]);
        Assert.Contains("manifest.ab", error);
        Assert.Contains(_log.Errors, e => e.Contains("manifest.ab"));

        m.AddEvent(Event(NotiConst.EXTRACT_STREAM, _sample.PackagedAssetsDir + "/", Cache + "/"), l.OnReport);
        Assert.True(l.Finished.Wait(Patience));
        // The listener serves both events, so index 0 holds the failure and index 1 the success
        // that follows it.
        Assert.Null(l.Finishes()[1]);
        Assert.True(m.IsRunning);
    }

    [Fact]
    public void A_bad_event_is_reported_without_stopping_the_worker()
    {
        var m = StartedManager();
        var l = new Listener();
        // A single number stands where a source and a target path belong.
        m.AddEvent(Event(NotiConst.EXTRACT_STREAM, 42), l.OnReport);
        Assert.True(l.Finished.Wait(Patience));
        Assert.Contains("ExtractStream", Assert.IsType<string>(l.Finishes()[0]));
        Assert.True(m.IsRunning);
    }

    [Fact]
    public void A_second_listener_given_before_the_worker_runs_receives_the_reports_of_both_events()
    {
        // No frame is stepped yet, so both events are queued before the thread exists.
        var m = _node.AddComponent<ThreadManager>();
        Assert.False(m.IsRunning);
        var first = new Listener();
        var second = new Listener();
        m.AddEvent(Event(NotiConst.EXTRACT_STREAM, _sample.PackagedAssetsDir + "/", Cache + "/"), first.OnReport);
        m.AddEvent(Event(NotiConst.EXTRACT_STREAM, _sample.PackagedAssetsDir + "/", Cache + "/"), second.OnReport);
        _w.Step();
        Assert.True(second.Finished.Wait(Patience));
        // Each finish releases the semaphore once, so two events need two waits.
        Assert.True(second.Finished.Wait(Patience));
        Assert.Empty(first.Reports);
        Assert.Equal([null, null], second.Finishes());
    }

    [Fact]
    public void An_archive_event_unzips_into_the_target()
    {
        var m = StartedManager();
        var l = new Listener();
        // Only b.ab is encrypted; it must arrive as the plain "B", while a.txt is stored as it is.
        var zip = ResourceFixtures.Archive(("a.txt", Encoding.UTF8.GetBytes("A")), ("b.ab", AesTool.Encrypt(Encoding.UTF8.GetBytes("B"), ResourceFixtures.Key)));
        m.AddEvent(Event(NotiConst.EXTRACT_FILE, zip.ToArray(), Cache), l.OnReport);
        Assert.True(l.Finished.Wait(Patience));
        Assert.Equal([null], l.Finishes());
        Assert.Equal("A", File.ReadAllText(Path.Combine(Cache, "a.txt")));
        Assert.Equal("B", File.ReadAllText(Path.Combine(Cache, "b.ab")));
        Assert.Equal(1f, l.Progress()[^1]);
    }

    [Fact]
    public void Destroying_the_manager_stops_the_thread()
    {
        var m = StartedManager();
        EngineObject.Destroy(m);
        _w.Step();
        Assert.False(m.IsRunning);
    }
}
