namespace Kiln.Engine.UI;

/// <summary>A component that can take its node out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
