using Kiln.Client.Tests.Support;
using Kiln.Engine.Backend;
using Kiln.Engine.UI;
using Kiln.Lua;
using Kiln.Shell.App;
using Kiln.Shell.Scene;
using Kiln.Shell.Script;

namespace Kiln.Client.Tests;

/// <summary>The development mode's notice of the running game's script errors: shown, counted, hidden by a click, gone on a new start.</summary>
public sealed class ScriptErrorNoticeTests
{
    [Fact]
    public void Errors_the_game_hits_show_their_first_line_and_count_until_a_click_or_a_new_start_and_give_way_to_the_error_screen()
    {
        using var backend = new HeadlessBackend(540, 960);
        using var client = new ClientWorld(backend);
        client.Start();
        var describer = new ScriptErrorDescriber();
        var notice = ScriptErrorNotice.Install();
        describer.Described += notice.Report;
        var error = new LuaException("logic/screens/hello.lua:15: attempt to index a nil value", "stack traceback:\n\tlogic/screens/hello.lua:15: in function 'show'", null);
        client.Step();
        Assert.False(notice.Visible);

        Assert.True(describer.TryDescribe(error, "UI event listener", out _, out _));
        client.Step();
        Assert.True(notice.Visible);
        Assert.StartsWith("Lua error in UI event listener: logic/screens/hello.lua:15: attempt to index a nil value\n", notice.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("stack traceback", notice.Message, StringComparison.Ordinal);

        // A frame handler failing on another thread's log call and again: counted, the latest named.
        var frame = new LuaException("main.lua:24: boom");
        var other = new Thread(() => describer.TryDescribe(frame, "UpdateBeat", out _, out _));
        other.Start();
        other.Join();
        describer.TryDescribe(frame, "UpdateBeat", out _, out _);
        client.Step();
        Assert.Equal(3, notice.Count);
        Assert.StartsWith("Lua error in UpdateBeat: main.lua:24: boom\n3 errors since", notice.Message, StringComparison.Ordinal);

        // A click hides it; the next error shows it again.
        notice.Node.Find("Strip")!.GetComponent<Button>()!.OnClick.Invoke();
        client.Step();
        Assert.False(notice.Visible);
        describer.TryDescribe(frame, "UpdateBeat", out _, out _);
        client.Step();
        Assert.True(notice.Visible);

        // The script-error screen (the game could not start) stands alone.
        var layers = AppFacade.Instance.GetManager<LayerManager>();
        Assert.NotNull(ScriptErrorView.Show(layers, error.Describe("main.lua")));
        describer.TryDescribe(error, "main.lua", out _, out _);
        client.Step();
        Assert.False(notice.Visible);
        ScriptErrorView.Hide(layers);
        client.Step();
        Assert.False(notice.Visible);

        // A new start forgets what came before.
        describer.TryDescribe(frame, "UpdateBeat", out _, out _);
        client.Step();
        Assert.True(notice.Visible);
        notice.Clear();
        client.Step();
        Assert.False(notice.Visible);
        Assert.Equal(0, notice.Count);
        describer.TryDescribe(frame, "UpdateBeat", out _, out _);
        client.Step();
        Assert.Equal("Lua error in UpdateBeat: main.lua:24: boom\nThe log has the whole of it. Fix the script and save; a click hides this.", notice.Message);

        // An error line that is no script's (a script's Util.LogError, the network) is shown without the advice to fix a script.
        notice.Clear();
        notice.Report("connect failed: Connection refused");
        client.Step();
        Assert.Equal("connect failed: Connection refused\nThe log has the whole of it; a click hides this.", notice.Message);
    }
}
