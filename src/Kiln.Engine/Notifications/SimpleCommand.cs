namespace Kiln.Engine.Notifications;

/// <summary>Base of commands; <see cref="Facade"/> gives access to the application's facade.</summary>
public abstract class SimpleCommand : ICommand
{
    protected Facade Facade => Facade.Instance;

    public abstract void Execute(INotification notification);

    protected void SendNotification(string name, object? body = null, string? type = null) => Facade.SendNotification(name, body, type);
}
