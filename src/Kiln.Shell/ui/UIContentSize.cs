using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.Resources;

namespace Kiln.Shell.UI;

/// <summary>Sizes a target rectangle to the sum of the sizes of a list of child rectangles.</summary>
public class UIContentSize : Component
{
    public RectTransform? startRect;
    public RectTransform? targetRect;
    public List<RectTransform> childRect = new();
    public float heigthOffset;
    public float widthOffset;
    public bool elideWidth;
    public float firstHight;
    public bool elideFirst;

    protected override void Start()
    {
        if (targetRect is null) Util.LogError("Parent Is Null");
        startRect = targetRect;
    }

    public void AddRect(RectTransform rect) => childRect.Add(rect);

    /// <summary>Sum of the heights of the active rectangles plus the offset, at least <see cref="firstHight"/>
    /// when <see cref="elideFirst"/> is set.</summary>
    public float Height
    {
        get
        {
            float h = heigthOffset;
            foreach (var r in childRect)
                if (!EngineObject.IsNull(r) && r.Node.ActiveInHierarchy) h += r.SizeDelta.Y;
            if (elideFirst && firstHight > h) h = firstHight;
            return h;
        }
    }

    public float Width
    {
        get
        {
            float w = widthOffset;
            foreach (var r in childRect)
                if (!EngineObject.IsNull(r) && r.Node.ActiveInHierarchy) w += r.SizeDelta.X;
            return w;
        }
    }

    public void Caculate()
    {
        if (targetRect is null) return;
        float h = Height;
        if (elideWidth) targetRect.SizeDelta = new Vector2(Width, 0);
        targetRect.SizeDelta = new Vector2(targetRect.SizeDelta.X, h);
    }

    public void Resetting()
    {
        targetRect = startRect;
        heigthOffset = 0;
        widthOffset = 0;
    }
}
