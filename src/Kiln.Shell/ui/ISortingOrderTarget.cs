namespace Kiln.Shell.UI;

/// <summary>A renderer whose draw order the draw-order components can set.</summary>
public interface ISortingOrderTarget
{
    int SortingOrder { get; set; }
}
