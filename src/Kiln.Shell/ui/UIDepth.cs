using Kiln.Engine.Core;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>Puts its node at a fixed draw order: its own canvas with an overriding sorting order (UI), or the
/// sorting order of the renderers below it.</summary>
public class UIDepth : Component
{
    public int order = 2;
    public bool isUI = true;

    protected override void Start() => Apply();

    protected override void OnEnable()
    {
        if (State >= ComponentState.Started) Apply();
    }

    private void Apply()
    {
        if (isUI)
        {
            var canvas = Node.GetOrAddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            Node.GetOrAddComponent<GraphicRaycaster>();
        }
        else
        {
            foreach (var r in Node.GetComponentsInChildren<ISortingOrderTarget>(includeInactive: true)) r.SortingOrder = order;
        }
    }
}
