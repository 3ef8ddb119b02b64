using Kiln.Engine.Cameras;
using Kiln.Engine.Core;

namespace Kiln.Engine.Input;

/// <summary>
/// Something the event system asks what lies under the pointer. Live raycasters of the world are asked every
/// frame; the hits of all of them are sorted by <see cref="RaycastResult.Depth"/>, top-most first.
/// </summary>
public abstract class BaseRaycaster : Component
{
    /// <summary>Adds every hit at <paramref name="eventData"/>'s position to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    /// <summary>The camera the pointer meets this raycaster's objects through; null for screen-space overlay.</summary>
    public abstract Camera? EventCamera { get; }

    protected override void OnEnable() => EventSystemRegistry.Of(World.Current).AddRaycaster(this);

    protected override void OnDisable() => EventSystemRegistry.Of(World.Current).RemoveRaycaster(this);
}
