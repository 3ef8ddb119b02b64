/*
 * Writes one more Lua test file into the sample game, rebuilds, and runs the client in this
 * process with the game tests switched on. The exit code and the collected log lines then show
 * which functions ran and how the failure was reported.
 */
using Kiln.Client;
using Kiln.Engine.Services;

namespace Kiln.EndToEnd.Tests;

/// <summary>--game-tests: the game's Lua tests run in the started shell, each failure with its file and line.</summary>
public sealed class GameTestRunTests
{
    [Fact]
    public async Task The_sample_tests_and_a_failing_one_run_in_the_started_game_and_the_failure_fails_the_run()
    {
        await using var content = await SampleContent.CreateAsync();
        File.WriteAllText(Path.Combine(content.Game, "lua", "tests", "zz_failing_test.lua"), """
            local t = {}
            function t.test_passes() assert(Util.MD5("x") ~= nil) end
            function t.test_fails()
              local screens = require "logic.screens"
              assert(#screens == 0, "the menu has screens")
            end
            function t.not_a_test() error("never run") end
            return t
            """);
        content.Rebuild();
        var lines = new List<string>();
        var errors = new List<string>();
        void Listen(LogLevel level, string text)
        {
            lock (lines)
            {
                lines.Add(text);
                if (level == LogLevel.Error) errors.Add(text);
            }
        }
        EngineLog.MessageLogged += Listen;
        int code;
        try
        {
            code = ClientApp.Run(ClientOptions.Parse(content.ClientArgs("--game-tests")));
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }

        Assert.Equal(1, code);
        // The failure is an error in the log, not an information line.
        Assert.Contains("FAIL tests/zz_failing_test.lua:5: tests.zz_failing_test test_fails: the menu has screens", errors);
        // Exactly one summary line may appear. The number of passes is left open, so that the
        // sample game can gain tests, while the failures must be exactly one.
        var summary = Assert.Single(lines, l => l.EndsWith(" failed", StringComparison.Ordinal) && l.Contains(" passed, ", StringComparison.Ordinal));
        Assert.Matches(@"^\d+ passed, 1 failed$", summary);
        Assert.DoesNotContain(lines, l => l.Contains("never run", StringComparison.Ordinal));
    }
}
