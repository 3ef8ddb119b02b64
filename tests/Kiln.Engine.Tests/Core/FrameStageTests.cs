/*
 * Pins down the order of work inside one frame, how frame steps are registered, and that an idle
 * frame allocates no memory. Each test gets a fresh HeadlessWorld, while Recorder.Journal is
 * static and so is cleared in the constructor. Steps and components write to that journal or count
 * their calls, and _w.Step() runs one whole frame.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Core;

namespace Kiln.Engine.Tests.Core;

public sealed class FrameStageTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    public FrameStageTests() => Recorder.Journal.Clear();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Stages_run_in_frame_order_around_the_component_steps_and_a_throwing_step_does_not_stop_the_others()
    {
        new Node("n").AddComponent<Recorder>().Label = "r";
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            var s = stage;
            _w.World.AddFrameStep(s, () => Recorder.Journal.Add(s.ToString()));
        }
        // Steps in one stage run in the order they were added: the journal entry for Tweens, then
        // the throwing step, then the one that must still run.
        _w.World.AddFrameStep(FrameStage.Tweens, () => throw new InvalidOperationException("boom"));
        _w.World.AddFrameStep(FrameStage.Tweens, () => Recorder.Journal.Add("after-throw"));
        // The first frame also runs Start, so it is played and cleared to leave only the repeating
        // callbacks in the journal.
        _w.Step();
        Recorder.Journal.Clear();

        _w.Step();
        Assert.Equal(
            ["InputDispatch", "Delivery", "Physics", "r:Update", "Tweens", "after-throw", "r:LateUpdate", "Animation", "Layout", "AfterPresent"],
            Recorder.Journal);
    }

    [Fact]
    public void A_step_added_twice_runs_once_and_a_removed_step_no_longer_runs()
    {
        int runs = 0;
        // The delegate is kept in a variable so that both adds and the remove refer to the same
        // step.
        Action step = () => runs++;
        _w.World.AddFrameStep(FrameStage.Animation, step);
        _w.World.AddFrameStep(FrameStage.Animation, step);
        _w.Step();
        Assert.Equal(1, runs);
        Assert.True(_w.World.RemoveFrameStep(FrameStage.Animation, step));
        _w.Step();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_frame_with_nothing_new_to_do_allocates_nothing()
    {
        var counter = new Node("n").AddComponent<Counter>();
        var pass = new CountingPass();
        _w.World.AddDrawPass(pass);
        // Warm-up frames take the one-time costs, such as Start and first-use allocations, out of
        // the measurement.
        for (int i = 0; i < 5; i++) _w.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) _w.Step();
        // The difference is taken before any assert runs, since asserting may allocate. The
        // counter covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 5 warm-up and 20 measured frames make 25, which proves that the measured frames really
        // updated and drew.
        Assert.Equal((25, 25), (counter.Updates, pass.Draws));
        Assert.Equal(0, allocated);
    }

    private sealed class CountingPass : IDrawPass
    {
        public int Draws;

        public int DrawOrder => 0;

        public void Draw(IRenderer renderer, int screenWidth, int screenHeight) => Draws++;
    }

    private sealed class Counter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }
}
