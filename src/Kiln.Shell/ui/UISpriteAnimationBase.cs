using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;

namespace Kiln.Shell.UI;

/// <summary>
/// What the two sprite-list animations share: a list of sprites played at <see cref="fps"/> frames a second, at
/// most one frame per engine frame with the rest of the time carried. At the end of the list a looping
/// animation starts again at frame 0; one that does not loop stops on its last frame, calls
/// <see cref="onComplete"/> with its node and, with <see cref="isDestroyOnFinish"/>, destroys the node.
/// </summary>
public abstract class UISpriteAnimationBase : Component, IFrameAnimation
{
    public Sprite[]? m_Sprites;
    public int m_FPS = 8;
    public bool m_IsPlay = true;
    public bool m_IsLoop = true;
    public bool m_IsSnap = true;
    public bool m_IsDestroyOnFinish;
    public float m_DeltaTime;
    public float m_FStep = 1f / 8;
    public int m_Index;

    /// <summary>Called with the node when a run that does not loop ends (before the node is destroyed).</summary>
    public Action<Node>? onComplete;

    /// <summary>The frames in order; writing them shows frame 0.</summary>
    public Sprite[]? sprites
    {
        get => m_Sprites;
        set
        {
            m_Sprites = value;
            RebuildSprite();
        }
    }

    /// <summary>Frames a second; 0 or less stops the frames from advancing.</summary>
    public int fps
    {
        get => m_FPS;
        set
        {
            m_FPS = value;
            RebuildData();
        }
    }

    public bool isPlay
    {
        get => m_IsPlay;
        set => m_IsPlay = value;
    }

    public bool isLoop
    {
        get => m_IsLoop;
        set => m_IsLoop = value;
    }

    public bool isSnap
    {
        get => m_IsSnap;
        set => m_IsSnap = value;
    }

    public bool isDestroyOnFinish
    {
        get => m_IsDestroyOnFinish;
        set => m_IsDestroyOnFinish = value;
    }

    /// <summary>Stores the frames, recomputes the seconds a frame and shows frame 0.</summary>
    public void SetSprites(Sprite[]? list)
    {
        m_Sprites = list;
        RebuildData();
        RebuildSprite();
    }

    public void RebuildData() => m_FStep = m_FPS > 0 ? 1f / m_FPS : float.PositiveInfinity;

    /// <summary>Finds the target on the node if not yet found and shows frame 0 when there are frames.</summary>
    public void RebuildSprite()
    {
        FindTarget();
        if (Count > 0) ShowFrame(0);
    }

    public void RebuildAll()
    {
        RebuildData();
        RebuildSprite();
    }

    public void Stop() => m_IsPlay = false;

    private protected int Count => m_Sprites?.Length ?? 0;

    private protected abstract void FindTarget();

    private protected abstract void ShowFrame(int i);

    protected override void Start() => RebuildAll();

    protected override void OnEnable() => AnimationSystem.For(Node.World).Add(this);

    protected override void OnDisable() => AnimationSystem.For(Node.World).Remove(this);

    void IFrameAnimation.AdvanceFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (State != ComponentState.Started) return;
        Step(deltaTime);
    }

    /// <summary>One engine frame of <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime)
    {
        if (Count == 0 || m_FPS <= 0 || !m_IsPlay) return;
        m_DeltaTime += deltaTime;
        if (m_DeltaTime < m_FStep) return;
        m_DeltaTime -= m_FStep;
        m_Index++;
        if (m_Index < Count)
        {
            ShowFrame(m_Index);
            return;
        }
        m_Index = 0;
        m_IsPlay = m_IsLoop;
        if (m_IsLoop)
        {
            ShowFrame(0);
            return;
        }
        onComplete?.Invoke(Node);
        if (m_IsDestroyOnFinish) Destroy(Node);
    }

    protected override void OnCloned(Component source) => onComplete = null;

    protected override void OnDestroy() => onComplete = null;
}
