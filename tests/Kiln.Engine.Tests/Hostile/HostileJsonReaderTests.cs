/*
 * Feeds JSON with repeated keys and out-of-range numbers to the tile map, skeleton and atlas
 * readers. Every row must end in InvalidDataException, and Assert.Throws accepts that exact type
 * only, so another exception escaping from parsing or arithmetic fails the test. The file name
 * must open the message.
 */
using Kiln.Engine.Animation;
using Kiln.Engine.Maps;

namespace Kiln.Engine.Tests.Hostile;

/// <summary>Map, skeleton and atlas files made to break their readers: each must fail with the
/// reader's own error naming the file, which is the one the loaders catch.</summary>
public sealed class HostileJsonReaderTests
{
    [Theory]
    [InlineData("""{"sheet": "a.png", "sheet": "b.png", "tiles": [], "width": 1, "height": 1, "layers": []}""")]
    [InlineData("""{"sheet": "a.png", "tiles": ["g"], "width": 1, "height": 1, "layers": [{"name": "l", "name": "m", "data": [0]}]}""")]
    [InlineData("""{"sheet": "a.png", "tiles": ["g"], "width": 1, "height": 1, "layers": [{"name": "l", "rows": ["g"], "legend": {"g": "g", "g": null}}]}""")]
    [InlineData("""{"sheet": "a.png", "tiles": [], "width": 1, "height": 1, "tileSize": 1e300, "layers": []}""")]
    [InlineData("""{"sheet": "a.png", "tiles": [], "width": 2, "height": 1, "origin": [2147483647, 0], "layers": []}""")]
    public void Hostile_tile_maps_fail_naming_the_file(string json)
    {
        // Keys repeat at the top level, in a layer and in a legend. The last row puts the origin
        // at the largest int, so adding the width of 2 overflows.
        var ex = Assert.Throws<InvalidDataException>(() => TileMapData.Parse(json, "bad.tilemap"));
        Assert.StartsWith("bad.tilemap:", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"armature": [{"name": "a", "name": "b", "bone": [{"name": "root"}]}]}""")]
    [InlineData("""{"armature": [{"name": "a", "bone": [{"name": "root", "transform": {"x": 1, "x": 2}}]}]}""")]
    [InlineData("""{"frameRate": 1e300, "armature": [{"name": "a", "bone": [{"name": "root"}]}]}""")]
    [InlineData("""{"armature": [{"name": "a", "bone": [{"name": "root", "transform": {"scX": -1e39}}]}]}""")]
    [InlineData("""{"armature": [{"name": "a", "bone": [{"name": "root"}], "animation": [{"name": "x", "duration": 1e40}]}]}""")]
    public void Hostile_skeletons_fail_naming_the_file(string json)
    {
        // 1e300, -1e39 and 1e40 are valid JSON numbers but lie beyond the float range of about
        // 3.4e38.
        var ex = Assert.Throws<InvalidDataException>(() => SkeletonReader.Parse(json, "bad_ske.json"));
        Assert.StartsWith("bad_ske.json:", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"SubTexture": [{"name": "a", "x": 2000000000, "y": 0, "width": 2000000000, "height": 4}]}""")]
    [InlineData("""{"SubTexture": [{"name": "a", "x": 0, "y": 2000000000, "width": 4, "height": 2000000000}]}""")]
    [InlineData("""{"SubTexture": [{"name": "a", "x": 1e12, "y": 0, "width": 4, "height": 4}]}""")]
    [InlineData("""{"SubTexture": [{"name": "a", "name": "b", "x": 0, "y": 0, "width": 4, "height": 4}]}""")]
    public void Hostile_atlases_fail_naming_the_file(string json)
    {
        // In the first two rows each number fits an int, but position plus size is 4000000000,
        // above 2147483647, and would wrap to a negative edge. 1e12 does not fit an int at all.
        var ex = Assert.Throws<InvalidDataException>(() => SkeletalAtlasReader.Parse(json, "bad_tex.json", 64, 64));
        Assert.StartsWith("bad_tex.json:", ex.Message, StringComparison.Ordinal);
    }
}
