using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Shell.UI;

/// <summary>Colours a text (or another graphic) with a vertical two-colour gradient: the top vertices of
/// every quad take <see cref="topColor"/>, the bottom ones <see cref="bottomColor"/>, alpha included.</summary>
public class UIGradientText : BaseMeshEffect
{
    public Color32 topColor = Color32.White;
    public Color32 bottomColor = new(0, 0, 0, 255);
    public List<UIVertex> mVertexList = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        var list = mVertexList;
        vh.GetUIVertexStream(list);
        for (int q = 0; q + 5 < list.Count; q += 6)
        {
            Paint(list, q, topColor, 0, 1, 5);
            Paint(list, q, bottomColor, 2, 3, 4);
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(list);
    }

    private static void Paint(List<UIVertex> list, int q, Color32 c, int a, int b, int d)
    {
        foreach (int k in (ReadOnlySpan<int>)[a, b, d])
        {
            var v = list[q + k];
            v.Color = c;
            list[q + k] = v;
        }
    }
}
