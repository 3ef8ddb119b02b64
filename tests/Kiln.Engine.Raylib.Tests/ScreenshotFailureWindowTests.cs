/*
 * Asks for a screenshot inside a "folder" that is really a regular file, so that writing it must
 * fail. The failure is then looked for in the world's ScreenshotError and in the engine log, and
 * the temp folder is checked for leftovers. World and frames live on the window's thread through
 * WindowFixture.Run, while the assertions run on the test's thread.
 */
using Kiln.Engine.Core;
using Kiln.Engine.Raylib.Tests.Support;
using Kiln.Engine.Services;

namespace Kiln.Engine.Raylib.Tests;

/// <summary>A screenshot that cannot be written (a full disk, a folder that is a file) costs the picture, not the run.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ScreenshotFailureWindowTests
{
    private readonly WindowFixture _window;

    public ScreenshotFailureWindowTests(WindowFixture window) => _window = window;

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_logged_and_the_frames_go_on()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "kiln-shot-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        var errors = new List<string>();
        void Listen(LogLevel level, string text)
        {
            // The handler runs on whichever thread logs, so the list is locked here and where it
            // is read.
            if (level == LogLevel.Error) lock (errors) errors.Add(text);
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            string path = Path.Combine(blocker, "shot.png");
            string? reported = null;
            int frames = _window.Run(b =>
            {
                using var world = new World(b, new ManualClock(), new EngineOptions { ClearColor = WindowFixture.Background });
                world.RunFrame();
                world.RequestScreenshot(path);
                world.RunFrame();
                world.RunFrame();
                reported = world.ScreenshotError;
                // Reached only if none of the three frames threw, including those after the
                // request.
                return 3;
            });

            Assert.Equal(3, frames);
            Assert.StartsWith($"The screenshot cannot be saved to '{path}'", reported, StringComparison.Ordinal);
            lock (errors) Assert.Contains(errors, e => e.StartsWith($"The screenshot cannot be saved to '{path}'", StringComparison.Ordinal));
            // The blocker has no extension, so this pattern does not match it.
            Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "kiln-shot-*.tmp"));
        }
        finally
        {
            // The event is static and would otherwise keep calling this handler after the test.
            EngineLog.MessageLogged -= Listen;
            File.Delete(blocker);
        }
    }
}
