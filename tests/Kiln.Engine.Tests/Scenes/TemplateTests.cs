/*
 * Checks how JSON templates become nodes and how live nodes are copied. NodeTemplate.Parse reads
 * the text and Instantiate builds the nodes, with Linker as the component whose members are set.
 * Much of the checking is about identity: a reference inside the tree must lead to the new copy,
 * and one that leaves the tree must stay as it was. Broken input is tried both directly, where it
 * throws, and through Resources, where it gives null.
 */
using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.Scenes;

namespace Kiln.Engine.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Node paths start at the template's own root, so an empty path means Panel itself. The key
    /// "speed" is in lower case on purpose for the tests: it still has to reach the Speed property.
    /// Body is inactive, yet paths must find it and its child.
    /// </summary>
    private const string Panel = """
    {
      "name": "Panel", "tag": "Popup",
      "components": [ { "type": "Linker", "Count": 3, "speed": 1.5, "Title": "中文标题", "Offset": [1, 2, 3],
                        "Tint": "#FF000080", "Day": "Friday", "Numbers": [1, 2],
                        "Target": { "node": "Body/Label" }, "Peer": { "node": "Body", "component": "Linker" },
                        "Targets": [ { "node": "Body" }, { "node": "" } ] } ],
      "children": [
        { "name": "Body", "active": false, "components": [ { "type": "Linker" } ],
          "children": [ { "name": "Label" } ] }
      ]
    }
    """;

    [Fact]
    public void A_template_instantiates_with_settings_and_references_inside_the_copy()
    {
        var parent = new Node("Parent");
        var template = NodeTemplate.Parse(Panel, "panel.json");
        var a = template.Instantiate(parent);
        // A second copy from the same template, needed to show that the copies do not share
        // targets.
        var b = template.Instantiate(parent);

        var la = a.GetComponent<Linker>()!;
        Assert.Equal("Popup", a.Tag);
        Assert.Same(parent, a.Parent);
        Assert.Equal((3, 1.5f, "中文标题", new Vector3(1, 2, 3), DayOfWeek.Friday), (la.Count, la.Speed, la.Title, la.Offset, la.Day));
        // The colour text is red, green, blue, alpha in hex; 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), la.Tint);
        Assert.Equal([1, 2], la.Numbers);
        Assert.True(la.AwakeSawTitle, "settings must be applied before Awake");
        Assert.Same(a.Find("Body/Label"), la.Target);
        Assert.Same(a.Find("Body")!.GetComponent<Linker>(), la.Peer);
        // Lists of references keep their order: Body first, then the root from the empty path.
        Assert.Equal([a.Find("Body")!, a], la.Targets);
        Assert.False(a.Find("Body")!.ActiveSelf);
        Assert.NotSame(la.Target, b.GetComponent<Linker>()!.Target);
    }

    [Fact]
    public void Copying_a_live_node_repoints_inner_references_and_keeps_outer_ones()
    {
        var outside = new Node("Outside");
        var original = NodeTemplate.Parse(Panel, "panel.json").Instantiate();
        var lo = original.GetComponent<Linker>()!;
        // Adds a reference that leaves the copied tree, next to the two that stay inside it.
        lo.Targets.Add(outside);
        var copy = Node.Instantiate(original);
        var lc = copy.GetComponent<Linker>()!;

        Assert.Same(copy.Find("Body/Label"), lc.Target);
        // Outside is not part of what was copied, so the copy points at the very same node.
        Assert.Same(outside, lc.Targets[^1]);
        // With a shared list, a change to the copy's targets would also change the original's.
        Assert.NotSame(lo.Targets, lc.Targets);
        Assert.Equal("中文标题", lc.Title);
        Assert.False(copy.Find("Body")!.ActiveSelf);
    }

    [Theory]
    [InlineData("{ not json", "line 1")]
    [InlineData("""{ "name": "X", "components": [ { "type": "NoSuchThing" } ] }""", "unknown component type \"NoSuchThing\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Linker", "Nope": 1 } ] }""", "no settable member \"Nope\"")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Linker", "Count": "three" } ] }""", "expected a number")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Linker", "Target": { "node": "Missing" } } ] }""", "no node at path \"Missing\"")]
    [InlineData("""{ "name": "X", "colour": 1 }""", "unknown node key \"colour\"")]
    public void A_damaged_template_fails_with_the_file_and_place_and_leaves_no_nodes(string json, string expected)
    {
        // Counted first, so that nodes left behind by a half-built template would show up as a
        // difference.
        int before = _w.World.Roots.Count;
        // Parse and Instantiate share one lambda because the test does not care which of them
        // throws; either way the message must name the file and the place.
        var ex = Assert.Throws<TemplateFormatException>(() => NodeTemplate.Parse(json, "bad.json").Instantiate());
        Assert.Contains("bad.json", ex.Message);
        Assert.Contains(expected, ex.Message);
        Assert.Equal(before, _w.World.Roots.Count);
    }

    [Fact]
    public void Builtin_resources_load_by_name_and_a_damaged_one_is_logged_not_thrown()
    {
        var dir = Path.Combine(_w.DataDirectory, "builtin");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Good.json"), """{ "name": "Good" }""");
        File.WriteAllText(Path.Combine(dir, "Broken.json"), "{");
        // Created after the files are written. It is a second world beside _w, whose data
        // directory merely holds the folder, and it is disposed at the end of the method, before
        // _w.
        using var w = new HeadlessWorld(builtinDirectory: dir);
        Assert.Equal("Good", Resources.Load<NodeTemplate>("Good")!.Instantiate().Name);
        Assert.Null(Resources.Load<NodeTemplate>("Broken"));
        // A name that climbs out of the folder gives null, just like a damaged resource.
        Assert.Null(Resources.Load<NodeTemplate>("../etc/passwd"));
    }
}
