/*
 * Checks how map characters walk, turn, hit triggers, follow and fade by stepping a headless world
 * and comparing positions, colours or report strings. Tests with a MapFixture move the hero
 * through its Controller and read f.Reports, where a step line ends in the clock in milliseconds
 * and then 0 for a path or 1 for free movement. A stop line starts with the facing and ends in the
 * clock. The other tests build nodes by hand in a HeadlessWorld and call the components directly.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Physics2D;
using Kiln.Engine.Rendering;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Tests.Scene;

public class CharacterTests
{
    [Fact]
    public void Step_reports_follow_the_clock_with_look_ahead_then_the_destination_then_a_stop()
    {
        using var f = new MapFixture(new Vector2(3, 3));
        // Brings the clock to 250 ms, which is why the walk's first report below carries 500.
        f.Step();
        f.Controller.MovePath(f.Controller.FindPath(7, 3));
        // Ends at 2750 ms, one step after the arrival at 2500, so a second stop report would be
        // seen. The walk itself is 4 units at 2 a second.
        f.Step(250, 10);
        Assert.Equal(
        [
            "step (3,3,0) (5,3,0) 500 0",   // the first frame of the walk: 1.0 s of look-ahead at 2 units a second
            "step (4,3,0) (6,3,0) 1000 0",  // every Tick (0.5 s)
            "step (5,3,0) (7,3,0) 1500 0",  // 1.0 s left: the destination itself
            "step (6,3,0) (7,3,0) 2000 0",
            "stop 2 (7,3,0) 2500",          // arrival at the last point: facing right
        ], f.Reports);
    }

    [Fact]
    public void Free_movement_into_a_blocked_cell_stops_once_even_after_a_stall()
    {
        using var f = new MapFixture(new Vector2(2, 2));
        f.Step();
        for (int y = 0; y < 10; y++) f.Controller.BlockCell(5, y);
        // At 30 units a second even a third of a second is 10 units, from x = 2 to 12 and clean
        // over column 5. Checking the end point alone would miss the wall, hence the pieces.
        f.Controller.speed = 30;
        f.Controller.MoveDirect(new Vector3(1, 0, 0));
        f.Step(16);                 // the start report
        f.Step(10_000);             // a ten-second stall: the step is cut to a third of a second and checked in pieces
        f.Step(250, 4);
        Assert.Equal(1, f.Reports.Count(static r => r.StartsWith("stop", StringComparison.Ordinal)));
        // 250 ms from the first step plus 16. Free movement has no destination, so both positions
        // are the same.
        Assert.Equal("step (2,2,0) (2,2,0) 266 1", f.Reports[0]);
        // The footprint's far corner (x + 0.8) must stay out of column 5.
        Assert.InRange(f.Hero.Position.X, 4.0f, 4.2f);
        Assert.False(f.Hero.m_IsDirect);
    }

    [Fact]
    public void Free_movement_reports_every_tick_and_StopDirect_reports_the_stop()
    {
        using var f = new MapFixture(new Vector2(1, 1));
        f.Step();
        f.Controller.MoveDirect(new Vector3(0, 1, 0));
        f.Step(250, 3);
        f.Controller.StopDirect();
        // The second call finds the movement already ended and must add no report.
        f.Controller.StopDirect();
        f.Step(250, 2);
        // Half a second at 2 units a second is the one unit between the two step reports. The stop
        // carries facing 3, up, and the two steps after it report nothing.
        Assert.Equal(["step (1,1,0) (1,1,0) 500 1", "step (1,2,0) (1,2,0) 1000 1", "stop 3 (1,2,0) 1000"], f.Reports);
    }

    /// <summary>
    /// The first two parts of the name go to the callbacks and further ones are dropped, so "a_b_c"
    /// gives a and b. A name without an underscore calls nothing, and "trigger" changes only the
    /// alpha.
    /// </summary>
    [Theory]
    [InlineData("door_12", "enter door 12|exit door 12", 1f)]
    [InlineData("a_b_c", "enter a b|exit a b", 1f)]
    [InlineData("trigger", "", 0.5f)]
    [InlineData("plain", "", 1f)]
    public void Trigger_names_split_at_underscores_and_a_trigger_halves_the_alpha(string name, string expected, float alphaInside)
    {
        using var f = new MapFixture(new Vector2(1, 1));
        var heard = new List<string>();
        f.Hero.onEnterTrigger = (a, b) => heard.Add($"enter {a} {b}");
        f.Hero.onExitTrigger = (a, b) => heard.Add($"exit {a} {b}");
        // The hero needs a collider of its own for the overlap with the door's trigger box to be
        // noticed.
        f.Hero.Node.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var door = new Node(name);
        door.SetParent(f.Map);
        door.Transform.LocalPosition = new Vector3(3, 1, 0);
        var box = door.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        f.Step();
        f.Controller.MoveTo(new Vector3(3, 1, 0));
        // Six steps are 1.5 s, enough for the 2 units to the door's centre, so the alpha is read
        // while the hero stands inside.
        f.Step(250, 6);
        Assert.Equal(alphaInside, f.Hero.Alpha);
        f.Controller.MoveTo(new Vector3(6, 1, 0));
        // Two seconds cover the 3 units onward to x = 6, well clear of the box, so the exit has
        // been heard and the alpha restored.
        f.Step(250, 8);
        Assert.Equal(expected, string.Join("|", heard));
        Assert.Equal(1f, f.Hero.Alpha);
    }

    /// <summary>
    /// Horizontal wins at 0.6 even against 0.9, and in the diagonal tie at 0.707, but not at 0.5. A
    /// zero vector has no direction and gives Down.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.9f, Status.Up)]
    [InlineData(0f, 0f, Status.Down)]
    [InlineData(0.707f, 0.707f, Status.Right)]
    [InlineData(-0.6f, 0.9f, Status.Left)]
    [InlineData(0.5f, -1f, Status.Down)]
    public void Facing_prefers_horizontal(float x, float y, Status expected) =>
        Assert.Equal(expected, CharacterAnimation.Facing(new Vector3(x, y, 0)));

    [Fact]
    public void Sprite_rows_are_cut_per_facing_and_short_sheets_or_extra_facings_do_not_fail()
    {
        using var w = new HeadlessWorld();
        var tex = new Texture(16, 16);
        // Fourteen sprites in rows of four: facing 2 gets 8 to 11, while facing 3 would need 12 to
        // 15 and gets the two that exist.
        var sprites = Enumerable.Range(0, 14).Select(i => new Sprite(tex, new RectInt(0, 0, 1, 1), Vector2.Zero, 100, default, "s" + i)).ToList();
        var data = new Node("c").AddComponent<CharacterData>();
        data.sprites = sprites;
        Assert.Equal(["s8", "s9", "s10", "s11"], data.GetSprites(2).Select(static s => s.Name));
        Assert.Equal(["s12", "s13"], data.GetSprites(3).Select(static s => s.Name));
        // A facing beyond the sheet falls back to the first row. Wrapping round would turn 7 into
        // row 3 and fail here.
        Assert.Equal(data.GetSprites(0), data.GetSprites(7));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_move_without_a_positive_speed_is_refused(float speed)
    {
        using var w = new HeadlessWorld();
        var chr = new Node("npc").AddComponent<PlayerCharacterAnimation>();
        int finished = 0;
        chr.onFinish = () => finished++;
        // A refused move must not call onFinish either, since a listener would take that for an
        // arrival.
        chr.MoveTo(new Vector3(3, 0, 0), speed);
        w.Steps(10);
        Assert.False(chr.IsMoving);
        Assert.Equal(Vector3.Zero, chr.Position);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Another_player_walks_its_path_on_its_own_and_keeps_its_depth()
    {
        using var w = new HeadlessWorld();
        var chr = new Node("npc").AddComponent<PlayerCharacterAnimation>();
        chr.Position = new Vector3(0, 0, 0.004f);
        int finished = 0;
        chr.onFinish = () => finished++;
        // The first point equals the start. Taken as a direction it would be a zero vector and
        // face Down, so the Right expected before any step shows that it is passed over.
        chr.MovePath([new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0)], 4);
        Assert.Equal(Status.Right, chr.status);
        // The path is 4 units at 4 a second, so it ends after 1 s. The other 0.5 s would expose a
        // second onFinish.
        w.Steps(30, 0.05);
        // The path points have z = 0, yet the character keeps the 0.004 it had: walking sets x and
        // y only.
        Assert.Equal(new Vector3(2, 2, 0.004f), chr.Position);
        Assert.Equal(Status.Up, chr.status);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_follower_settles_behind_its_leader_without_swinging()
    {
        using var w = new HeadlessWorld();
        var leader = new Node("hero").AddComponent<PlayerCharacterAnimation>();
        var petNode = new Node("pet");
        var petAnim = petNode.AddComponent<CharacterAnimation>();
        var pet = petNode.AddComponent<CharacterFollower>();
        pet.leader = leader;
        pet.distance = 1;
        pet.speed = 5;
        leader.SetStatus(Status.Right);
        // Starts half a unit short of its place at x = -1 and moves at most 0.25 a step, so it
        // arrives early and the remaining steps show whether it swings.
        petNode.Transform.LocalPosition = new Vector3(-0.5f, 0, 0);
        var xs = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            w.Step(0.05);
            xs.Add(petNode.Transform.LocalPosition.X);
        }
        // Behind a leader facing right is x - 1; the pet gets there and stays, never passing it.
        Assert.All(xs, x => Assert.InRange(x, -1.0001f, -0.5f));
        Assert.InRange(xs[^1], -1.0001f, -0.9f);
        // The pet had to walk left to get behind, and it keeps that facing although the leader
        // looks right.
        Assert.Equal(Status.Left, petAnim.status);
    }

    [Fact]
    public void Fade_blinks_the_figure_and_ends_on_the_shadow_colour()
    {
        using var w = new HeadlessWorld();
        var node = new Node("npc");
        var figure = new Node("Figure");
        figure.SetParent(node);
        var renderer = figure.AddComponent<Kiln.Engine.WorldSpace.SpriteRenderer>();
        var anim = figure.AddComponent<Kiln.Shell.UI.UISpriteRenderAnimation>();
        var shadowNode = new Node("Shadow");
        shadowNode.SetParent(node);
        var shadow = shadowNode.AddComponent<Kiln.Engine.WorldSpace.SpriteRenderer>();
        var chr = node.AddComponent<CharacterAnimation>();
        // The animation and shadow references are set by hand, and SetAlpha must then reach both
        // renderers.
        chr.anim = anim;
        chr.shadow = shadow;
        chr.SetAlpha(0.5f);
        Assert.Equal(0.5f, renderer.Color.a);
        Assert.Equal(0.5f, shadow.Color.a);
        chr.Fade();
        var alphas = new List<float>();
        // Samples the alpha after each 0.05 s step. The blink has to show its dark and lit phases
        // and be over within this one second.
        for (int i = 0; i < 20; i++)
        {
            w.Step(0.05);
            alphas.Add(renderer.Color.a);
        }
        Assert.Contains(alphas, a => a < 0.05f);   // it went dark
        Assert.Contains(alphas, a => a > 0.95f);   // and lit again
        Assert.Equal(shadow.Color, renderer.Color); // the last step restores the shadow's colour (alpha 0.5)
    }
}
