using Kiln.Engine.Core;

namespace Kiln.Engine.UI;

/// <summary>
/// Runs layout for the trees whose layout changed. A change marks the top-most node of the chain of layout groups
/// above it (or the node itself when it has a layout controller such as a size fitter); before each frame is
/// drawn every marked root is laid out: sizes are gathered children first and set parents first, horizontally
/// for the whole tree, then vertically.
/// </summary>
public static class LayoutRebuilder
{
    [ThreadStatic] private static bool _rebuilding;

    /// <summary>True while a layout pass runs: size changes it causes do not mark layouts again.</summary>
    public static bool IsRebuilding => _rebuilding;

    /// <summary>Asks for the layout that <paramref name="rect"/> takes part in to run before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (_rebuilding || rect.Node is null || !World.HasCurrent) return;
        var root = rect;
        while (root.Node.Parent?.Transform is RectTransform parent && HasLayoutGroup(parent.Node)) root = parent;
        if (root == rect && !HasController(rect.Node)) return;
        var pending = UISystem.Current.PendingLayouts;
        if (!pending.Contains(root)) pending.Add(root);
    }

    /// <summary>Lays out the tree of <paramref name="rect"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect);
    }

    internal static void RunPending()
    {
        var pending = UISystem.Current.PendingLayouts;
        for (int round = 0; round < 4 && pending.Count > 0; round++)
        {
            var roots = pending.ToArray();
            pending.Clear();
            Array.Sort(roots, static (a, b) => Depth(a.Node).CompareTo(Depth(b.Node)));
            foreach (var r in roots)
                if (!r.IsDestroyed && r.Node.ActiveInHierarchy) Rebuild(r);
        }
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static void Rebuild(RectTransform root)
    {
        bool was = _rebuilding;
        _rebuilding = true;
        try
        {
            Calculate(root.Node, horizontal: true);
            Control(root.Node, horizontal: true);
            Calculate(root.Node, horizontal: false);
            Control(root.Node, horizontal: false);
        }
        finally
        {
            _rebuilding = was;
        }
    }

    private static void Calculate(Node node, bool horizontal)
    {
        if (!node.ActiveInHierarchy || node.Transform is not RectTransform) return;
        if (HasLayoutGroup(node))
        {
            var children = node.Children;
            for (int i = 0; i < children.Count; i++) Calculate(children[i], horizontal);
        }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(Node node, bool horizontal)
    {
        if (!node.ActiveInHierarchy || node.Transform is not RectTransform) return;
        var comps = node.Components;
        bool any = false;
        // Self controllers (size fitters) first, so that a group lays its children out in its final size.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || !comps[i].IsActiveAndEnabled) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                if (horizontal) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
        }
        if (!any) return;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Control(children[i], horizontal);
    }

    internal static bool HasLayoutGroup(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool HasController(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }
}
