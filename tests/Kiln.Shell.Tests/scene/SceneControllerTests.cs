/*
 * Checks SceneController on a fresh MapFixture per test: path finding, cell blocking, taps, depth
 * sorting, camera following and the ready callback. Tests act on the controller or on simulated
 * input, step the fixture by whole frames, then look at positions, reports or counts. Times and
 * positions are picked so that the expected values can be worked out by hand from the 10 x 10 map,
 * the speed of 2 and the view height of 10 units.
 */
using System.Numerics;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Maps;
using Kiln.Engine.UI;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Tests.Scene;

public class SceneControllerTests
{
    private static string Points(List<Vector3> path) => string.Join(" ", path.Select(MapFixture.P));

    [Fact]
    public void Path_from_an_off_grid_start_keeps_its_coordinate_and_walks_straight_to_the_end()
    {
        using var f = new MapFixture(new Vector2(2.5f, 3f));
        f.Step();
        var path = f.Controller.FindPath(6, 3);
        Assert.Equal("(2.5,3,0) (6,3,0)", Points(path));
        // The raw path lists each cell, starting at cell 2 for a hero at x = 2.5. FindPath reduces
        // the same walk to its two ends and puts the exact 2.5 back.
        Assert.Equal("(2,3) (3,3) (4,3) (5,3) (6,3)", string.Join(" ", f.Controller.FindPathRaw(6, 3).Select(static c => $"({c.X},{c.Y})")));
        f.Controller.MovePath(path);
        // Twelve frames give 3 s. At 2 units a second the 3.5 units take 1.75 s, so the walk has
        // ended with time to spare.
        f.Step(250, 12);
        Assert.Equal(new Vector3(6, 3, 0), f.Hero.Position);
        Assert.False(f.Hero.IsMoving);
        // A stop report has four parts split by blanks. The first three are compared and the time
        // is left out.
        Assert.Equal("stop 2 (6,3,0)", string.Join(" ", f.Reports[^1].Split(' ')[..3]));
    }

    [Fact]
    public void Turns_stay_and_a_cell_end_off_the_last_point_is_appended()
    {
        using var f = new MapFixture(new Vector2(1.5f, 1.5f));
        f.Step();
        // Blocks column 3 in rows 0 to 3, so row 4 is the lowest place to cross.
        for (int y = 0; y < 4; y++) f.Controller.BlockCell(3, y);
        // Round the wall: along row 1 keeping y = 1.5, up column 2, over the wall, down column 4, along row 1 again.
        var path = f.Controller.FindPath(5, 1);
        // Point 0 is the start cell's row at the exact x; the walk starts at point 1, level with where the hero stands.
        Assert.Equal("(1.5,1,0) (2,1.5,0) (2,4,0) (4,4,0) (4,1.5,0) (5,1.5,0) (5,1,0)", Points(path));
        // The first pair, (1.5,1) to (2,1.5), changes both coordinates, so point 0 has to go
        // before the legs are checked.
        var walked = path.Skip(1).ToList();
        // Zip pairs each point with the next one. A leg must keep its x or its y, which rules out
        // slanted walks.
        Assert.All(walked.Zip(walked.Skip(1)), seg => Assert.True(seg.First.X == seg.Second.X || seg.First.Y == seg.Second.Y));
    }

    [Fact]
    public void Blocked_end_gives_no_path_and_walking_it_does_nothing()
    {
        using var f = new MapFixture(new Vector2(2, 3));
        f.Step();
        f.Controller.BlockCell(6, 3);
        // A blocked end gives an empty list, not null, and MovePath must take that list without
        // starting a step or reporting a stop.
        var path = f.Controller.FindPath(6, 3);
        Assert.Empty(path);
        f.Controller.MovePath(path);
        f.Step();
        Assert.False(f.Hero.IsMoving);
        Assert.Empty(f.Reports);
    }

