using System.Numerics;
using Kiln.Engine.Core;

namespace Kiln.Engine.Input;

/// <summary>One thing under the pointer: the node hit, the raycaster that found it and where it lies in the drawing order.</summary>
public record struct RaycastResult
{
    /// <summary>The node that was hit; null for an empty result.</summary>
    public Node? Node { get; init; }

    /// <summary>The raycaster that reported the hit.</summary>
    public BaseRaycaster? Module { get; init; }

    /// <summary>Distance from the camera (0 for overlay canvases).</summary>
    public float Distance { get; init; }

    /// <summary>Order in which the raycaster reported it.</summary>
    public int Index { get; init; }

    /// <summary>Position in the drawing order over all canvases: a higher depth was drawn later, on top.</summary>
    public int Depth { get; init; }

    /// <summary>Sorting order of the canvas the hit belongs to.</summary>
    public int SortingOrder { get; init; }

    /// <summary>The window pixel that was tested (origin top-left).</summary>
    public Vector2 ScreenPosition { get; init; }

    /// <summary>The hit point in world space.</summary>
    public Vector3 WorldPosition { get; init; }

    /// <summary>True when something was hit.</summary>
    public readonly bool IsValid => Node is not null && Module is not null;
}
