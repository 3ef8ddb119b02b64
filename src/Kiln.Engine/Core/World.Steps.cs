using Kiln.Engine.Services;

namespace Kiln.Engine.Core;

public sealed partial class World
{
    private readonly List<Action>[] _frameSteps = CreateStageLists();

    private static List<Action>[] CreateStageLists()
    {
        var lists = new List<Action>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Action>();
        return lists;
    }

    /// <summary>Adds <paramref name="step"/> to a stage of every later frame. Adding the same delegate twice
    /// keeps one. Main thread only.</summary>
    public void AddFrameStep(FrameStage stage, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var list = _frameSteps[(int)stage];
        if (!list.Contains(step)) list.Add(step);
    }

    /// <summary>Removes a step added with <see cref="AddFrameStep"/>; false when it was not there.</summary>
    public bool RemoveFrameStep(FrameStage stage, Action step) => _frameSteps[(int)stage].Remove(step);

    /// <summary>Runs the steps of one stage. A step that throws is logged and the others still run; steps
    /// added during the pass run from the next frame.</summary>
    private void RunStage(FrameStage stage)
    {
        var list = _frameSteps[(int)stage];
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"frame step {stage}");
            }
        }
    }

    private void PollEvents()
    {
        MarkFrameStart();
        Backend.Window.PollEvents();
    }

    private void DispatchInput() => RunStage(FrameStage.InputDispatch);

    private void DeliverEvents() => RunStage(FrameStage.Delivery);

    private void CheckTriggers() => RunStage(FrameStage.Physics);

    private void RunUpdates() => _updates.Run(static c => c.RunUpdate());

    private void RunTasks() => Scheduler.RunFrame();

    private void RunTweens() => RunStage(FrameStage.Tweens);

    private void RunLateUpdates() => _lateUpdates.Run(static c => c.RunLateUpdate());

    private void RunEndOfFrame()
    {
        Scheduler.RunEndOfFrame();
        Scenes.RunPendingLoad();
        FlushDestroys();
    }

    private void AdvanceAnimations() => RunStage(FrameStage.Animation);

    private void LayoutUI()
    {
        MarkLayoutStart();
        RunStage(FrameStage.Layout);
        MarkLayoutEnd();
    }

    private void EndInputFrame()
    {
        MarkFrameEnd();
        Backend.Input.EndFrame();
        RunStage(FrameStage.AfterPresent);
    }

    private void UpdateAudio() => Backend.Audio.Update();
}
