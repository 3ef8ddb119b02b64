using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// The mesh a graphic builds before it is drawn: vertices and triangles (three indices each). Graphics fill it in
/// <see cref="Graphic.OnPopulateMesh"/>, mesh effects change it in <see cref="IMeshModifier.ModifyMesh"/>.
/// A quad is four vertices with the triangles (0, 1, 2) and (2, 3, 0); images add their corners bottom-left,
/// top-left, top-right, bottom-right, text adds top-left, top-right, bottom-right, bottom-left. The triangle
/// stream (<see cref="GetUIVertexStream"/>) has three vertices per triangle, six per quad.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    /// <summary>Adds a triangle of three vertex indices; an index outside the vertices is an error.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers past the {n} vertices of the mesh.");
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices and the two triangles of a quad.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException($"A quad has 4 vertices, got {quad.Length}.", nameof(quad));
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(quad[i]);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
        _indices.Add(start + 2);
        _indices.Add(start + 3);
        _indices.Add(start);
    }

    /// <summary>Adds vertices with their triangle indices (relative to the added vertices).</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 3 != 0) throw new ArgumentException($"Triangle indices come in threes, got {indices.Count}.", nameof(indices));
        int start = _vertices.Count;
        _vertices.AddRange(vertices);
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Count) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} refers past the {vertices.Count} vertices given.");
            _indices.Add(start + i);
        }
    }

    /// <summary>Adds a triangle stream: every three vertices make a triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Count % 3 != 0) throw new ArgumentException($"A triangle stream has three vertices per triangle, got {stream.Count}.", nameof(stream));
        int start = _vertices.Count;
        _vertices.AddRange(stream);
        for (int i = 0; i < stream.Count; i++) _indices.Add(start + i);
    }

    /// <summary>Fills <paramref name="stream"/> with three vertices per triangle, in triangle order.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        foreach (var i in _indices) stream.Add(_vertices[i]);
    }

    /// <summary>Reads vertex <paramref name="i"/>.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[i];

    /// <summary>Replaces vertex <paramref name="i"/>.</summary>
    public void SetUIVertex(UIVertex vertex, int i) => _vertices[i] = vertex;
}
