namespace Kiln.Engine.Notifications;

/// <summary>A named message with an optional body and type, sent through the <see cref="Facade"/>.</summary>
public interface INotification
{
    string Name { get; }
    object? Body { get; }
    string? Type { get; }
}
