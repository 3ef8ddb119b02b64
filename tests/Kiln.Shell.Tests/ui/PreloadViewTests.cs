/*
 * Checks how the preload view turns a label and a progress value into its text and bar. One test
 * sends notifications through the facade after loading scene 0; the other writes Data straight to
 * a fresh instance, before its first frame.
 */
using Kiln.Engine.UI;
using Kiln.Shell.App;

namespace Kiln.Shell.Tests.UI;

public sealed class PreloadViewTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    private PreloadView View()
    {
        Assert.True(_w.Headless.World.Scenes.LoadSceneNow(0));
        _w.Step();
        // The mediator is registered by the time the scene has loaded and one frame has run, so
        // the lookup comes after both.
        var mediator = (PreloadMediator)AppFacade.Instance.RetrieveMediator(PreloadMediator.NAME)!;
        return mediator.View;
    }

    [Theory]
    [InlineData(0.456f, "正在加载配置文件... 46%", 0.456f)]
    [InlineData(1f, "正在加载配置文件... 100%", 1f)]
    [InlineData(-1f, "正在加载配置文件", 0f)]
    public void A_progress_notification_sets_the_text_and_the_bar(float progress, string text, float fill)
    {
        var view = View();
        // The percentage is rounded, 0.456 to 46%, while the bar keeps the exact fraction. A
        // progress of -1 shows the label alone and an empty bar.
        AppFacade.Instance.SendNotification(NotiConst.UPDATE_PROGRESS, new PreloadViewData { label = GameManager.LANG[0], progress = progress });
        Assert.Equal(text, view.FindChild<Text>("Progress/Text")!.Value);
        Assert.Equal(fill, view.FindChild<Image>("Progress/Slider")!.FillAmount, 4);
    }

    [Fact]
    public void Data_written_before_the_view_starts_is_committed_once_at_start()
    {
        var template = Kiln.Engine.Scenes.Resources.Load<Kiln.Engine.Scenes.NodeTemplate>("PreloadView")!;
        var view = template.Instantiate().GetComponent<PreloadView>()!;
        view.Data = new PreloadViewData { label = "a", progress = 0.5f };
        view.Data = new PreloadViewData { label = "b", progress = -1f };
        // Writing Data only marks the view; the step below commits the last value written, so "a"
        // is never shown.
        Assert.True(view.mInvalidate);
        _w.Step();
        Assert.False(view.mInvalidate);
        Assert.Equal("b", view.mText!.Value);
    }
}
