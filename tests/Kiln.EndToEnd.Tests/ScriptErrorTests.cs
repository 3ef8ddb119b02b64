/*
 * Breaks a copy of the sample's main.lua, rebuilds it and runs the whole client headless inside
 * the test process, then compares the exit code and the captured log. One test appends a syntax
 * error, which keeps the script from loading at all; the other appends a frame handler that fails
 * while the game goes on. Expected line numbers are worked out from the edited file, so they still
 * hold when main.lua grows.
 */
using Kiln.Client;
using Kiln.Engine.Services;

namespace Kiln.EndToEnd.Tests;

/// <summary>Script errors as an author meets them in a whole headless run: one form, counted repeats, the error screen, the exit code.</summary>
public sealed class ScriptErrorTests
{
    /// <summary>
    /// With skipBuild the client does not build the content again, so it runs on the tree that the
    /// test's own Rebuild left.
    /// </summary>
    private static (int Code, List<string> Lines) Run(SampleContent content, int frames, bool skipBuild = false)
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (lines) lines.Add(text);
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            int rc = ClientApp.Run(ClientOptions.Parse(content.ClientArgs(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), .. (skipBuild ? new[] { "--skip-build" } : [])])));
            lock (lines) return (rc, lines.ToList());
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
    }

    [Fact]
    public async Task A_syntax_error_in_main_lua_names_file_and_line_shows_the_error_screen_and_fails_the_run()
    {
        await using var content = await SampleContent.CreateAsync();
        File.AppendAllText(Path.Combine(content.Game, "lua", "main.lua"), "\nlocal broken = = 1\n");
        // The builder would refuse the script; served all the same, it must still read well.
        Assert.Throws<Kiln.ContentBuilder.ContentBuildException>(() => content.Rebuild());
        content.Rebuild(checkScripts: false);
        int line = File.ReadAllLines(Path.Combine(content.Game, "lua", "main.lua")).Length;

        var (code, lines) = Run(content, 120, skipBuild: true);

        Assert.Equal(1, code);
        var error = Assert.Single(lines, l => l.StartsWith("Lua error in ", StringComparison.Ordinal));
        Assert.Equal($"Lua error in main.lua: main.lua:{line}: unexpected symbol near '='\nstack traceback:\n\t[C]: in ?", error);
        Assert.Contains("The script-error screen is shown.", lines);
        Assert.DoesNotContain("title screen shown", lines);
        // The error does not cut the run short: all 120 frames pass, and the exit code is still 1.
        Assert.Contains("Kiln client stopped after 120 frames.", lines);
    }

    [Fact]
    public async Task A_frame_handler_failing_every_frame_is_logged_once_without_dotnet_frames_then_counted()
    {
        await using var content = await SampleContent.CreateAsync();
        File.AppendAllText(Path.Combine(content.Game, "lua", "main.lua"),
            "\nlocal function boom(t) return t.y.z end\nfunction Update() boom({}) end\n");
        content.Rebuild();
        // The last line holds Update and the one before it boom. With 42 lines, Update calls
        // boom({}) at 42 and the failure is at 41, where t.y is nil and .z indexes it.
        int line = File.ReadAllLines(Path.Combine(content.Game, "lua", "main.lua")).Length - 1;

        var (code, lines) = Run(content, 150);

        Assert.Equal(1, code);
        // Repeat notices begin with the same words, so they are filtered out here; the full report
        // must come exactly once.
        var error = Assert.Single(lines, l => l.StartsWith("Lua error in ", StringComparison.Ordinal) && !l.Contains(" ... repeated ", StringComparison.Ordinal));
        Assert.Equal($"Lua error in UpdateBeat: main.lua:{line}: attempt to index a nil value (field 'y')\nstack traceback:\n"
            + $"\tmain.lua:{line}: in upvalue 'boom'\n\tmain.lua:{line + 1}: in function 'Update'", error);
        Assert.DoesNotContain(lines, l => l.Contains("   at Kiln.", StringComparison.Ordinal) || l.Contains("[kiln", StringComparison.Ordinal));
        var repeats = lines.Where(l => l.Contains(" ... repeated ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(repeats);
        Assert.All(repeats, r => Assert.StartsWith($"Lua error in UpdateBeat: main.lua:{line}: attempt to index", r, StringComparison.Ordinal));
        Assert.Contains("title screen shown", lines);
    }
}
