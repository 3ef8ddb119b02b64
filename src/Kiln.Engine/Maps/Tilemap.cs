using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.Services;
using Kiln.Engine.WorldSpace;

namespace Kiln.Engine.Maps;

/// <summary>
/// One layer of a tile map on a node: cell (x, y) covers local x in [x, x+1) and y in [y, y+1) times the
/// map's tile size. The world pass draws the cells that the camera sees (the visible cell range only),
/// all in one batch since the tiles of a map share one sheet image. Scripts and the scene controller
/// read its cells (<see cref="CellBounds"/>, <see cref="HasTile"/>).
/// </summary>
public sealed class Tilemap : Renderer2D
{
    private static readonly ConditionalWeakTable<TextAsset, TileMapData> Parsed = new();

    private TextAsset? _map;
    private string _layer = "";
    private TileMapData? _data;
    private TileLayerData? _cells;
    private Sprite?[]? _sprites;
    private Vector2[]? _uv;

    /// <summary>The ".tilemap" text asset.</summary>
    public TextAsset? Map
    {
        get => _map;
        set
        {
            _map = value;
            Load();
        }
    }

    /// <summary>Name of the map's layer this node shows (empty: the first layer).</summary>
    public string Layer
    {
        get => _layer;
        set
        {
            _layer = value ?? "";
            Load();
        }
    }

    /// <summary>Multiplies every tile's colour.</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>The parsed map, or null when none is set or it could not be read (logged).</summary>
    public TileMapData? Data => _data;

    /// <summary>The map's cells: x, y of the first cell, width and height in cells (y grows upwards).</summary>
    public RectInt CellBounds => _data is null ? default : new RectInt(_data.OriginX, _data.OriginY, _data.Width, _data.Height);

    /// <summary>True when the layer has a tile at cell (x, y).</summary>
    public bool HasTile(int x, int y) => TileAt(x, y) != 0;

    /// <summary>The sprite name of the tile at cell (x, y), or null for an empty cell or one outside the map.</summary>
    public string? GetTile(int x, int y)
    {
        int t = TileAt(x, y);
        return t == 0 ? null : _data!.Tiles[t - 1];
    }

    /// <summary>Tile number at a cell (0: empty or outside).</summary>
    public int TileAt(int x, int y)
    {
        if (_data is null || _cells is null) return 0;
        int cx = x - _data.OriginX, cy = y - _data.OriginY;
        if ((uint)cx >= (uint)_data.Width || (uint)cy >= (uint)_data.Height) return 0;
        return _cells.Cells[cy * _data.Width + cx];
    }

