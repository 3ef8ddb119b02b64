using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.WorldSpace;

/// <summary>
/// Base of what the world pass draws (sprites, world particles): a sorting layer, an order inside it, and a depth
/// taken from the node's world z. See <see cref="WorldRenderer"/> for the drawing order. A renderer takes part
/// while it is enabled and its node active.
/// </summary>
public abstract class Renderer2D : Component
{
    private string _sortingLayerName = SortingLayers.DefaultName;

    /// <summary>The sorting layer by name; layers are drawn in the order of <see cref="WorldRenderer.SortingLayers"/>.
    /// A name that is not defined draws as "Default". Null or empty means "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
    }

    /// <summary>Order inside the sorting layer: a higher order is drawn later (in front).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Position of this renderer in the world pass's list (-1: not in it).</summary>
    internal int PassSlot = -1;

    /// <summary>When the renderer joined the pass: breaks ties between equal keys, earlier first.</summary>
    internal long PassSequence;

    /// <summary>Set by the pass before <see cref="WriteQuads"/>: changes whenever the camera matrix handed over
    /// may differ from the one of the last call, so a renderer may keep its quads while it and its node stay put.</summary>
    internal int CameraStamp;

    /// <summary>The sum of the transform versions of the node and its ancestors (see <see cref="Transform.Version"/>),
    /// or -1 when the chain holds a UI rectangle, whose matrix also follows its parent's size.</summary>
    private protected int WorldStamp()
    {
        int sum = 0;
        for (var n = Node; n is not null; n = n.Parent)
        {
            var t = n.Transform;
            if (t is UI.RectTransform) return -1;
            sum += t.Version;
        }
        return sum & int.MaxValue;
    }

    /// <summary>The texture drawn; null draws plain quads in the renderer's colour.</summary>
    public abstract Texture? DrawTexture { get; }

    /// <summary>Number of quads the renderer would write now.</summary>
    internal abstract int QuadCount { get; }

    /// <summary>Number of quads the renderer would write for the camera of <paramref name="worldToScreen"/>, whose
    /// viewport is the pixel box (x0, y0)-(x1, y1). A renderer with many quads (a tile map) counts only those in
    /// view and keeps that range for the <see cref="WriteQuads"/> that follows.</summary>
    internal virtual int QuadCountIn(in Matrix4x4 worldToScreen, float x0, float y0, float x1, float y1) => QuadCount;

    /// <summary>Writes the renderer's quads in window pixels through <paramref name="worldToScreen"/> into
    /// <paramref name="dst"/> (four vertices a quad, top-left, bottom-left, bottom-right, top-right as drawn);
    /// returns the number of quads written, which may be fewer than <see cref="QuadCount"/>, and the world z
    /// that the renderer sorts by.</summary>
    internal abstract int WriteQuads(in Matrix4x4 worldToScreen, Span<Vertex> dst, out float worldZ);

    private string? _layerName;
    private int _layerVersion = -1;
    private int _layerIndex;

    /// <summary>The place of the sorting layer in <paramref name="layers"/>, looked up again only after a change.</summary>
    internal int SortingLayerIndex(SortingLayers layers)
    {
        if (!ReferenceEquals(_layerName, _sortingLayerName) || _layerVersion != layers.Version)
        {
            _layerName = _sortingLayerName;
            _layerVersion = layers.Version;
            _layerIndex = layers.IndexOf(_sortingLayerName);
        }
        return _layerIndex;
    }

    /// <summary>A copy joins the world pass on its own when it goes live (the copied slot is the original's).</summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        PassSlot = -1;
    }

    protected override void OnEnable() => WorldRenderer.For(Node.World).Add(this);

    protected override void OnDisable() => WorldRenderer.For(Node.World).Remove(this);

    /// <summary>Writes one quad given by its four local corners (bottom-left, top-right) and texture window,
    /// so that it faces the viewer whatever mirrors the transforms hold.</summary>
    private protected static void WriteQuad(Span<Vertex> dst, in Matrix4x4 m, Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight, Color32 color)
    {
        var tl = new Vertex(Vector2.Transform(new Vector2(min.X, max.Y), m), uvTopLeft, color);
        var bl = new Vertex(Vector2.Transform(min, m), new Vector2(uvTopLeft.X, uvBottomRight.Y), color);
        var br = new Vertex(Vector2.Transform(new Vector2(max.X, min.Y), m), uvBottomRight, color);
        var tr = new Vertex(Vector2.Transform(max, m), new Vector2(uvBottomRight.X, uvTopLeft.Y), color);
        var e1 = bl.Position - tl.Position;
        var e2 = br.Position - tl.Position;
        // The renderer keeps only quads wound one way; a mirror (a negative scale) turns them, so turn them back.
        if (e1.X * e2.Y - e1.Y * e2.X > 0)
        {
            dst[0] = tl;
            dst[1] = tr;
            dst[2] = br;
            dst[3] = bl;
        }
        else
        {
            dst[0] = tl;
            dst[1] = bl;
            dst[2] = br;
            dst[3] = tr;
        }
    }
}
