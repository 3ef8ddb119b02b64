/*
 * Checks that Util.PlayMovie calls its Lua callback exactly once, whether the movie fails, runs to
 * its end or is clicked away. The constructor loads a script whose done() counts its calls in the
 * global ended, and fills the movies folder. Each test then steps frames through Until and reads
 * that counter, the log and the MovieScreen found in the world.
 */
using Kiln.Engine.Core;
using Kiln.Engine.Video;
using Kiln.Shell.Resources;
using Kiln.Shell.Tests.Resources;
using Kiln.Shell.Tests.Script;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

public sealed class MovieScreenTests : IDisposable
{
    private readonly ScriptHost _h = new();
    private readonly Kiln.Shell.Script.LuaManager _lua;

    public MovieScreenTests()
    {
        _lua = _h.FromFiles(("main.lua", "ended = 0\nfunction done() ended = ended + 1 end\nfunction main() end"));
        _lua.Initialize();
        var movies = Path.Combine(Kiln.Engine.Services.Application.PackagedAssetsPath, "movies");
        Directory.CreateDirectory(movies);
        File.Copy(Path.Combine(ResourceFixtures.SampleContent, "movies", "intro.mp4"), Path.Combine(movies, "intro.mp4"), overwrite: true);
        File.WriteAllText(Path.Combine(movies, "notes.mp4"), "not a movie");
    }

    public void Dispose()
    {
        // The tool path is static and one case below changes it, so leaving it set would break
        // playback in later tests.
        FfmpegMovie.ToolPath = null;
        _h.Dispose();
    }

    private int Ended => _lua.ScriptState!.GetGlobal<int>("ended");

    private MovieScreen? Screen => _h.World.FindObjectOfType<MovieScreen>();

    /// <summary>Frames of 1/30 s with real time between them for the decoder; false after 15 s.</summary>
    private bool Until(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            _h.W.Headless.Step(1.0 / 30);
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Theory]
    [InlineData("missing.mp4", "does not exist")]
    [InlineData("../settings.json", "not a file name inside the movies folder")]
    [InlineData("notes.mp4", "not a movie ffmpeg can read")]
    [InlineData("intro.mp4", "ffmpeg is not installed")]
    public void A_movie_that_cannot_play_logs_one_line_and_ends_at_once(string name, string reason)
    {
        // A folder stands where the ffmpeg program is expected, so this readable movie fails for
        // want of a decoder.
        if (name == "intro.mp4") FfmpegMovie.ToolPath = _h.W.Root;
        Util.PlayMovie(name, _lua.GetFunction("done"));
        Assert.True(Until(() => Ended == 1));
        _h.Step();
        Assert.Null(Screen);
        Assert.Single(_h.Log.Lines, l => l.Text.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_movie_plays_its_frames_in_time_to_its_end()
    {
        Util.PlayMovie("intro.mp4", _lua.GetFunction("done"));
        // Kept in a local, because the test still reads the screen's counters after the movie has
        // ended.
        var screen = Screen!;
        Assert.True(Until(() => screen.FramesShown > 0));
        Assert.Equal((360, 640), (screen.Picture!.Texture!.Width, screen.Picture.Texture.Height));
        Assert.True(Until(() => Ended == 1));
        // Four seconds at 24 frames a second.
        Assert.InRange(screen.FramesShown, 90, 97);
        Assert.True(screen.IsEnded);
    }

    [Fact]
    public void A_click_skips_the_movie()
    {
        Util.PlayMovie("intro.mp4", _lua.GetFunction("done"));
        var screen = Screen!;
        Assert.True(Until(() => screen.FramesShown > 3));
        Assert.Contains(screen.Picture!.Texture!.Pixels, b => b > 40);
        // The handler is called directly, and the callback must have run by the time it returns:
        // no frame is stepped before the count is checked.
        screen.OnPointerDown(null!);
        Assert.Equal(1, Ended);
        _h.Step();
        Assert.Null(Screen);
    }
}
