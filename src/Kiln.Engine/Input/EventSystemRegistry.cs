using Kiln.Engine.Core;

namespace Kiln.Engine.Input;

/// <summary>
/// The event system and the raycasters of one world, kept in the world's services: raycasters register here while
/// they are enabled, and the event system asks all of them what lies under the pointer. Whatever draws the
/// raycasters' targets (the UI) says after each frame whether they may have changed, so that a resting pointer
/// over a still screen need not be raycast again. Main thread only.
/// </summary>
internal sealed class EventSystemRegistry
{
    private readonly List<BaseRaycaster> _raycasters = new();

    /// <summary>The world's live event system, or null.</summary>
    public EventSystem? EventSystem { get; set; }

    /// <summary>True when the last frame rebuilt or changed anything a raycaster can hit.</summary>
    public bool TargetsChangedLastFrame { get; set; }

    /// <summary>The registry of <paramref name="world"/>.</summary>
    public static EventSystemRegistry Of(World world) => world.GetService<EventSystemRegistry>();

    public void AddRaycaster(BaseRaycaster r)
    {
        if (!_raycasters.Contains(r)) _raycasters.Add(r);
    }

    public void RemoveRaycaster(BaseRaycaster r) => _raycasters.Remove(r);

    /// <summary>Raycasts every live raycaster of the world and sorts the hits top-most first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        for (int i = 0; i < _raycasters.Count; i++)
        {
            var r = _raycasters[i];
            if (r.IsActiveAndEnabled) r.Raycast(data, results);
        }
        results.Sort(static (a, b) =>
        {
            int d = b.Depth.CompareTo(a.Depth);
            if (d != 0) return d;
            d = a.Distance.CompareTo(b.Distance);
            return d != 0 ? d : a.Index.CompareTo(b.Index);
        });
    }
}
