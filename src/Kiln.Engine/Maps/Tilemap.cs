using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.Services;

namespace Kiln.Engine.Maps;

/// <summary>
/// One layer of a tile map on a node: cell (x, y) covers local x in [x, x+1) and y in [y, y+1) times the
/// map's tile size. The world pass draws the cells that the camera sees (the visible cell range only),
/// all in one batch since the tiles of a map share one sheet image. Scripts and the scene controller
/// read its cells (<see cref="CellBounds"/>, <see cref="HasTile"/>).
/// </summary>
public sealed class Tilemap : Component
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

    /// <summary>Drawing order among world drawables of the same sorting layer (lower first).</summary>
    public int SortingOrder { get; set; }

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

    /// <summary>The sheet texture of the tiles, once their sprites are known; null when there is nothing to draw.</summary>
    public Texture? Texture
    {
        get
        {
            EnsureSprites();
            if (_sprites is null) return null;
            foreach (var s in _sprites)
                if (s is not null) return s.Texture;
            return null;
        }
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
        float ts = _data.TileSize;
        int x0 = Math.Max(0, (int)MathF.Floor(viewMin.X / ts) - _data.OriginX);
        int y0 = Math.Max(0, (int)MathF.Floor(viewMin.Y / ts) - _data.OriginY);
        int x1 = Math.Min(_data.Width - 1, (int)MathF.Floor(viewMax.X / ts) - _data.OriginX);
        int y1 = Math.Min(_data.Height - 1, (int)MathF.Floor(viewMax.Y / ts) - _data.OriginY);
        if (x1 < x0 || y1 < y0) return 0;

        // The map is flat: a cell's corners are the origin plus whole steps along x and y.
        var origin = Vector2.Transform(new Vector2(_data.OriginX * ts, _data.OriginY * ts), localToScreen);
        var ex = Vector2.TransformNormal(new Vector2(ts, 0), localToScreen);
        var ey = Vector2.TransformNormal(new Vector2(0, ts), localToScreen);
        var color = Color.ToColor32();
        int needed = count + (x1 - x0 + 1) * (y1 - y0 + 1) * 4;
        if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
        var cells = _cells.Cells;
        var uv = _uv;
        int w = _data.Width, added = 0, n = count;
        for (int y = y0; y <= y1; y++)
        {
            int row = y * w;
            var rowBase = origin + ey * y;
            for (int x = x0; x <= x1; x++)
            {
                int t = cells[row + x];
                if (t == 0 || _sprites![t] is null) continue;
                var bl = rowBase + ex * x;
                int u = t * 4;
                buffer[n++] = new Vertex(bl + ey, uv[u], color);
                buffer[n++] = new Vertex(bl, uv[u + 1], color);
                buffer[n++] = new Vertex(bl + ex, uv[u + 2], color);
                buffer[n++] = new Vertex(bl + ex + ey, uv[u + 3], color);
                added++;
            }
        }
        count = n;
        return added;
    }
}