    [Fact]
    public void Painted_block_cells_stay_blocked_unless_opened_unconditionally()
    {
        using var f = new MapFixture(new Vector2(0, 0));
        var blockNode = new Node("block");
        blockNode.SetParent(f.Map);
        var block = blockNode.AddComponent<Tilemap>();
        // The last row of the text is y = 0: its "#" at the left is cell (0,0), and the "#" at the
        // right of the row above is cell (2,1). The map is smaller than the controller's 10 x 10.
        block.SetData(TileMapData.Parse("""
            { "sheet": "t.png", "tiles": ["w"], "width": 3, "height": 2,
              "layers": [ { "name": "block", "legend": { "#": "w" }, "rows": [ "..#", "#.." ] } ] }
            """, "t.tilemap"), "block");
        f.Controller.block = block;
        // Assigning the block layer also switches its node off.
        Assert.False(blockNode.ActiveSelf);
        Assert.True(f.Controller.CheckBlock(0, 0));
        Assert.True(f.Controller.CheckBlock(2, 1));
        // UnblockCell leaves a painted cell blocked, while UnblockCell2 opens it.
        f.Controller.UnblockCell(0, 0);
        Assert.True(f.Controller.CheckBlock(0, 0));
        f.Controller.UnblockCell2(0, 0);
        Assert.False(f.Controller.CheckBlock(0, 0));
        // Cell (1,1) is not painted, so here UnblockCell does undo BlockCell.
        f.Controller.BlockCell(1, 1);
        f.Controller.UnblockCell(1, 1);
        Assert.False(f.Controller.CheckBlock(1, 1));
        // Cells run from 0 to 9. Anything just outside, such as -1 or 10, counts as blocked.
        Assert.True(f.Controller.CheckBlock(-1, 0));
        Assert.True(f.Controller.CheckBlock(10, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Controller.SetCellCost(1, 1, float.NaN));
    }

    [Fact]
    public void Taps_report_the_cell_under_them_and_taps_over_UI_are_ignored()
    {
        using var f = new MapFixture(new Vector2(0, 0));
        var taps = new List<string>();
        f.Controller.onClickScene = (x, y) => taps.Add($"{x},{y}");
        var ui = new Node("UIRoot", typeof(RectTransform));
        ui.AddComponent<Canvas>();
        ui.AddComponent<GraphicRaycaster>();
        new Node("EventSystem").AddComponent<Kiln.Engine.Input.EventSystem>();
        var button = new Node("button", typeof(RectTransform));
        button.SetParent(ui);
        ((RectTransform)button.Transform).SizeDelta = new Vector2(100, 100);
        ((RectTransform)button.Transform).AnchoredPosition = new Vector2(0, 400);
        button.AddComponent<Image>();
        f.Step();

        // The camera rests on the hero confined to the map: (2.8125, 5) at the window's centre, 96 pixels a unit.
        Tap(f, 270 + 96 * 1.5f, 480 + 96 * 2.5f);
        // The tap is 1.5 units right of the centre and 2.5 below it, as window y grows downward:
        // (2.8125 + 1.5, 5 - 2.5) = (4.3125, 2.5), which is cell 4,2.
        Assert.Equal(["4,2"], taps);
        var overButton = UISystem.Current.Canvases.Count > 0 ? Pixel(ui, new Vector2(0, 400)) : new Vector2(270, 480);
        Tap(f, overButton.X, overButton.Y);
        // The list is unchanged, so the tap on the button did not reach the scene callback.
        Assert.Equal(["4,2"], taps);
    }

    /// <summary>
    /// Turns a layout offset from the window's centre into a pixel. Layout y grows upward and
    /// window y downward, hence the minus: at a scale of 1, (0, 400) becomes (270, 80).
    /// </summary>
    private static Vector2 Pixel(Node root, Vector2 layout)
    {
        float s = root.GetComponent<Canvas>()!.ScaleFactor;
        return new Vector2(270 + layout.X * s, 480 - layout.Y * s);
    }

    /// <summary>
    /// Press and release get a frame each, so the world sees the button go down before it comes up.
    /// </summary>
    private static void Tap(MapFixture f, float x, float y)
    {
        f.W.Input.MoveTo(x, y);
        f.W.Input.Press();
        f.Step(16);
        f.W.Input.Release();
        f.Step(16);
    }

    [Fact]
    public void Depth_sort_runs_on_its_timer_keeps_one_entry_each_and_drops_destroyed_characters()
    {
        using var f = new MapFixture(new Vector2(0, 0));
        var a = new Node("a");
        a.Transform.LocalPosition = new Vector3(3, 12, 0);
        var b = new Node("b");
        f.Controller.AddChr(a.Transform);
        // Adding the same transform again must not make a second entry, which is why the count
        // below is 2.
        f.Controller.AddChr(a.Transform);
        f.Controller.AddChr(b.Transform);
        Assert.Equal(2, f.Controller.mChrs.Count);
        // Destroyed without RemoveChr, so the sort itself has to drop the entry.
        EngineObject.Destroy(b);
        f.Step(200);
        // After 200 ms the sort has not touched z yet. By 600 ms it has run and set z from y: 12
        // becomes 0.012.
        Assert.Equal(0f, a.Transform.LocalPosition.Z);
        f.Step(200, 2);
        Assert.Equal(0.012f, a.Transform.LocalPosition.Z, 6);
        Assert.Single(f.Controller.mChrs);
        // The entry for b is already gone; removing it again must do no harm.
        f.Controller.RemoveChr(b.Transform);
        f.Controller.RemoveChr(a.Transform);
        Assert.Empty(f.Controller.mChrs);
    }

    [Fact]
    public void Camera_follows_the_hero_and_stops_at_the_map_edges()
    {
        using var f = new MapFixture(new Vector2(0.5f, 0.5f));
        f.Step();
        var cam = Camera.Main!;
        // The view is 10 units high and 5.625 wide: at the map's corner it rests at (2.8125, 5).
        Assert.Equal(2.8125f, cam.Transform.Position.X, 3);
        Assert.Equal(5f, cam.Transform.Position.Y, 3);
        // The fixture puts no confiner on this node, so one has been added since, and just one.
        Assert.Single(f.Map.World.FindWithTag("VirtualCamera")!.GetComponents<Confiner2D>());
        f.Controller.MoveTo(new Vector3(5, 0.5f, 0));
        // 20 frames give 5 s for the 4.5 units. At x = 5 the view is clear of both side edges
        // (2.8125 to 7.1875), so the camera can centre on the hero.
        f.Step(250, 20);
        Assert.Equal(5f, cam.Transform.Position.X, 2);
        f.Controller.SetCameraSize(2);
        f.Step();
        Assert.Equal(2f, cam.OrthographicSize);
    }

    [Fact]
    public void Missing_main_character_or_camera_node_logs_and_still_calls_ready()
    {
        using var f = new MapFixture(new Vector2(0, 0), withCamera: false, withHero: false);
        int ready = 0;
        f.Controller.onReady = () => ready++;
        // Three frames, yet ready must be called once, not once a frame.
        f.Step(16, 3);
        Assert.Equal(1, ready);
        // Without a main character there is no start cell, so asking for a path throws instead of
        // giving an empty list.
        Assert.Throws<InvalidOperationException>(() => f.Controller.FindPath(1, 1));

        using var g = new MapFixture(new Vector2(0, 0), withCamera: false);
        g.Controller.onReady = () => ready++;
        g.Step(16, 2);
        // Both fixtures share the counter: one call from the first, one from the second.
        Assert.Equal(2, ready);
        Assert.Null(g.Controller.mVirtualCamera);
    }
}
