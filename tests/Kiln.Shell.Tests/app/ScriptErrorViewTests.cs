using System.Numerics;
using Kiln.Engine.Services;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Tests.App;

/// <summary>The script-error screen's foot: the advice and the log file's whole path, every line of it shown.</summary>
public sealed class ScriptErrorViewTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Fix the script and save: the game restarts by itself.")]
    public void The_foot_names_the_log_file_by_its_path_and_no_line_of_it_is_cut_off(string hint)
    {
        using var w = new ShellWorld();
        Assert.True(w.Headless.World.Scenes.LoadSceneNow(0));
        w.Step();
        // A data folder as deep as a user's: ~/.local/share/Kiln/<application id>/engine.log, and more.
        var log = Path.Combine(w.Root, "home", "a.long.user.name", ".local", "share", "Kiln", "com.example.some.game", "engine.log");
        var before = ScriptErrorView.Hint;
        EngineLog.OpenFile(log);
        try
        {
            ScriptErrorView.Hint = hint;
            var view = ScriptErrorView.Show(AppFacade.Instance.GetManager<LayerManager>(), "Lua error in main.lua: main.lua:1: boom\nstack traceback:\n\tmain.lua:1: in main chunk");
            Assert.NotNull(view);
            w.Step();

            var foot = view!.Node.Find("Hint")!.GetComponent<Text>()!;
            Assert.Equal((hint.Length > 0 ? hint + "\n" : "") + "Log: " + Path.GetFullPath(log), foot.Value);
            var gen = foot.Generation;
            Assert.True(gen.Lines.Count >= (hint.Length > 0 ? 2 : 1), $"{gen.Lines.Count} line(s)");
            Assert.Equal(gen.Lines.Count, gen.VisibleLineCount);

            // The foot's top stays under the message's rectangle, so a long traceback never draws over it.
            var rect = foot.RectTransform.Rect;
            float footTop = foot.Node.Transform.TransformPoint(new Vector3(0, rect.Y + gen.Height, 0)).Y;
            var message = (RectTransform)view.Node.Find("Message")!.Transform;
            float messageBottom = message.GetWorldCorners().Min(static c => c.Y);
            Assert.True(footTop <= messageBottom, $"The foot reaches {footTop}, over the message's bottom at {messageBottom}.");
        }
        finally
        {
            ScriptErrorView.Hint = before;
            EngineLog.CloseFile();
        }
    }
}
