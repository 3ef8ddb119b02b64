/*
 * Installs the profiler overlay hidden in a headless world, steps frames so that it gathers
 * figures, then toggles it by key and reads its report and its text node.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Input;
using Kiln.Shell.App;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.App;

public sealed class ProfilerOverlayTests : IDisposable
{
    private readonly ShellWorld _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_overlay_reports_the_frame_split_and_counts_and_its_key_shows_and_hides_it()
    {
        // The console log is static, so it is emptied here and again at the end to keep lines from
        // leaking between tests.
        UIDebug.Clear();
        UIDebug.Log("hello from the console");
        var overlay = ProfilerOverlay.Install(visible: false);
        _h.Step(20);

        // The report is filled even while the overlay is hidden.
        Assert.False(overlay.Visible);
        foreach (var part in new[] { "frame ", " fps), work ", "scripts ", "UI layout ", "draw ", "draw calls ", "Lua memory ", "bundles loaded ", "hello from the console" })
            Assert.Contains(part, overlay.Report, StringComparison.Ordinal);

        _h.Headless.Input.PressKey(ProfilerOverlay.ToggleKey);
        _h.Step();
        // Released and stepped so that the next press counts as a new one.
        _h.Headless.Input.ReleaseKey(ProfilerOverlay.ToggleKey);
        _h.Step();
        Assert.True(overlay.Visible);
        Assert.Contains("frame ", overlay.Node.Find("Panel/Text")!.GetComponent<Kiln.Engine.UI.Text>()!.Value, StringComparison.Ordinal);

        // Naming F3 outright also pins ToggleKey to that key.
        _h.Headless.Input.PressKey(KeyCode.F3);
        _h.Step();
        Assert.False(overlay.Visible);
        UIDebug.Clear();
    }
}
