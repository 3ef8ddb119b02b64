namespace Kiln.Engine.Notifications;

/// <summary>Work bound to a notification name: a new command object is made and executed for each send.</summary>
public interface ICommand
{
    void Execute(INotification notification);
}
