/*
 * Runs the client's world on the shared window fixture's backend, puts the script-error screen
 * over a loading screen whose bar has been set to full, and judges the result from a saved
 * screenshot. The picture is read in bands: the top eighth for the red title, from there to the
 * middle for the lines of the message, and the lower half for the bar that must no longer show.
 * All the work happens inside the callback given to the fixture, and the screenshot has to be
 * requested before the frame that writes it.
 */
using Kiln.Client.Tests.Support;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Scene;
using Picture = Kiln.Engine.Raylib.Tests.Support.Picture;
using WindowFactAttribute = Kiln.Engine.Raylib.Tests.Support.WindowFactAttribute;

namespace Kiln.Client.Tests;

/// <summary>The script-error screen in the real window: over the loading screen, its title and every line of the error drawn.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ScriptErrorScreenWindowTests
{
    private readonly WindowFixture _window;

    public ScriptErrorScreenWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [WindowFact]
    public void The_error_and_its_traceback_cover_the_loading_screen()
    {
        _window.Run(backend =>
        {
            using var client = new ClientWorld(backend);
            client.Start();
            // Full progress gives the bar its widest fill, so the last check has something to find
            // if the error screen leaves it uncovered.
            AppFacade.Instance.SendNotification(NotiConst.UPDATE_PROGRESS, new PreloadViewData { label = "x", progress = 1f });
            const string error = "Lua error in main.lua: logic/login.lua:54: attempt to index a nil value (local 't')\nstack traceback:\n"
                + "\tlogic/login.lua:54: in function 'logic.login.show'\n\tmain.lua:7: in function 'main'";
            var view = ScriptErrorView.Show(AppFacade.Instance.GetManager<LayerManager>(), error);
            Assert.NotNull(view);
            client.Step(2);
            var path = WindowEnvironment.ScreenshotPath("script-error-screen");
            // A picture left by an earlier run would otherwise be loaded if this run saved none.
            File.Delete(path);
            client.World.RequestScreenshot(path);
            // The request is served while this frame runs; the file is read straight after it.
            client.Step();
            var shot = Picture.Load(path);

            // The title's red glyphs in the upper part.
            int red = 0;
            for (int y = 0; y < shot.Height / 8; y++)
            {
                for (int x = 0; x < shot.Width; x++)
                    if (shot[x, y] is { R: > 200, G: < 150, B: < 150 }) red++;
            }
            Assert.True(red > 100, $"No red title drawn ({red} px). See {path}.");

            // Four lines of light text under it: rows with ink, grouped into separate lines.
            var message = view!.Node.Find("Message")!.GetComponent<Text>()!;
            // The view shows each tab of the traceback as four spaces, so the expected text is
            // converted the same way.
            Assert.Equal(error.Replace("\t", "    ", StringComparison.Ordinal), message.Value);
            int lines = 0;
            bool inLine = false;
            for (int y = shot.Height / 8; y < shot.Height / 2; y++)
            {
                int ink = 0;
                for (int x = 0; x < shot.Width; x++)
                    if (shot[x, y] is { R: > 180, G: > 180, B: > 180 }) ink++;
                // A line is counted where ink begins after a gap: rows with 0, 5, 9, 2 and 7 light
                // pixels make two lines.
                if (ink > 3 && !inLine) lines++;
                inLine = ink > 3;
            }
            Assert.True(lines >= 4, $"{lines} lines of text drawn, expected the message and its traceback (4 or more). See {path}.");

            // The loading bar's orange fill is covered.
            int fill = 0;
            for (int y = shot.Height / 2; y < shot.Height; y++)
            {
                for (int x = 0; x < shot.Width; x++)
                    if (shot[x, y] is { R: >= 230, G: >= 95 and <= 230, B: <= 110 }) fill++;
            }
            Assert.True(fill < 50, $"The loading bar still shows ({fill} px). See {path}.");
            return 0;
        });
    }
}
