using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Core;

namespace Kiln.Shell.UI;

/// <summary>
/// Shows its node, with the particle systems on it and below it, for <see cref="duration"/> seconds and then
/// hides it and calls <see cref="onComplete"/> with the node. With <see cref="isLoop"/> it switches itself off in
/// its first frame and the effect plays on by itself, never completing. <see cref="Play"/> shows the node again,
/// which starts the time again.
/// </summary>
public class UIParticleAnimation : Component, IFrameAnimation
{
    /// <summary>Seconds the node is shown.</summary>
    public float duration = 1f;

    public bool isLoop;

    /// <summary>Called with the node when it is hidden at the end of <see cref="duration"/>.</summary>
    public Action<Node>? onComplete;

    /// <summary>The particle systems under the node, collected when the component starts (inactive ones too).</summary>
    public ParticleSystem[]? mPars;

    public float mDeltaTime;
    public float mScale = 1f;

    /// <summary>Shows the node, which restarts the time.</summary>
    public void Play() => Node.SetActive(true);

    /// <summary>Scales the node of every collected particle system by <paramref name="factor"/> on the three axes when
    /// it differs from the last factor; factors multiply, a second call scales the scaled nodes again.</summary>
    public void SetScale(float factor)
    {
        if (mPars is null || factor == mScale) return;
        foreach (var p in mPars)
        {
            if (EngineObject.IsNull(p)) continue;
            p.Transform.LocalScale *= new Vector3(factor);
        }
        mScale = factor;
    }

    protected override void Start() => mPars = Node.GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnEnable()
    {
        mDeltaTime = 0f;
        AnimationSystem.For(Node.World).Add(this);
    }

    protected override void OnDisable() => AnimationSystem.For(Node.World).Remove(this);

    void IFrameAnimation.AdvanceFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (State != ComponentState.Started) return;
        Step(deltaTime);
    }

    internal void Step(float deltaTime)
    {
        if (isLoop)
        {
            Enabled = false;
            return;
        }
        mDeltaTime += deltaTime;
        if (mDeltaTime < duration) return;
        Node.SetActive(false);
        onComplete?.Invoke(Node);
    }

    protected override void OnCloned(Component source) => onComplete = null;

    protected override void OnDestroy() => onComplete = null;
}
