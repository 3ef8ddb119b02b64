namespace Kiln.Engine.Animation;

/// <summary>Something that <see cref="AnimationSystem"/> advances once per frame, after the end-of-frame work and
/// before the UI is laid out.</summary>
public interface IFrameAnimation
{
    /// <summary>One frame: <paramref name="deltaTime"/> is the frame's scaled time, <paramref name="unscaledDeltaTime"/>
    /// its real time, both in seconds.</summary>
    void AdvanceFrame(float deltaTime, float unscaledDeltaTime);
}
