namespace Kiln.Engine.UI;

/// <summary>
/// Something that tells layout groups and size fitters how big it would like to be. A negative size means "no
/// opinion". The calculate methods run before the sizes are read, children before parents, horizontal first.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>When several components of a node give a size, the highest priority wins.</summary>
    int LayoutPriority { get; }
}
