using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>Plays a list of sprites on the UI image of its node; with <see cref="UISpriteAnimationBase.isSnap"/>
/// the image takes each sprite's native size.</summary>
public class UISpriteAnimation : UISpriteAnimationBase
{
    public Image? m_Image;

    /// <summary>Seconds of one run: frames × seconds a frame (0 without frames or without a frame rate).</summary>
    public float Length => Count == 0 || m_FPS <= 0 ? 0f : Count * (1f / m_FPS);

    /// <summary>Plays from frame 0, shown at once.</summary>
    public void Play()
    {
        m_Index = 0;
        m_IsPlay = true;
        m_DeltaTime = 0f;
        if (Count > 0)
        {
            FindTarget();
            ShowFrame(0);
        }
    }

    private protected override void FindTarget()
    {
        if (m_Image is null || m_Image.IsDestroyed) m_Image = GetComponent<Image>();
    }

    private protected override void ShowFrame(int i)
    {
        if (m_Image is null || m_Image.IsDestroyed) return;
        m_Image.Sprite = m_Sprites![i];
        if (m_IsSnap) m_Image.SetNativeSize();
    }
}
