/*
 * Drives particle systems through emission, ageing and drawing in a headless world. Each test
 * builds a system with System, changes the settings it cares about, advances the clock with Step
 * or Steps, and then reads counts, particles or the recorded draw calls. Expected numbers follow
 * from the frame length and the settings in System, so changing either shifts them throughout.
 */
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Backend;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Engine.WorldSpace;
using Color = Kiln.Engine.Rendering.Color;

namespace Kiln.Engine.Tests.Animation;

/// <summary>Particles on a hand-driven clock: frames of 1/8 s, so that ages and rates come out exact.</summary>
public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// An eighth is exact in binary, so eight frames add up to exactly 1 s, which is both the
    /// lifetime and the cycle set in System.
    /// </summary>
    private const double Frame = 0.125;
    private readonly HeadlessWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// At 8 particles a second, one is emitted each 1/8 s frame on top of the burst of 5. With ui
    /// set, the node has a RectTransform before the system is added.
    /// </summary>
    private static ParticleSystem System(string name = "fx", bool ui = false)
    {
        var n = ui ? new Node(name, typeof(RectTransform)) : new Node(name);
        var p = n.AddComponent<ParticleSystem>();
        p.EmissionRate = 8;
        p.BurstCount = 5;
        p.StartLifetime = 1;
        p.Duration = 1;
        p.Looping = false;
        return p;
    }

    [Fact]
    public void The_alive_count_follows_burst_rate_and_lifetime_until_the_last_one_dies()
    {
        var p = System();
        var counts = new List<int>();
        // Frame 1 gives 5 + 1 = 6 and frame 8 gives 13. In frame 9 the six from frame 1 reach
        // their full second together, leaving 7. Frame 16 removes the last, and frame 17 shows the
        // count stays at 0.
        for (int f = 1; f <= 17; f++)
        {
            _w.Step(Frame);
            counts.Add(p.ParticleCount);
        }
        // Frames 1..8: the burst of 5 and one a frame; the cycle ends with frame 8; then every frame one dies.
        Assert.Equal([6, 7, 8, 9, 10, 11, 12, 13, 7, 6, 5, 4, 3, 2, 1, 0, 0], counts);
        Assert.False(p.IsEmitting);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_and_stop_clear_and_play_do_what_they_say()
    {
        var p = System();
        p.Looping = true;
        // With no steady emission the count shows bursts alone.
        p.EmissionRate = 0;
        _w.Step(Frame);
        Assert.Equal(5, p.ParticleCount);
        _w.Steps(8, Frame); // one cycle later: the first burst died as the second came
        Assert.Equal(5, p.ParticleCount);
        Assert.True(p.IsEmitting);

        p.Stop();
        // Half a second is still within the second burst's lifetime of one second.
        _w.Steps(4, Frame);
        Assert.Equal(5, p.ParticleCount); // the ones out live on
        Assert.True(p.IsAlive());
        p.Stop(true);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive());
        p.Play();
        _w.Step(Frame);
        Assert.Equal(5, p.ParticleCount);
        p.Clear();
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsAlive()); // still emitting

        p.MaxParticles = 3;
        // Emit takes effect without a frame, and the limit cuts the ten asked for to three.
        p.Emit(10);
        Assert.Equal(3, p.ParticleCount);
    }

    [Fact]
    public void Particles_leave_inside_their_cone_fall_with_gravity_and_change_colour_and_size_over_life()
    {
        var p = System();
        p.BurstCount = 50;
        p.EmissionRate = 0;
        p.Direction = 90;
        // The angle is the full width of the cone: 30 degrees either side of 90, hence 60 to 120
        // below.
        p.ConeAngle = 60;
        p.StartSpeed = 2;
        p.Gravity = new Vector2(0, -8);
        p.StartColor = new Color(1, 0, 0, 1);
        p.EndColor = new Color(0, 0, 1, 0);
        p.StartSize = 0.2f;
        p.EndSizeFactor = 0;
        _w.Step(Frame);
        foreach (var q in p.Particles)
        {
            // Just emitted: not moved yet, at the start speed in a direction inside the cone.
            float angle = MathF.Atan2(q.Velocity.Y, q.Velocity.X) * 180 / MathF.PI;
            Assert.InRange(angle, 60 - 0.01f, 120 + 0.01f);
            Assert.Equal(2f, q.Velocity.Length(), 3);
            Assert.Equal(Vector2.Zero, q.Position);
        }
        // Gravity takes 8 * 0.5 = 4 off a vertical speed of at most 2, so every particle is moving
        // down by now, whatever its direction.
        _w.Steps(4, Frame); // half a life: falling, half the colour, half the size
        var one = p.Particles[0];
        Assert.True(one.Velocity.Y < 0);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), p.ColorAt(one.Life01));
        Assert.Equal(0.1f, p.SizeAt(one), 4);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = System("a");
        var b = System("b");
        // Seeds are set before the first step, because the burst comes in that step. The wide cone
        // leaves room for directions to differ if the seed were ignored.
        a.Seed = b.Seed = 42;
        a.ConeAngle = b.ConeAngle = 180;
        _w.Steps(3, Frame);
        Assert.Equal(a.Particles.ToArray().Select(q => q.Velocity), b.Particles.ToArray().Select(q => q.Velocity));
    }

    [Fact]
    public void World_particles_draw_in_one_call_in_the_world_pass_and_UI_particles_in_their_canvas()
    {
        var cam = new Node("cam");
        cam.Transform.LocalPosition = new Vector3(0, 0, 10);
        cam.AddComponent<Camera>();
        var world = System();
        _w.Step(Frame);
        Assert.NotNull(world.GetComponent<ParticleRenderer>());
        var frame = _w.Backend.Renderer.LastFrame;
        // A single draw call holds everything, with four vertices a particle: 6 particles after
        // one frame make 24.
        Assert.Equal(world.ParticleCount * 4, Assert.Single(frame).Vertices.Length);

        var canvas = new Node("canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var ui = System("ui", ui: true);
        ui.StartSize = 10;
        ui.Node.SetParent(canvas);
        // Hiding the world system leaves the UI particles as the only ones that can draw.
        world.Node.SetActive(false);
        _w.Step(Frame);
        Assert.NotNull(ui.GetComponent<ParticleGraphic>());
        _w.Step(Frame);
        // No quads in the world pass means the vertices counted next come from the canvas.
        Assert.Equal(0, WorldRenderer.For(_w.World).LastFrame.Quads);
        Assert.Equal(ui.ParticleCount * 4, _w.Backend.Renderer.LastFrame.Sum(d => d.Vertices.Length));
        world.Node.SetActive(true); // shown again: starts afresh with its burst
        _w.Step(Frame);
        // Five from a new burst plus one from the rate; carrying on from the earlier 6 would have
        // given 7.
        Assert.Equal(6, world.ParticleCount);
    }
}
