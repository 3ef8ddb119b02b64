/*
 * Gives template tests a member of each shape to set, copy or link, from plain fields and a
 * property to lists and node references.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Scenes;

/// <summary>A component with settings of every kind templates can carry.</summary>
public sealed class Linker : Component
{
    public int Count;
    public float Speed { get; set; }
    public string Title = "";
    public Vector3 Offset;
    public Color Tint = Color.white;
    public DayOfWeek Day;
    public List<int> Numbers = new();
    public Node? Target;
    public Linker? Peer;
    public List<Node> Targets = new();
    public bool AwakeSawTitle;

    /// <summary>
    /// Stays false if Title is still empty when Awake runs, which exposes settings applied too
    /// late.
    /// </summary>
    protected override void Awake() => AwakeSawTitle = Title.Length > 0;
}
