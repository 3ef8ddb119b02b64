/*
 * Checks how 2D trigger colliders report overlaps in a headless world. Walker builds a small solid
 * circle and Door a trigger box; both carry a Listener that writes what it hears into a list. A
 * test moves or destroys nodes, steps the world so that overlaps are worked out, and then compares
 * the lists in order. Circle-against-box geometry is also checked directly through Overlaps, which
 * needs no step.
 */
using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Physics2D;

namespace Kiln.Engine.Tests.Physics2D;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so nodes from one test cannot overlap those of
    /// another.
    /// </summary>
    private readonly HeadlessWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sits on both walkers and doors, because a pair is reported to each side with the other
    /// side's collider.
    /// </summary>
    private sealed class Listener : Component, ITriggerHandler2D
    {
        public readonly List<string> Heard = new();

        public void OnTriggerEnter2D(Collider2D other) => Heard.Add("enter " + other.Node.Name);

        public void OnTriggerExit2D(Collider2D other) => Heard.Add("exit " + other.Node.Name);
    }

    /// <summary>
    /// The radius of 0.25 is what the positions in the tests are worked out from; changing it moves
    /// the touching distances.
    /// </summary>
    private static (Node Node, Listener Listener) Walker(Vector2 at)
    {
        var n = new Node("walker");
        n.Transform.LocalPosition = new Vector3(at, 0);
        n.AddComponent<CircleCollider2D>().Radius = 0.25f;
        return (n, n.AddComponent<Listener>());
    }

    private static Node Door(string name, Vector2 at, Vector2 size)
    {
        var n = new Node(name);
        n.Transform.LocalPosition = new Vector3(at, 0);
        var box = n.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        n.AddComponent<Listener>();
        return n;
    }

    [Fact]
    public void Walking_through_a_trigger_reports_one_enter_and_one_exit_to_both_sides()
    {
        var door = Door("door_12", new Vector2(5, 0), new Vector2(1, 1));
        var (walker, heard) = Walker(new Vector2(0, 0));
        // The box spans x 4.5 to 5.5, so the circle overlaps from 4.25 to 5.75. With steps of 0.5
        // it is inside at 4.5, 5 and 5.5 and out again at 6, so three frames of overlap must give
        // a single enter.
        for (int i = 0; i <= 20; i++)
        {
            walker.Transform.LocalPosition = new Vector3(i * 0.5f, 0, 0);
            _w.Step();
        }
        Assert.Equal(["enter door_12", "exit door_12"], heard.Heard);
        Assert.Equal(["enter walker", "exit walker"], door.GetComponent<Listener>()!.Heard);
    }

    [Fact]
    public void Two_solid_colliders_report_nothing_and_a_destroyed_one_reports_its_exit()
    {
        var (a, heardA) = Walker(new Vector2(0, 0));
        // The centres are 0.1 apart and the radii add up to 0.5, so the two do overlap; silence
        // comes from neither being a trigger.
        var (b, _) = Walker(new Vector2(0.1f, 0));
        _w.Step();
        Assert.Empty(heardA.Heard);

        var door = Door("zone", new Vector2(0, 0), new Vector2(2, 2));
        _w.Step();
        Assert.Equal(["enter zone"], heardA.Heard);
        EngineObject.Destroy(door);
        _w.Step();
        // The second step shows that the exit of a destroyed collider is not repeated.
        _w.Step();
        Assert.Equal(["enter zone", "exit zone"], heardA.Heard);
        Assert.NotNull(b);
    }

    [Theory]
    // circle centre x, y against a unit box at the origin: corners are round, edges touch
    [InlineData(0.75f, 0f, true)]
    [InlineData(0.76f, 0f, false)]
    [InlineData(0.67f, 0.67f, true)]
    [InlineData(0.7f, 0.7f, false)]
    public void Circle_against_box_uses_the_nearest_point_of_the_box(float x, float y, bool overlaps)
    {
        var box = new Node("box").AddComponent<BoxCollider2D>();
        var (walker, _) = Walker(new Vector2(x, y));
        Assert.Equal(overlaps, walker.GetComponent<CircleCollider2D>()!.Overlaps(box));
        // Asked from both sides, since the answer must not depend on which shape comes first.
        Assert.Equal(overlaps, box.Overlaps(walker.GetComponent<CircleCollider2D>()!));
    }

    [Fact]
    public void A_copied_walker_takes_part_on_its_own_and_is_drawn()
    {
        Door("zone", new Vector2(0, 0), new Vector2(2, 2));
        var (walker, heard) = Walker(new Vector2(5, 0));
        walker.AddComponent<Kiln.Engine.WorldSpace.SpriteRenderer>();
        _w.Step();
        var copy = Node.Instantiate(walker);
        // Moved before the next step, while the original stays at x 5, outside the zone's -1 to 1.
        // The original's empty list then also shows that the copy has a list of its own.
        copy.Transform.LocalPosition = Vector3.Zero;
        _w.Step();
        Assert.Equal(["enter zone"], copy.GetComponent<Listener>()!.Heard);
        Assert.Empty(heard.Heard);
        Assert.Equal(2, Kiln.Engine.WorldSpace.WorldRenderer.For(_w.World).RendererCount);
    }
}
