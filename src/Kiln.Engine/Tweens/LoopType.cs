namespace Kiln.Engine.Tweens;

/// <summary>How a tween with more than one loop plays the loops after the first.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,

    /// <summary>Every second loop plays backwards, so the value goes to the end and back.</summary>
    Yoyo,
}
