namespace Kiln.Engine.UI;

/// <summary>
/// Base of mesh effects: it finds the graphic on its node and makes that graphic rebuild when the effect is
/// enabled, disabled or destroyed. Subclasses change the mesh in <see cref="ModifyMesh"/>.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    /// <summary>The graphic on the same node, or null.</summary>
    protected Graphic? Graphic => Node.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable() => Graphic?.SetVerticesDirty();

    protected override void OnDisable() => Graphic?.SetVerticesDirty();
}
