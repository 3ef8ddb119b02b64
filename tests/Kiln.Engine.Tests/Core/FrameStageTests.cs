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
        _w.World.AddFrameStep(FrameStage.Tweens, () => throw new InvalidOperationException("boom"));
        _w.World.AddFrameStep(FrameStage.Tweens, () => Recorder.Journal.Add("after-throw"));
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
        Action step = () => runs++;
        _w.World.AddFrameStep(FrameStage.Animation, step);
        _w.World.AddFrameStep(FrameStage.Animation, step);
        _w.Step();
        Assert.Equal(1, runs);
        Assert.True(_w.World.RemoveFrameStep(FrameStage.Animation, step));
        _w.Step();
        Assert.Equal(1, runs);
    }
}
