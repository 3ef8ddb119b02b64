using Kiln.Engine.WorldSpace;

namespace Kiln.Shell.UI;

/// <summary>Plays a list of sprites on the world sprite renderer of its node. <see cref="Play"/> resumes where the
/// animation stopped; <see cref="UISpriteAnimationBase.isSnap"/> has no effect here.</summary>
public class UISpriteRenderAnimation : UISpriteAnimationBase
{
    public SpriteRenderer? m_Sprite;

    /// <summary>The sprite renderer of the node.</summary>
    public SpriteRenderer? Renderer
    {
        get
        {
            FindTarget();
            return m_Sprite;
        }
    }

    /// <summary>Replaces the alpha of the renderer's colour, keeping red, green and blue.</summary>
    public float Alpha
    {
        set
        {
            FindTarget();
            if (m_Sprite is null) return;
            m_Sprite.Color = m_Sprite.Color with { a = value };
        }
    }

    /// <summary>Plays on from the frame shown.</summary>
    public void Play() => m_IsPlay = true;

    private protected override void FindTarget()
    {
        if (m_Sprite is null || m_Sprite.IsDestroyed) m_Sprite = GetComponent<SpriteRenderer>();
    }

    private protected override void ShowFrame(int i)
    {
        if (m_Sprite is null || m_Sprite.IsDestroyed) return;
        m_Sprite.Sprite = m_Sprites![i];
    }
}
