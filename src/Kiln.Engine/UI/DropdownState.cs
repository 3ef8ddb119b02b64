using Kiln.Engine.Core;

namespace Kiln.Engine.UI;

/// <summary>The open list of a dropdown, in a read-only field so that copies of a node start closed.</summary>
internal sealed class DropdownState
{
    public bool ValidTemplate;
    public Node? List;
    public Node? Blocker;
    public readonly List<DropdownItem> Items = new();
}
