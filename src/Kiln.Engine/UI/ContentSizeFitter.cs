namespace Kiln.Engine.UI;

/// <summary>Sizes its own node to the minimum or preferred size its other components (a text, a layout group)
/// report, along each axis chosen; the anchors are kept.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    private FitMode _horizontalFit, _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set { if (_horizontalFit == value) return; _horizontalFit = value; SetDirty(); }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set { if (_verticalFit == value) return; _verticalFit = value; SetDirty(); }
    }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransformAxis)axis, size);
    }

    private void SetDirty()
    {
        if (Node is null || State == Core.ComponentState.Attached) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
}
