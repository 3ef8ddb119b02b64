using Kiln.Engine.Animation;
using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>
/// Reveals the last <see cref="count"/> characters of its node's text one at a time every <see cref="time"/>
/// seconds, then hides them all and starts again: "Loading..." with count 3 shows "Loading.", "Loading..",
/// "Loading...", "Loading", "Loading." and so on. The full text shows until the first step. The text is
/// captured when the component starts; a count of 0 then means the whole text, and a count longer than the text
/// counts as the text's length.
/// </summary>
public class UITextAnimation : Component, IFrameAnimation
{
    /// <summary>Seconds a step.</summary>
    public float time = 1f;

    /// <summary>Trailing characters revealed one a step.</summary>
    public int count;

    public Text? mText;
    public string mBackup = "";
    public float mDeltaTime;
    public int mIndex;

    protected override void Start()
    {
        mText = GetComponent<Text>();
        mBackup = mText?.Value ?? "";
        if (count == 0) count = mBackup.Length;
    }

    protected override void OnEnable() => AnimationSystem.For(Node.World).Add(this);

    protected override void OnDisable() => AnimationSystem.For(Node.World).Remove(this);

    void IFrameAnimation.AdvanceFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (State != ComponentState.Started) return;
        Step(deltaTime);
    }

    internal void Step(float deltaTime)
    {
        if (mText is null || mText.IsDestroyed) return;
        mDeltaTime += deltaTime;
        if (mDeltaTime < time) return;
        mDeltaTime -= time;
        // The count is held to the captured text: a longer (or negative) one would cut before the start.
        int n = Math.Clamp(count, 0, mBackup.Length);
        mIndex = (mIndex + 1) % (n + 1);
        mText.Value = mBackup[..(mBackup.Length - n + Math.Min(mIndex, n))];
    }
}
