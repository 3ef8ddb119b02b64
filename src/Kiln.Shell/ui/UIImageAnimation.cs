using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>
/// Plays a sprite sheet on the raw image of its node by moving the image's texture window. The sheet is a grid
/// of <see cref="hCount"/> columns and <see cref="vCount"/> rows; a run plays the columns of row <see cref="dir"/>
/// (row 0 at the bottom) at <see cref="fps"/> frames a second, at most one frame per engine frame, the rest of
/// the time carried into the next. <see cref="times"/> counts the runs: n ≥ 1 plays n runs, 0 plays one,
/// negative plays for ever; when the runs are used up playing stops and <see cref="onComplete"/> is called.
/// </summary>
public class UIImageAnimation : Component, IFrameAnimation
{
    public Texture? m_Texture;
    public int m_HCount = 1;
    public int m_VCount = 1;
    public int m_FPS = 8;
    public int m_Direction;
    public int m_Loop = -1;
    public bool m_IsPlay = true;
    public float m_DeltaTime;
    public float m_HStep = 1f;
    public float m_VStep = 1f;
    public float m_FStep = 1f / 8;
    public int m_Index;
    public RawImage? m_Image;
    public Rect m_UVRect = new(0, 0, 1, 1);

    /// <summary>Called when the runs are used up.</summary>
    public Action? onComplete;

    /// <summary>The sprite sheet; writing it gives it to the raw image and sizes the node to one cell.</summary>
    public Texture? texture
    {
        get => m_Texture;
        set
        {
            m_Texture = value;
            RebuildTexture();
        }
    }

    /// <summary>Columns of the sheet (frames a row); less than 1 counts as 1.</summary>
    public int hCount
    {
        get => m_HCount;
        set
        {
            m_HCount = Math.Max(1, value);
            RebuildAll();
        }
    }

    /// <summary>Rows of the sheet; less than 1 counts as 1.</summary>
    public int vCount
    {
        get => m_VCount;
        set
        {
            m_VCount = Math.Max(1, value);
            RebuildAll();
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

    /// <summary>The row played, counted from the bottom of the sheet; writing it starts the row at frame 0.</summary>
    public int dir
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            RebuildRect();
        }
    }

    /// <summary>Runs left; negative plays for ever.</summary>
    public int times
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    /// <summary>Playing; writing true resumes from the frame shown.</summary>
    public bool isPlay
    {
        get => m_IsPlay;
        set => m_IsPlay = value;
    }

    /// <summary>Recomputes the cell size and the seconds a frame.</summary>
    public void RebuildData()
    {
        m_HStep = 1f / Math.Max(1, m_HCount);
        m_VStep = 1f / Math.Max(1, m_VCount);
        m_FStep = m_FPS > 0 ? 1f / m_FPS : float.PositiveInfinity;
    }

    /// <summary>Back to frame 0 of the current row, with no time gathered.</summary>
    public void RebuildRect()
    {
        FindImage();
        m_Index = 0;
        m_DeltaTime = 0f;
        m_UVRect = new Rect(m_HStep * m_Index, m_VStep * m_Direction, m_HStep, m_VStep);
        if (m_Image is not null) m_Image.UvRect = m_UVRect;
    }

    /// <summary>Gives the sheet to the raw image and, with a sheet, sizes the node to one cell and shows frame 0.</summary>
    public void RebuildTexture()
    {
        FindImage();
        if (m_Image is null) return;
        var tex = m_Texture is { IsDestroyed: false } t ? t : null;
        m_Image.Texture = tex;
        if (tex is null) return;
        if (m_Image.Transform is RectTransform rt)
            rt.SizeDelta = new Vector2(tex.Width / Math.Max(1, m_HCount), tex.Height / Math.Max(1, m_VCount));
        m_Index = 0;
        ShowFrame(0);
    }

    public void RebuildAll()
    {
        RebuildData();
        RebuildRect();
        RebuildTexture();
    }

    /// <summary>Plays from frame 0 (shown at once), keeping <see cref="times"/>.</summary>
    public void Play()
    {
        m_IsPlay = true;
        m_Index = 0;
        m_DeltaTime = 0f;
        if (HasSheet) ShowFrame(0);
    }

    /// <summary>Stops on the frame shown.</summary>
    public void Stop() => m_IsPlay = false;

    private bool HasSheet => m_Texture is { IsDestroyed: false };

    private void FindImage()
    {
        if (m_Image is not null && !m_Image.IsDestroyed) return;
        m_Image = GetComponent<RawImage>();
        if (m_Image is not null) m_UVRect = m_Image.UvRect;
    }

    private void ShowFrame(int i)
    {
        m_UVRect = new Rect(m_HStep * i, m_VStep * m_Direction, m_HStep, m_VStep);
        if (m_Image is not null && !m_Image.IsDestroyed) m_Image.UvRect = m_UVRect;
    }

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
        if (!HasSheet || m_FPS <= 0 || !m_IsPlay) return;
        m_DeltaTime += deltaTime;
        if (m_DeltaTime < m_FStep) return;
        m_DeltaTime -= m_FStep;
        m_Index++;
        if (m_Index < m_HCount)
        {
            ShowFrame(m_Index);
            return;
        }
        if (m_Loop >= 1) m_Loop--;
        if (m_Loop != 0)
        {
            m_Index = 0;
            ShowFrame(0);
            return;
        }
        m_IsPlay = false;
        onComplete?.Invoke();
    }

    protected override void OnCloned(Component source) => onComplete = null;

    protected override void OnDestroy() => onComplete = null;
}
