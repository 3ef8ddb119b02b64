using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Cameras;
using Kiln.Engine.Core;
using Kiln.Engine.Raylib.Tests.Support;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Engine.WorldSpace;

namespace Kiln.Engine.Raylib.Tests;

/// <summary>The world pass in the real window: a camera showing 6.4 units from the middle to the top (50 pixels a unit
/// in the 360 × 640 window) and overlapping squares of 1.6 units.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WorldDrawWindowTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    private readonly WindowFixture _window;

    public WorldDrawWindowTests(WindowFixture window) => _window = window;

    private static Texture Solid(Color32 c)
    {
        var t = new Texture(16, 16) { Smooth = false };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) t.SetPixel(x, y, c);
        return t;
    }

    [WindowFact]
    public void With_z_from_y_the_sprite_lower_on_the_screen_covers_the_one_above_it_whatever_order_they_were_made_in()
    {
        var shot = _window.Run(b =>
        {
            using var world = new World(b, new ManualClock(), new EngineOptions { ClearColor = WindowFixture.Background });
            var cam = new Node("cam");
            cam.AddComponent<Camera>().OrthographicSize = 6.4f;
            // Made lowest first, so that the order of making would put them the wrong way round.
            foreach (var (colour, x, y) in new[] { (Blue, 0.8f, -0.8f), (Green, 0.4f, 0f), (Red, 0f, 0.8f) })
            {
                var n = new Node("sq");
                n.Transform.LocalPosition = new Vector3(x, y, y * 0.001f);
                n.Transform.LocalScale = new Vector3(10, 10, 1); // 16 px at 100 px a unit is 0.16 units: 1.6 units
                n.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Solid(colour));
            }
            string path = WindowEnvironment.ScreenshotPath("world-depth");
            world.RequestScreenshot(path);
            world.RunFrame();
            return Picture.Load(path);
        });

        // Window pixel of a world point: (180 + 50 x, 320 - 50 y). Squares are 80 pixels wide.
        shot.AssertPixel(165, 265, Red);      // red alone (upper left)
        shot.AssertPixel(190, 300, Green);    // red and green overlap: green, lower, in front
        shot.AssertPixel(215, 345, Blue);     // green and blue overlap: blue, lowest, in front
        shot.AssertPixel(245, 385, Blue);
        shot.AssertPixel(100, 100, WindowFixture.Background);
    }
}
