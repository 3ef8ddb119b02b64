using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>Draws its node a fixed number of steps above the nearest canvas above it.</summary>
public class UISortingOrder : Component
{
    public int orderInParent = 1;

    protected override void Start() => Apply();

    /// <summary>The authoring-time reset does the same as starting.</summary>
    public void Reset() => Apply();

    private void Apply()
    {
        var parentCanvas = Node.Parent?.GetComponentInParent<Canvas>();
        var own = Node.GetComponent<Canvas>();
        if (own is not null && parentCanvas is not null)
        {
            own.OverrideSorting = true;
            own.SortingOrder = parentCanvas.SortingOrder + orderInParent;
            return;
        }
        if (parentCanvas is null) return;
        foreach (var r in Node.GetComponentsInChildren<ISortingOrderTarget>(includeInactive: true))
            r.SortingOrder = parentCanvas.SortingOrder + orderInParent;
    }
}
