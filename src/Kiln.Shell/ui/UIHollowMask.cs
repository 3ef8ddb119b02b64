using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.UI;

/// <summary>
/// A tutorial spotlight on a full-screen image: the screen is darkened except for a rectangular hole that
/// shrinks from the whole screen onto its target in <see cref="ANIM_TIME"/> seconds (<see cref="Play"/>).
/// The hole is cut by the material "Shaders/MaskHollow.mat" (shader "UI/MaskHollow"). Positions are UI
/// units with (0, 0) at the screen centre. The component is enabled only while the hole moves.
/// </summary>
public class UIHollowMask : Component
{
    public const float ANIM_TIME = 0.15f;
    public const string MATERIAL = "Shaders/MaskHollow.mat";

    public bool mIsStart;
    public Image? mImage;
    public Vector2 mSceneSize;
    /// <summary>The target hole: centre x, y relative to the screen centre, width, height.</summary>
    public Vector4 mRect;
    public float mTime;
    /// <summary>Rates of x, y and of the width and height reductions, per second.</summary>
    public Vector4 mSpeed;

    protected override void Start() => StartMask();

    private void StartMask()
    {
        if (mIsStart) return;
        mIsStart = true;
        mImage = Node.GetComponent<Image>();
        mSceneSize = AppFacade.Instance.FindManager<IUIScreenSize>()?.ScreenSize ?? Vector2.Zero;
        if (mSceneSize.X <= 0 || mSceneSize.Y <= 0)
            mSceneSize = (Node.Transform as RectTransform)?.Rect.Size ?? new Vector2(720, 1280);
        var source = AppFacade.Instance.GetManager<AssetManager>()?.LoadMaterial(MATERIAL);
        if (source is null) Util.LogWarning($"UIHollowMask '{Node.Name}': {MATERIAL} could not be loaded; the hole is cut by the built-in shader.");
        var material = new Material(source?.Shader ?? MaterialMeshEffects.MaskHollow, "MaskHollow (copy)");
        if (source is not null)
        {
            foreach (var (k, v) in source.Floats) material.SetFloat(k, v);
            foreach (var (k, v) in source.Colors) material.SetColor(k, v);
        }
        if (mImage is not null) mImage.Material = material;
        Enabled = false;
    }

    /// <summary>Sets the hole at once. A <paramref name="pivot"/> of 1 or -1 measures y from the top or
    /// bottom edge of the screen instead of its centre.</summary>
    public void Set(float x, float y, float w, float h, int pivot)
    {
        StartMask();
        if (pivot != 0) y += mSceneSize.Y * pivot * 0.5f;
        mRect = new Vector4(x, y, w, h);
        SetHole(x, y, w, h);
    }

    /// <summary>Sets the hole on a rectangle: its position in the mask's parent and its size.</summary>
    public void Set(RectTransform rect, int pivot)
    {
        ArgumentNullException.ThrowIfNull(rect);
        StartMask();
        var parent = Node.Parent?.Transform;
        var p = parent is null ? rect.Position : parent.InverseTransformPoint(rect.Position);
        Set(p.X, p.Y, rect.SizeDelta.X, rect.SizeDelta.Y, pivot);
    }

    /// <summary>Shrinks the hole from the whole screen onto the stored target; nothing for a target of zero size.</summary>
    public void Play()
    {
        StartMask();
        if (mRect.Z == 0 || mRect.W == 0)
        {
            Enabled = false;
            return;
        }
        float w = mSceneSize.X, h = mSceneSize.Y;
        SetHole(0, 0, w, h);
        mSpeed = new Vector4(mRect.X / ANIM_TIME, mRect.Y / ANIM_TIME, (w - mRect.Z) / ANIM_TIME, (h - mRect.W) / ANIM_TIME);
        mTime = 0;
        Enabled = true;
    }

    protected override void Update()
    {
        mTime += Time.DeltaTime;
        if (mTime >= ANIM_TIME)
        {
            mTime = ANIM_TIME;
            Enabled = false;
        }
        float t = mTime;
        SetHole(mSpeed.X * t, mSpeed.Y * t, mSceneSize.X - t * mSpeed.Z, mSceneSize.Y - t * mSpeed.W);
    }

    /// <summary>The material's four floats for a hole centred (x, y) from the screen centre, w by h units.</summary>
    private void SetHole(float x, float y, float w, float h)
    {
        if (mImage?.Material is not { } m || mSceneSize.X <= 0 || mSceneSize.Y <= 0) return;
        float sw = mSceneSize.X, sh = mSceneSize.Y;
        m.SetFloat("_centerX", (sw / 2 + x) / sw);
        m.SetFloat("_centerY", (sh / 2 + y) / sh);
        m.SetFloat("_sizeX", w / 2 / sw);
        m.SetFloat("_sizeY", h / 2 / sh);
        mImage.SetVerticesDirty();
    }

    protected override void OnDestroy()
    {
        if (mImage?.Material is { } m && m.Name == "MaskHollow (copy)") EngineObject.Destroy(m);
    }
}
