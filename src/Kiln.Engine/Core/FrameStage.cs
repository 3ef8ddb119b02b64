namespace Kiln.Engine.Core;

/// <summary>
/// The places in <see cref="World.RunFrame"/> where engine systems hook their own per-frame work, in frame order.
/// A system adds a step to a stage with <see cref="World.AddFrameStep"/>; the steps of a stage run in the order
/// they were added.
/// </summary>
public enum FrameStage
{
    /// <summary>After the backend's events were read and time advanced: pointer and keyboard dispatch to the UI.</summary>
    InputDispatch,

    /// <summary>After the main-thread queue: delivery of queued network and other background events.</summary>
    Delivery,

    /// <summary>After the fixed steps: checks that follow moved bodies (2-D triggers).</summary>
    Physics,

    /// <summary>After step tasks and repeated invokes: timers and tweens.</summary>
    Tweens,

    /// <summary>After end-of-frame work: frame animations and particles advance.</summary>
    Animation,

    /// <summary>Before drawing: UI layout and batching of what changed.</summary>
    Layout,

    /// <summary>After the frame was presented: the input edges of the frame are cleared, audio streams are fed.</summary>
    AfterPresent,
}
