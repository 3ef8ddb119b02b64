/*
 * Covers tile maps from JSON text to drawn quads: parsing, cell lookup, error messages and culling
 * to the visible area. TileMapData.Parse reads the file, SetData picks one layer by name for a
 * Tilemap, and SetSprites supplies the pictures before anything is drawn. AppendQuads is tested
 * directly with a hand-made view, then through the world renderer with a camera. The HeadlessWorld
 * field exists before any node is made and is disposed after each test.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Maps;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Maps;

public sealed class TileMapTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The two layers show both ways to write cells. In "data", 0 is empty and 1 is the first entry
    /// of "tiles"; in "rows", the legend maps a character to a tile name, and a dot needs no legend
    /// entry to mean empty.
    /// </summary>
    private const string Map = """
    { "sheet": "Map/tiles.png", "tiles": ["grass", "wall"], "width": 4, "height": 3, "origin": [0, 0],
      "layers": [
        { "name": "ground", "data": [1,1,1,1, 1,1,1,1, 1,1,1,1] },
        { "name": "block", "legend": { "#": "wall" }, "rows": [ "####", "#..#", "##.." ] } ] }
    """;

    [Fact]
    public void Rows_are_read_top_first_and_cells_bottom_first()
    {
        var data = TileMapData.Parse(Map, "town.tilemap");
        var block = new Node("block").AddComponent<Tilemap>();
        block.SetData(data, "block");
        Assert.Equal(new RectInt(0, 0, 4, 3), block.CellBounds);
        // y = 0 is the last text row, "##..", so x 0 and 1 are walls and x 2 is empty. (1, 1)
        // falls in "#..#", and (3, 2) is the end of the top row "####".
        Assert.True(block.HasTile(0, 0));
        Assert.True(block.HasTile(1, 0));
        Assert.False(block.HasTile(2, 0));
        Assert.False(block.HasTile(1, 1));
        Assert.Equal("wall", block.GetTile(3, 2));
        // Cells outside the map count as empty on either side instead of throwing.
        Assert.False(block.HasTile(4, 0));
        Assert.False(block.HasTile(-1, 0));
    }

    [Theory]
    [InlineData("""{"sheet": "a.png", "tiles": [], "width": 0, "height": 1, "layers": []}""", "cannot be made")]
    [InlineData("""{"sheet": "a.png", "tiles": ["g"], "width": 2, "height": 1, "layers": [{"name": "l", "data": [1]}]}""", "expected 2 tile numbers")]
    [InlineData("""{"sheet": "a.png", "tiles": ["g"], "width": 2, "height": 1, "layers": [{"name": "l", "data": [1, 2]}]}""", "not 0 or a tile number")]
    [InlineData("""{"sheet": "a.png", "tiles": ["g"], "width": 2, "height": 1, "layers": [{"name": "l", "rows": ["gx"], "legend": {"g": "g"}}]}""", "'x' at column 1")]
    [InlineData("""{"sheet": "a.png", "tiles": ["g"], "width": 2, "height": 1, "layers": [{"name": "l", "rows": ["g"], "legend": {"g": "g"}}]}""", "expected 2 characters")]
    [InlineData("""{"sheet": "a.png", "tiles": ["g"], "width": 1, "height": 1, "layers": [{"name": "l", "legend": {"g": "h"}, "rows": ["g"]}]}""", "\"h\" is not in \"tiles\"")]
    [InlineData("""{"sheet": "a.png", "tiles": ["g"], "width": 1, "height": 1, "layers": [{"name": "l"}]}""", "\"rows\" or \"data\" is required")]
    [InlineData("""{"tiles": ["g"], "width": 1, "height": 1, "layers": []}""", "sheet")]
    public void Bad_maps_fail_naming_the_file_and_the_place(string json, string problem)
    {
        var ex = Assert.Throws<InvalidDataException>(() => TileMapData.Parse(json, "bad.tilemap"));
        Assert.Contains("bad.tilemap", ex.Message);
        // Each row breaks one rule. For example, data [1, 2] with a single tile fails because 2
        // points past the end of "tiles".
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Only_the_visible_cell_range_becomes_quads_in_one_run()
    {
        var tex = new Texture(32, 16);
        var grass = new Sprite(tex, new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16);
        var wall = new Sprite(tex, new RectInt(16, 0, 16, 16), new Vector2(0.5f, 0.5f), 16);
        var ground = new Node("ground").AddComponent<Tilemap>();
        ground.SetData(TileMapData.Parse(Map, "town.tilemap"), "ground");
        // Sprites go in the same order as "tiles" in the map: grass first, then wall.
        ground.SetSprites([grass, wall]);
        // Starts with no room at all; AppendQuads replaces the array through the ref parameter
        // when it needs space.
        var buffer = Array.Empty<Vertex>();
        int count = 0;
        // 10 pixels a cell, y flipped: cell (1, 1) spans x 10..20 and y 10..20 in this screen.
        var toScreen = Matrix4x4.CreateScale(10, -10, 1) * Matrix4x4.CreateTranslation(0, 30, 0);
        // The view x 1.2..2.5 touches columns 1 and 2, and y 1.2..1.9 stays inside row 1. Cells
        // touched only in part are still drawn whole.
        int quads = ground.AppendQuads(toScreen, new Vector2(1.2f, 1.2f), new Vector2(2.5f, 1.9f), ref buffer, ref count);
        Assert.Equal(2, quads); // cells (1, 1) and (2, 1)
        // Four vertices for each of the two quads.
        Assert.Equal(8, count);
        Assert.Equal(new Vector2(10, 10), buffer[0].Position);  // top-left of cell (1, 1)
        Assert.Equal(new Vector2(10, 20), buffer[1].Position);  // bottom-left
        Assert.Equal(new Vector2(0.25f / 32, 0.25f / 16), buffer[0].UV); // a quarter texel inside the tile
        Assert.Same(tex, ground.DrawTexture);
        // This view lies wholly outside the 4 x 3 map, so nothing is added.
        Assert.Equal(0, ground.AppendQuads(toScreen, new Vector2(5, 5), new Vector2(9, 9), ref buffer, ref count));
    }

    [Fact]
    public void The_world_pass_draws_a_large_map_as_the_visible_cells_in_one_call()
    {
        var tex = new Texture(16, 16);
        var grass = new Sprite(tex, new RectInt(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 16);
        // 65536 filled cells, so drawing the whole map instead of the visible part would show up
        // plainly in the quad count.
        var json = "{\"sheet\": \"t.png\", \"tiles\": [\"g\"], \"width\": 256, \"height\": 256, \"layers\": [{\"name\": \"ground\", \"data\": ["
            + string.Join(",", Enumerable.Repeat(1, 256 * 256)) + "]}]}";
        var data = TileMapData.Parse(json, "big.tilemap");
        var map = new Node("ground").AddComponent<Tilemap>();
        map.SetData(data, "ground");
        map.SetSprites([grass]);
        var cam = new Node("camera");
        // The half cell offset matters to the count. The view spans x 97.69..103.31, touching
        // columns 97 to 103, and y 95.5..105.5, touching rows 95 to 105: 7 x 11 = 77.
        cam.Transform.LocalPosition = new Vector3(100.5f, 100.5f, 10);
        // The size is half the view height, so 5 shows 10 units from top to bottom.
        cam.AddComponent<Kiln.Engine.Cameras.Camera>().OrthographicSize = 5;
        _w.Step();
        var stats = Kiln.Engine.WorldSpace.WorldRenderer.For(_w.World).LastFrame;
        // 540 x 960 pixels at 96 a unit: 5.6 x 10 units, so 7 x 11 cells touch the view.
        Assert.Equal(77, stats.Quads);
        // All the cells share one texture, so they can go out together.
        Assert.Equal(1, stats.DrawCalls);
    }
}
