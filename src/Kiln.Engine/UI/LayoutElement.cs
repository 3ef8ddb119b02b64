/*
 * Stores size figures for LayoutUtility to read and a flag that makes LayoutGroup skip the node,
 * marking the layout for a rebuild on each set, enable or disable.
 */
namespace Kiln.Engine.UI;

/// <summary>Overrides the layout sizes of its node (a negative value leaves a figure to the other components), or
/// takes the node out of its parent's layout group.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// LayoutUtility skips negative figures, so -1 means unset, while 0 is a real value that can
    /// win.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Outranks a LayoutGroup's default 0 on the same node: MinWidth 50 here beats the group's 80.
    /// </summary>
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; SetDirty(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; SetDirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; SetDirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; SetDirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; SetDirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; SetDirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; SetDirty(); } }
    public int LayoutPriority { get => _layoutPriority; set { _layoutPriority = value; SetDirty(); } }

    /// <summary>
    /// Nothing to compute, as the figures are stored.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    private void SetDirty()
    {
        // In these states a setter only stores its value.
        if (Node is null || State == Core.ComponentState.Attached) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable() => SetDirty();

    /// <summary>
    /// Disabled elements are skipped when sizes are read, so the result may change.
    /// </summary>
    protected override void OnDisable() => SetDirty();
}
