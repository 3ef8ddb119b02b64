/*
 * Builds a sprite for UI tests and records the pointer and drag events that nodes receive. The
 * pointer handlers go through one private method that keeps the event data on the instance and
 * adds a line to a list shared by the whole test process, so the order of events across several
 * nodes can be compared. The drag recorder keeps a list per instance and stores bare event names.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Input;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.UI;

internal static class Fixtures
{
    /// <summary>A sprite over a whole new texture of the given size, with optional nine-slice borders.</summary>
    public static Sprite Sprite(int w, int h, Vector4 border = default, string name = "sprite")
    {
        var t = new Texture(w, h) { Name = name };
        return new Sprite(t, new RectInt(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border, name);
    }
}

/// <summary>Writes the pointer events it receives into a shared journal as "name:Event".</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Static, so entries outlast the node and the test that wrote them; a test that compares the
    /// whole list has to clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Stays null until the first event arrives; after that it is replaced by each later one.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    private void Log(string what, PointerEventData e)
    {
        Last = e;
        Journal.Add(Node.Name + ":" + what);
    }

    public void OnPointerDown(PointerEventData e) => Log("Down", e);
    public void OnPointerUp(PointerEventData e) => Log("Up", e);
    public void OnPointerClick(PointerEventData e) => Log("Click", e);
    public void OnPointerEnter(PointerEventData e) => Log("Enter", e);
    public void OnPointerExit(PointerEventData e) => Log("Exit", e);
}

/// <summary>Records drag events.</summary>
internal sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public readonly List<string> Events = new();

    public void OnBeginDrag(PointerEventData e) => Events.Add("Begin");
    public void OnDrag(PointerEventData e) => Events.Add("Drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("End");
    public void OnDrop(PointerEventData e) => Events.Add("Drop");
}
