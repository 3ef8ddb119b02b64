namespace Kiln.Engine.Notifications;

/// <summary>Base of mediators: a name, a view component and the notification names it listens to.</summary>
public class Mediator : IMediator
{
    public Mediator(string mediatorName, object? viewComponent = null)
    {
        MediatorName = mediatorName ?? throw new ArgumentNullException(nameof(mediatorName));
        ViewComponent = viewComponent;
    }

    public string MediatorName { get; }

    public object? ViewComponent { get; set; }

    protected Facade Facade => Facade.Instance;

    public virtual IReadOnlyList<string> ListNotificationInterests() => Array.Empty<string>();

    public virtual void HandleNotification(INotification notification) { }

    public virtual void OnRegister() { }

    public virtual void OnRemove() { }
}
