/*
 * Checks the tasks that components run as iterators, stepping a headless world by hand so that
 * frames and time are exact. A routine writes to _log between its yields, and the log then shows
 * in which step it went on. StartTask runs a routine up to its first yield at once; later parts
 * run inside Step. The tests also cover repeated calls and work posted from another thread, which
 * are driven by the same steps.
 */
using System.Collections;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Tasks;

namespace Kiln.Engine.Tests.Tasks;

public sealed class StepTaskTests : IDisposable
{
    /// <summary>
    /// Empty, because it just gives the tasks a component to belong to.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private readonly HeadlessWorld _w = new();
    private readonly List<string> _log = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Goes through one kind of wait after another; the test counts on this order and on the four
    /// entries before "nested".
    /// </summary>
    private IEnumerator Waits()
    {
        _log.Add("start");
        yield return null;
        _log.Add("next-frame:" + Time.FrameCount);
        yield return new WaitForSeconds(1f);
        _log.Add("after-1s");
        yield return new WaitForRealSeconds(1f);
        _log.Add("after-real-1s");
        yield return Nested();
        _log.Add("after-nested");
        yield return WaitForEndOfFrame.Instance;
        _log.Add("end-of-frame");
    }

    private IEnumerator Nested()
    {
        _log.Add("nested");
        yield return null;
    }

    [Fact]
    public void Waits_resume_at_the_right_frames_and_scaled_time_is_respected()
    {
        var host = new Node("h").AddComponent<Host>();
        var task = host.StartTask(Waits());
        Assert.Equal(["start"], _log);
        int startFrame = Time.FrameCount;

        _w.Step(0.1);
        Assert.Equal("next-frame:" + (startFrame + 1), _log[^1]);

        Time.TimeScale = 0f; // scaled wait stands still
        // Twelve seconds of frames pass, but at scale 0 they add nothing to the scaled wait.
        _w.Steps(120, 0.1);
        Assert.DoesNotContain("after-1s", _log);
        Time.TimeScale = 1f;
        // Eleven steps make 1.1 s, one more than the wait needs, so rounding of 0.1 cannot decide
        // the result.
        _w.Steps(11, 0.1);
        Assert.Contains("after-1s", _log);

        Time.TimeScale = 0f; // real wait goes on
        _w.Steps(11, 0.1);
        Assert.Contains("after-real-1s", _log);
        Time.TimeScale = 1f;

        _w.Steps(3);
        Assert.Equal(["nested", "after-nested", "end-of-frame"], _log.Skip(4));
        Assert.True(task.IsDone);
    }

    [Fact]
    public void Wait_until_async_operation_and_stop_on_destroy()
    {
        var host = new Node("h").AddComponent<Host>();
        bool flag = false;
        var tcs = new TaskCompletionSource();
        IEnumerator Routine()
        {
            yield return new WaitUntil(() => flag);
            _log.Add("flag");
            // A .NET Task can be yielded directly; the routine goes on in a step after it has
            // completed.
            yield return tcs.Task;
            _log.Add("task");
            while (true)
            {
                _log.Add("tick");
                yield return null;
            }
        }
        host.StartTask(Routine());
        _w.Steps(3);
        Assert.Empty(_log);
        flag = true;
        _w.Step();
        Assert.Equal(["flag"], _log);
        tcs.SetResult();
        _w.Step();
        // One step passes the finished task and runs on to the next yield, so "task" and "tick"
        // come together.
        Assert.Equal(["flag", "task", "tick"], _log);
        EngineObject.Destroy(host.Node);
        _w.Steps(3);
        // One tick came before Destroy and one after: the node lives on into the next step, and
        // the task stops with it.
        Assert.Equal(2, _log.Count(s => s == "tick"));
    }

    [Fact]
    public void An_exception_ends_only_its_own_task()
    {
        var host = new Node("h").AddComponent<Host>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad task");
        }
        IEnumerator Good()
        {
            while (true)
            {
                _log.Add("good");
                yield return null;
            }
        }
        var bad = host.StartTask(Bad());
        host.StartTask(Good());
        _w.Steps(3);
        Assert.True(bad.IsDone);
        // Good logs once when started and once in each of the three steps, the one in which Bad
        // throws included.
        Assert.Equal(4, _log.Count);
    }

    [Fact]
    public void Repeated_invoke_fires_after_delay_then_every_interval_until_cancelled()
    {
        var host = new Node("h").AddComponent<Host>();
        int calls = 0;
        // The first number is the delay and the second the interval, both in seconds.
        var inv = host.InvokeRepeating(() => calls++, 0.5f, 0.25f);
        _w.Steps(4, 0.1); // 0.4 s
        Assert.Equal(0, calls);
        _w.Steps(2, 0.1); // 0.6 s: first call
        Assert.Equal(1, calls);
        _w.Steps(5, 0.1); // 1.1 s: 0.75 and 1.0
        Assert.Equal(3, calls);
        host.CancelInvoke(inv);
        _w.Steps(10, 0.1);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => _w.World.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Once the thread has ended the work is surely queued, so the -1 below proves that Post
        // did not run it on the worker.
        worker.Join();
        Assert.Equal(-1, ranOn);
        _w.Step();
        Assert.Equal(mainThread, ranOn);
    }
}
