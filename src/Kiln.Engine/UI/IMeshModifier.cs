namespace Kiln.Engine.UI;

/// <summary>
/// A component on a graphic's node that changes the graphic's mesh after the graphic built it and before it is
/// drawn (a gradient, letter spacing, a shadow). It runs on every rebuild of the graphic while it is live; call
/// <see cref="Graphic.SetVerticesDirty"/> when its own settings change.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
