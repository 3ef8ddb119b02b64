/*
 * Builds the small world the scene tests act on: a map node with a collider and a SceneController,
 * plus a hero and two camera nodes that a test can leave out. The constructor only wires nodes
 * together; time moves when a test calls Step, which advances the wall clock and then the world by
 * the same amount. What the hero's callbacks report is kept in Reports as text, so a walk can be
 * compared as strings.
 */
using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Physics2D;
using Kiln.Engine.UI;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Tests.Scene;

/// <summary>A headless map of 10 x 10 cells with a controller, a main character, a main camera showing 10
/// units of height (96 pixels a unit in the 540 x 960 window) and a calendar clock moved by hand.</summary>
internal sealed class MapFixture : IDisposable
{
    public MapFixture(Vector2 heroAt, bool withCamera = true, bool withHero = true)
    {
        W = new HeadlessWorld();
        W.World.WallClock = Clock;
        Map = new Node("map");
        var bounds = Map.AddComponent<BoxCollider2D>();
        bounds.Size = new Vector2(10, 10);
        // Half the size, so the box spans (0,0) to (10,10) and lines up with cells counted from 0.
        bounds.Offset = new Vector2(5, 5);
        Controller = Map.AddComponent<SceneController>();
        Controller.size = new Vector2(10, 10);
        Controller.speed = 2;
        if (withHero)
        {
            var hero = new Node("hero");
            hero.SetParent(Map);
            hero.Transform.LocalPosition = new Vector3(heroAt, 0);
            Hero = hero.AddComponent<MainCharacterAnimation>();
            Controller.mainCharacter = Hero;
            Hero.onNextStep = (from, to, t, mode) => Reports.Add($"step {P(from)} {P(to)} {t - Start} {mode}");
            Hero.onStopStep = (dir, at, t) => Reports.Add($"stop {dir} {P(at)} {t - Start}");
        }
        if (withCamera)
        {
            var cam = new Node("camera") { Tag = "MainCamera" };
            cam.Transform.LocalPosition = new Vector3(5, 5, 10);
            cam.AddComponent<Camera>().OrthographicSize = 5;
            var vcam = new Node("vcam") { Tag = "VirtualCamera" };
            vcam.AddComponent<VirtualCamera>().OrthographicSize = 5;
        }
    }

    public HeadlessWorld W { get; }
    public ManualWallClock Clock { get; } = new();
    public long Start => 1_700_000_000_000;
    public Node Map { get; }
    public SceneController Controller { get; }
    /// <summary>
    /// Stays null when withHero is false, whatever its type says.
    /// </summary>
    public MainCharacterAnimation Hero { get; } = null!;
    public List<string> Reports { get; } = new();

    /// <summary>One frame of <paramref name="ms"/> milliseconds on both clocks.</summary>
    public void Step(int ms = 250, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The wall clock goes first, so code run in this frame already reads the new time. 250
            // ms becomes 0.25 s for the world.
            Clock.Advance(ms);
            W.Step(ms / 1000.0);
        }
    }

    public static string P(Vector3 v) => $"({v.X:0.##},{v.Y:0.##},{v.Z:0.##})";

    public void Dispose() => W.Dispose();
}
