/*
 * Turns the JSON text of a tile map into checked cell arrays that can be indexed directly. Parse
 * settles the keys, size, origin and tile list first, because the layers are checked against them.
 * Each layer comes either as a flat "data" array or as text "rows" that Legend translates, and
 * both end in the same bottom-up ushort array. A failed check leaves Parse through Fail, and
 * Tilemap catches that exception, logs it and is left without a map.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln.Engine.Maps;

/// <summary>
/// A layered tile map read from a ".tilemap" file: a grid of <see cref="Width"/> × <see cref="Height"/>
/// cells starting at cell (<see cref="OriginX"/>, <see cref="OriginY"/>), a palette of tiles (sprite
/// names of one sheet image) and layers of tile numbers. The format is described in docs/formats.md
/// ("Tile maps"). Cells are numbered from the bottom row up, x to the right; 0 is an empty cell and
/// n is <c>Tiles[n - 1]</c>.
/// </summary>
public sealed class TileMapData
{
    /// <summary>Most cells a map may hold (4096 × 4096).</summary>
    public const int MaxCells = 4096 * 4096;

    public required string Sheet { get; init; }

    public required IReadOnlyList<string> Tiles { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    /// <summary>
    /// May be negative. Stored cells stay 0-based, so a reader subtracts the origin first: with
    /// origin -5, cell -3 is column 2.
    /// </summary>
    public int OriginX { get; init; }

    public int OriginY { get; init; }

    /// <summary>Local units per cell.</summary>
    public float TileSize { get; init; } = 1f;

    /// <summary>
    /// Parse accepts an empty array, so a reader can't count on a first layer.
    /// </summary>
    public required IReadOnlyList<TileLayerData> Layers { get; init; }

    /// <summary>
    /// Exact, case-sensitive match; null when no layer has the name, which the caller has to
    /// handle.
    /// </summary>
    public TileLayerData? FindLayer(string name)
    {
        foreach (var l in Layers)
            if (l.Name == name) return l;
        return null;
    }

    /// <summary>
    /// With duplicates refused, a repeated key raises a JsonException in Parse instead of one value
    /// silently replacing the other.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };

    /// <summary>Reads a tile map; anything malformed fails with an <see cref="InvalidDataException"/>
    /// that names <paramref name="source"/> and the place.</summary>
    public static TileMapData Parse(string json, string source)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: Options) as JsonObject ?? throw Fail(source, "/", "expected a JSON object");
        }
        catch (JsonException ex)
        {
            // LineNumber counts from 0, hence the + 1; the split drops the path and position that
            // the JSON reader appends to its message.
            throw Fail(source, $"line {(ex.LineNumber ?? 0) + 1}", "not valid JSON: " + ex.Message.Split(" Path:")[0]);
        }
        // A misspelt key such as "tilesize" stops the load here instead of leaving the default in
        // force.
        foreach (var (k, _) in root)
            if (k is not ("sheet" or "tiles" or "width" or "height" or "origin" or "tileSize" or "layers")) throw Fail(source, "/", $"unknown key \"{k}\"");
        string sheet = root["sheet"] is JsonValue sv && sv.TryGetValue<string>(out var s) && s.Length > 0 ? s : throw Fail(source, "sheet", "the asset path of the tile sheet image is required");
        int width = Int(root["width"], source, "width"), height = Int(root["height"], source, "height");
        // The product is taken as long, since 65536 x 65536 would wrap to 0 in int and pass. After
        // this check width * height fits an int below.
        if (width < 1 || height < 1 || (long)width * height > MaxCells)
            throw Fail(source, "width", $"a map of {width} x {height} cells cannot be made (each side 1 or more, at most {MaxCells} cells)");
        int ox = 0, oy = 0;
        if (root["origin"] is JsonNode on)
        {
            if (on is not JsonArray oa || oa.Count != 2) throw Fail(source, "origin", "expected [x, y]");
            ox = Int(oa[0], source, "origin");
            oy = Int(oa[1], source, "origin");
            if ((long)ox + width > int.MaxValue || (long)oy + height > int.MaxValue)
                throw Fail(source, "origin", $"the map's far corner ({(long)ox + width}, {(long)oy + height}) is past the largest cell number");
        }
        float tileSize = 1f;
        if (root["tileSize"] is JsonNode tsn)
        {
            // Finiteness is checked again after narrowing: 1e39 is a finite double but infinite as
            // a float.
            tileSize = tsn is JsonValue tv && tv.TryGetValue<double>(out var d) && double.IsFinite(d) && d > 0 && float.IsFinite((float)d) ? (float)d : throw Fail(source, "tileSize", "expected a number above 0");
        }
        var tilesNode = root["tiles"] as JsonArray ?? throw Fail(source, "tiles", "an array of sprite names is required");
        var tiles = new List<string>();
        var tileIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < tilesNode.Count; i++)
        {
            var name = tilesNode[i] is JsonValue tn && tn.TryGetValue<string>(out var t) && t.Length > 0 ? t : throw Fail(source, $"tiles[{i}]", "expected a sprite name");
            // tiles.Count + 1 is the number the name is about to get, so the first name is 1 and 0
            // stays free for empty cells.
            if (!tileIndex.TryAdd(name, tiles.Count + 1)) throw Fail(source, $"tiles[{i}]", $"\"{name}\" is listed twice");
            tiles.Add(name);
        }
        // Cells are stored as ushort, whose largest value is 65535; this bound keeps the casts
        // below lossless.
        if (tiles.Count > 65535) throw Fail(source, "tiles", "at most 65535 tiles");
        var layersNode = root["layers"] as JsonArray ?? throw Fail(source, "layers", "an array of layers is required");
        var layers = new List<TileLayerData>();
        for (int i = 0; i < layersNode.Count; i++)
        {
            string where = $"layers[{i}]";
            var lo = layersNode[i] as JsonObject ?? throw Fail(source, where, "expected an object");
            foreach (var (k, _) in lo)
                if (k is not ("name" or "rows" or "legend" or "data")) throw Fail(source, where, $"unknown key \"{k}\"");
            var name = lo["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) && n.Length > 0 ? n : throw Fail(source, where + ".name", "a layer name is required");
            where = $"layer '{name}'";
            if (layers.Any(l => l.Name == name)) throw Fail(source, where, "a second layer has this name");
            var cells = new ushort[width * height];
            if (lo["data"] is JsonNode dn)
            {
                if (lo["rows"] is not null) throw Fail(source, where, "give either \"rows\" or \"data\", not both");
                var da = dn as JsonArray ?? throw Fail(source, where + ".data", "expected an array of tile numbers");
                if (da.Count != cells.Length) throw Fail(source, where + ".data", $"expected {cells.Length} tile numbers ({width} x {height}), found {da.Count}");
                for (int c = 0; c < cells.Length; c++)
                {
                    // The array is already in storage order: index c is column c % width of row c
                    // / width, counted from the bottom.
                    int v = Int(da[c], source, $"{where}.data[{c}]");
                    if (v < 0 || v > tiles.Count) throw Fail(source, $"{where}.data[{c}]", $"{v} is not 0 or a tile number up to {tiles.Count}");
                    cells[c] = (ushort)v;
                }
            }
            else if (lo["rows"] is JsonNode rn)
            {
                var ra = rn as JsonArray ?? throw Fail(source, where + ".rows", "expected an array of strings");
                if (ra.Count != height) throw Fail(source, where + ".rows", $"expected {height} rows, found {ra.Count}");
                var legend = Legend(lo["legend"], tileIndex, source, where);
                for (int r = 0; r < height; r++)
                {
                    var row = ra[r] is JsonValue rv && rv.TryGetValue<string>(out var rs) ? rs : throw Fail(source, $"{where}.rows[{r}]", "expected a string");
                    if (row.Length != width) throw Fail(source, $"{where}.rows[{r}]", $"expected {width} characters, found {row.Length}");
                    int y = height - 1 - r; // the first row is the top one
                    for (int x = 0; x < width; x++)
                    {
                        char ch = row[x];
                        // The legend is asked first, so it may give '.' or ' ' a tile; without an
                        // entry those two leave the cell at its initial 0. In a 3 x 2 map the
                        // first row has y = 1, so its column 2 lands in cells[5].
                        if (legend.TryGetValue(ch, out var v)) cells[y * width + x] = (ushort)v;
                        else if (ch is not ('.' or ' ')) throw Fail(source, $"{where}.rows[{r}]", $"'{ch}' at column {x} is not in the legend");
                    }
                }
            }
            else
            {
                throw Fail(source, where, "\"rows\" or \"data\" is required");
            }
            layers.Add(new TileLayerData(name, cells));
        }
        return new TileMapData { Sheet = sheet, Tiles = tiles, Width = width, Height = height, OriginX = ox, OriginY = oy, TileSize = tileSize, Layers = layers };
    }

    /// <summary>
    /// Maps each legend character to its tile number. A layer without a legend gets an empty table,
    /// so its rows can hold only '.' and ' '.
    /// </summary>
    private static Dictionary<char, int> Legend(JsonNode? node, Dictionary<string, int> tiles, string source, string where)
    {
        var legend = new Dictionary<char, int>();
        if (node is null) return legend;
        var lo = node as JsonObject ?? throw Fail(source, where + ".legend", "expected an object of characters and tile names");
        foreach (var (k, v) in lo)
        {
            // Length counts UTF-16 units, as the row width check does, so a character that needs a
            // surrogate pair is refused.
            if (k.Length != 1) throw Fail(source, where + ".legend", $"\"{k}\" is not one character");
            if (v is null) { legend[k[0]] = 0; continue; }
            var name = v is JsonValue vv && vv.TryGetValue<string>(out var s) ? s : throw Fail(source, $"{where}.legend.{k}", "expected a tile name or null");
            legend[k[0]] = tiles.TryGetValue(name, out var idx) ? idx : throw Fail(source, $"{where}.legend.{k}", $"\"{name}\" is not in \"tiles\"");
        }
        return legend;
    }

    /// <summary>
    /// Reads through double, so 3.0 and 1e2 pass as whole numbers while 2.5, text and a missing
    /// value fail. The bound on the absolute value keeps the cast in range; it also turns away
    /// -2147483648.
    /// </summary>
    private static int Int(JsonNode? n, string source, string where) =>
        n is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue
            ? (int)d : throw Fail(source, where, "expected a whole number");

    private static InvalidDataException Fail(string source, string where, string problem) => new($"{source}: {where}: {problem}.");
}

/// <summary>One layer of a tile map: a tile number per cell, bottom row first (0: empty).</summary>
public sealed class TileLayerData(string name, ushort[] cells)
{
    public string Name { get; } = name;

    /// <summary>
    /// The array itself, not a copy. Tilemap shares one parsed map among nodes with the same text
    /// asset, so a write here can show on several nodes.
    /// </summary>
    public ushort[] Cells { get; } = cells;
}