    /// <summary>Reads a map from its text (as the builder checked it) and shows <paramref name="layer"/>.</summary>
    public void SetData(TileMapData data, string layer)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _layer = layer ?? "";
        Select();
    }

    /// <summary>Gives the tiles their sprites (index = tile number - 1), instead of looking them up by name in the sheet.</summary>
    public void SetSprites(IReadOnlyList<Sprite?> sprites)
    {
        _sprites = new Sprite?[sprites.Count + 1];
        for (int i = 0; i < sprites.Count; i++) _sprites[i + 1] = sprites[i];
        _uv = null;
    }

    private void Load()
    {
        _data = null;
        _cells = null;
        _sprites = null;
        _uv = null;
        if (_map is null || EngineObject.IsNull(_map)) return;
        try
        {
            _data = Parsed.GetValue(_map, static m => TileMapData.Parse(m.Text, m.Name + ".tilemap"));
        }
        catch (InvalidDataException ex)
        {
            EngineLog.Error($"Tile map on '{Node?.Name}' cannot be read: {ex.Message}");
            return;
        }
        Select();
    }

    private void Select()
    {
        _cells = _layer.Length == 0 ? (_data!.Layers.Count > 0 ? _data.Layers[0] : null) : _data!.FindLayer(_layer);
        if (_cells is null) EngineLog.Error($"Tile map on '{Node?.Name}' has no layer \"{_layer}\".");
        _uv = null;
    }

    // ---- drawing -------------------------------------------------------------------------------

    private int _vx0, _vy0, _vx1 = -1, _vy1 = -1;

    /// <summary>The sheet texture of the tiles, once their sprites are known; null when there is nothing to draw.</summary>
    public override Texture? DrawTexture
    {
        get
        {
            EnsureSprites();
            if (_sprites is null) return null;
            foreach (var s in _sprites)
                if (s is not null && !s.IsDestroyed) return s.Texture;
            return null;
        }
    }

    internal override int QuadCount => _data is null || _cells is null ? 0 : _data.Width * _data.Height;

    internal override int QuadCountIn(in Matrix4x4 worldToScreen, float x0, float y0, float x1, float y1)
    {
        _vx1 = _vy1 = -1;
        if (_data is null || _cells is null) return 0;
        var toScreen = Transform.LocalToWorldMatrix * worldToScreen;
        if (!Matrix4x4.Invert(toScreen, out var toLocal)) return 0;
        var a = Vector2.Transform(new Vector2(x0, y0), toLocal);
        var b = Vector2.Transform(new Vector2(x1, y1), toLocal);
        var c = Vector2.Transform(new Vector2(x0, y1), toLocal);
        var d = Vector2.Transform(new Vector2(x1, y0), toLocal);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        (_vx0, _vy0, _vx1, _vy1) = CellRange(min, max);
        return _vx1 < _vx0 || _vy1 < _vy0 ? 0 : (_vx1 - _vx0 + 1) * (_vy1 - _vy0 + 1);
    }

    internal override int WriteQuads(in Matrix4x4 worldToScreen, Span<Vertex> dst, out float worldZ)
    {
        var world = Transform.LocalToWorldMatrix;
        worldZ = world.M43;
        if (_vx1 < _vx0 || _vy1 < _vy0) return 0;
        return Write(world * worldToScreen, _vx0, _vy0, _vx1, _vy1, dst);
    }

    /// <summary>Cells of the map (0-based columns and rows) that a local-space box touches, clamped to the map.</summary>
    private (int X0, int Y0, int X1, int Y1) CellRange(Vector2 min, Vector2 max)
    {
        var data = _data!;
        float ts = data.TileSize;
        int x0 = (int)Math.Max(0, MathF.Floor(min.X / ts) - data.OriginX);
        int y0 = (int)Math.Max(0, MathF.Floor(min.Y / ts) - data.OriginY);
        int x1 = (int)Math.Min(data.Width - 1, MathF.Floor(max.X / ts) - data.OriginX);
        int y1 = (int)Math.Min(data.Height - 1, MathF.Floor(max.Y / ts) - data.OriginY);
        return (x0, y0, x1, y1);
    }

    private void EnsureSprites()
    {
        if (_data is null || _uv is not null) return;
        if (_sprites is null)
        {
            _sprites = new Sprite?[_data.Tiles.Count + 1];
            var resolver = World.Current.AssetResolver;
            for (int i = 0; i < _data.Tiles.Count; i++)
                _sprites[i + 1] = resolver?.ResolveAsset(_data.Sheet, typeof(Sprite), _data.Tiles[i]) as Sprite;
        }
        // Four texture coordinates per tile number: top-left, bottom-left, bottom-right, top-right.
        _uv = new Vector2[_sprites.Length * 4];
        for (int i = 1; i < _sprites.Length; i++)
        {
            if (_sprites[i] is not { } s) continue;
            var (tl, br) = s.UV;
            // A quarter texel in from each edge: neighbouring tiles of the sheet never bleed into a cell's border.
            var inset = new Vector2(0.25f / s.Texture.Width, 0.25f / s.Texture.Height);
            tl += inset;
            br -= inset;
            _uv[i * 4] = tl;
            _uv[i * 4 + 1] = new Vector2(tl.X, br.Y);
            _uv[i * 4 + 2] = br;
            _uv[i * 4 + 3] = new Vector2(br.X, tl.Y);
        }
    }

    /// <summary>
    /// Adds the quads of the non-empty cells that lie in the local-space rectangle
    /// [<paramref name="viewMin"/>, <paramref name="viewMax"/>] to <paramref name="buffer"/> (grown as
    /// needed), four vertices each in the renderer's order, placed by <paramref name="localToScreen"/>.
    /// Returns the number of quads added. Only the visible cell range is visited.
    /// </summary>
    public int AppendQuads(Matrix4x4 localToScreen, Vector2 viewMin, Vector2 viewMax, ref Vertex[] buffer, ref int count)
    {
        EnsureSprites();
        if (_data is null || _cells is null || _uv is null) return 0;
        var (x0, y0, x1, y1) = CellRange(viewMin, viewMax);
        if (x1 < x0 || y1 < y0) return 0;
        int needed = count + (x1 - x0 + 1) * (y1 - y0 + 1) * 4;
        if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
        int added = Write(localToScreen, x0, y0, x1, y1, buffer.AsSpan(count));
        count += added * 4;
        return added;
    }

    private int Write(in Matrix4x4 localToScreen, int x0, int y0, int x1, int y1, Span<Vertex> dst)
    {
        EnsureSprites();
        if (_data is null || _cells is null || _uv is null) return 0;
        float ts = _data.TileSize;
        // The map is flat: a cell's corners are the origin plus whole steps along x and y.
        var origin = Vector2.Transform(new Vector2(_data.OriginX * ts, _data.OriginY * ts), localToScreen);
        var ex = Vector2.TransformNormal(new Vector2(ts, 0), localToScreen);
        var ey = Vector2.TransformNormal(new Vector2(0, ts), localToScreen);
        // Keep the winding the renderer draws whatever mirror the transforms hold (see Renderer2D.WriteQuad).
        bool turn = ey.X * (ex.Y - ey.Y) - ey.Y * (ex.X - ey.X) < 0;
        var color = Color.ToColor32();
        var cells = _cells.Cells;
        var uv = _uv;
        var sprites = _sprites!;
        int w = _data.Width, added = 0, n = 0;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * w;
            var rowBase = origin + ey * y;
            for (int x = x0; x <= x1; x++)
            {
                int t = cells[row + x];
                if (t == 0 || sprites[t] is null) continue;
                var bl = rowBase + ex * x;
                int u = t * 4;
                var vtl = new Vertex(bl + ey, uv[u], color);
                var vbl = new Vertex(bl, uv[u + 1], color);
                var vbr = new Vertex(bl + ex, uv[u + 2], color);
                var vtr = new Vertex(bl + ex + ey, uv[u + 3], color);
                dst[n++] = vtl;
                dst[n++] = turn ? vtr : vbl;
                dst[n++] = vbr;
                dst[n++] = turn ? vbl : vtr;
                added++;
            }
        }
        return added;
    }
}
