namespace Kiln.Engine.UI;

/// <summary>Something that sets rectangle sizes during layout: horizontally first for the whole tree, then vertically.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
