namespace Kiln.Engine.Notifications;

/// <summary>Connects a view to the notifications it is interested in.</summary>
public interface IMediator
{
    string MediatorName { get; }
    object? ViewComponent { get; set; }
    IReadOnlyList<string> ListNotificationInterests();
    void HandleNotification(INotification notification);
    void OnRegister();
    void OnRemove();
}
