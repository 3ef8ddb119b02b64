/*
 * Runs the sample game's real settings script in a Lua state and checks what its parser returns.
 * `Open` finds the script and leaves the module in the global `settings`; good input must give a
 * table, and bad input nil plus a message that starts with the line number.
 */
namespace Kiln.Lua.Tests.Libraries;

/// <summary>The sample game's settings reader (game/lua/logic/settings.lua), an LPeg grammar.</summary>
public class SampleSettingsParserTests
{
    private static LuaTestState Open()
    {
        var lua = new LuaTestState();
        // Climbs from the test's output folder towards the root until a folder contains the
        // script, so the tests do not depend on how deep the build output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var scripts = Path.Combine(dir.FullName, "game", "lua");
            if (!File.Exists(Path.Combine(scripts, "logic", "settings.lua"))) continue;
            lua.Reader.AddSearchPath(scripts);
            lua.State.DoString("settings = require 'logic.settings'", "=setup");
            return lua;
        }
        throw new DirectoryNotFoundException("game/lua was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Numbers_booleans_and_quoted_texts_are_read_and_comments_and_blank_lines_skipped()
    {
        using var lua = Open();
        // Escapes pass through two layers: the raw C# string leaves them alone and Lua resolves
        // them, so `\\"` reaches the parser as `\"`.
        var result = lua.Eval<string>("""
            local s = assert(settings.parse('# header\n\ntitle = "Channel & web"  # the title\nprice=600\nratio = -1.5\nshow_pay = false\nquote = "say \\"hi\\" \\\\ ok"\r\n'))
            result = s.title .. "|" .. math.type(s.price) .. s.price .. "|" .. s.ratio .. "|" .. tostring(s.show_pay) .. "|" .. s.quote
            """);
        Assert.Equal("Channel & web|integer600|-1.5|false|say \"hi\" \\ ok", result);
    }

    [Theory]
    [InlineData("a = 1\nb = \n", "line 2:")]
    [InlineData("a = 'single'", "line 1:")]
    [InlineData("= 3", "line 1:")]
    [InlineData("a = \"open", "line 1:")]
    [InlineData("a = 1 2", "line 1:")]
    public void A_malformed_line_is_named(string text, string message)
    {
        using var lua = Open();
        lua.State.SetGlobal("text", text);
        var result = lua.Eval<string>("local v, err = settings.parse(text); result = tostring(v) .. '|' .. err");
        Assert.StartsWith("nil|" + message, result, StringComparison.Ordinal);
    }
}
