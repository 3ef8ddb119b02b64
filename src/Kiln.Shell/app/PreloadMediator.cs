/*
 * Subscribes to the update notifications and passes their data to the PreloadView given at
 * construction, which turns it into text and a bar fill.
 */
using Kiln.Engine.Notifications;

namespace Kiln.Shell.App;

/// <summary>Hands the start-up sequence's progress notifications to the loading screen's view.</summary>
public class PreloadMediator : Mediator
{
    public const string NAME = "PreloadMediator";

    public PreloadMediator(PreloadView view) : base(NAME, view)
    {
    }

    public PreloadView View => (PreloadView)ViewComponent!;

    public override IReadOnlyList<string> ListNotificationInterests() => [NotiConst.UPDATE_PROGRESS, NotiConst.UPDATE_FINISH];

    public override void HandleNotification(INotification notification)
    {
        // A null body or one of another type is ignored. GameManager sends one reused
        // PreloadViewData object, changed before each notification.
        if (notification.Body is PreloadViewData data) View.Data = data;
    }
}
