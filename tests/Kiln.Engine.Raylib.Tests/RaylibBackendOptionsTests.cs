/*
 * Checks the backend's options without using a window: the RaylibBackend constructor must reject
 * unusable values with an ArgumentException whose message names the trouble, and an options object
 * created without an initialiser must hold the expected defaults.
 */
using Kiln.Engine.Raylib.Tests.Support;

namespace Kiln.Engine.Raylib.Tests;

// In the window collection so that changing DISPLAY cannot race a window test that reads it.
[Collection(WindowCollection.Name)]
public sealed class RaylibBackendOptionsTests
{
    /// <summary>
    /// Each size row sets one side only, so the expected text also shows the other side's default:
    /// 0x960 and 540x-3.
    /// </summary>
    public static TheoryData<string, RaylibBackendOptions, string> BadOptions => new()
    {
        { "zero-width", new RaylibBackendOptions { Width = 0 }, "at least 1x1 pixels, got 0x960" },
        { "negative-height", new RaylibBackendOptions { Height = -3 }, "at least 1x1 pixels, got 540x-3" },
        { "null-title", new RaylibBackendOptions { Title = null! }, "title" },
        { "negative-threshold", new RaylibBackendOptions { StreamingThresholdBytes = -1 }, "must not be negative" },
        { "unknown-filter", new RaylibBackendOptions { TextureFilter = (TextureFilterMode)9 }, "Unknown texture filter 9" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Bad_options_are_rejected_before_any_window_is_opened(string name, RaylibBackendOptions options, string message)
    {
        var error = Record.Exception(() => new RaylibBackend(options));

        // Record.Exception returns null when nothing was thrown, which fails here; subclasses such
        // as ArgumentOutOfRangeException are accepted.
        Assert.IsAssignableFrom<ArgumentException>(error);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_defaults_are_a_portrait_resizable_window_without_vsync()
    {
        var o = new RaylibBackendOptions();

        Assert.Equal((540, 960, true, false, false, TextureFilterMode.Bilinear), (o.Width, o.Height, o.Resizable, o.VSync, o.Hidden, o.TextureFilter));
    }
}
