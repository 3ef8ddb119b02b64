using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// What a graphic last built: its mesh as quads in local units, the same quads in window pixels, and the
/// version numbers that tell whether either is stale. Held in a read-only field so that node copies start clean.
/// </summary>
internal sealed class GraphicCache
{
    // Mesh, in local units: four vertices per quad in the order the mesh gave them.
    public UIVertex[] Local = Array.Empty<UIVertex>();
    public int QuadCount;
    public Texture? Texture;
    public Rect MeshRect;
    public bool MeshDirty = true;
    public int MeshVersion;

    // Screen copy: four vertices per visible quad in the renderer's order, with the tint applied.
    public Vertex[] Screen = Array.Empty<Vertex>();
    public int ScreenMeshVersion = -1;
    public int ScreenMatrixVersion = -1;
    public int ScreenCanvasVersion = -1;
    public int ScreenTintVersion = -1;
    public Canvas? ScreenCanvas;
    public Vector2 BoundsMin, BoundsMax;
    public int ScreenQuadCount;
    public Vector2 C0, C1, C2, C3; // rectangle corners in pixels: bottom-left, top-left, top-right, bottom-right

    // Tint from control transitions, faded over time.
    public Color Tint = Color.white;
    public Color FadeFrom, FadeTo;
    public double FadeStart;
    public float FadeDuration;
    public bool Fading;
    public bool FadeUnscaled;
    public int TintVersion;

    // Where it was drawn last.
    public int LocalDepth = -1;
    public Canvas? DrawnBy;

    // Where its quads sit in the drawing canvas's vertices, when they went there whole (none culled): a change that
    // keeps the texture, the quad count and the whole mesh inside the same view is copied over them in place.
    // A graphic culled whole (no quad in the view) stays out of the list as long as it stays out of that view.
    public const int NotPatchable = -1;
    public const int CulledWhole = -2;
    public int DrawStart = NotPatchable;
    public int DrawCount;
    public int DrawBuild;
    public Vector4 DrawView; // x0, y0, x1, y1 in pixels
    public bool DrawClipped; // under a mask: the renderer's clip hides what leaves the view
    public int PatchMark;

    /// <summary>True when the pixel lies inside the graphic's rectangle as last placed on screen.</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        float d0 = Cross(C1 - C0, p - C0), d1 = Cross(C2 - C1, p - C1), d2 = Cross(C3 - C2, p - C2), d3 = Cross(C0 - C3, p - C3);
        bool neg = d0 < 0 || d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d0 > 0 || d1 > 0 || d2 > 0 || d3 > 0;
        if (neg && pos) return false;
        // A degenerate rectangle (zero width or height) holds no point.
        return neg || pos;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
