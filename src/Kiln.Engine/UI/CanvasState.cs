using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>Run-time bookkeeping of a canvas: its drawing list, the raycast list built with it, and the figures
/// that tell whether they are stale.</summary>
internal sealed class CanvasState
{
    public bool Dirty = true;
    public int RenderOrder = -1;
    public float LastScale = float.NaN;
    public Matrix4x4 ScreenMatrix;
    public int ScreenMatrixVersion;
    public int ScreenW, ScreenH;
    public Vertex[] Vertices = new Vertex[256];
    public int VertexCount;
    public readonly List<UIBatch> Batches = new();
    public readonly List<RaycastEntry> Raycast = new();
    public int GraphicCount;
    public int DrawBase;
    public int[] TreePath = Array.Empty<int>();

    // Changes since the last build that may be patched into the drawing list in place (see UISystem.Patching.cs).
    public int BuildVersion;
    public readonly List<Graphic> Changed = new();
    public readonly List<RectTransform> Moved = new();
}
