using Kiln.Engine.Core;

namespace Kiln.Engine.UI;

/// <summary>
/// Base of the UI components: besides the usual component callbacks it hears when the size of its node's
/// rectangle changes and when its node moved to another parent. Main thread only.
/// </summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The node's UI rectangle. A UI component makes sure its node has one when it awakes.</summary>
    public RectTransform RectTransform => Node.Transform as RectTransform ?? EnsureRectTransform();

    /// <summary>True while the component is enabled and its node active.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>Called after the width or height of the node's rectangle changed.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Called after the node (or one of its ancestors) moved to another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>Called after a child was added, removed, activated, deactivated or reordered.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    protected override void Awake() => EnsureRectTransform();

    private RectTransform EnsureRectTransform()
    {
        if (Node.Transform is RectTransform rt) return rt;
        return (RectTransform)Node.AddComponent(typeof(RectTransform));
    }
}
