/*
 * Holds what one SendNotification call passes to command and mediators.
 */
namespace Kiln.Engine.Notifications;

public sealed record Notification(string Name, object? Body = null, string? Type = null) : INotification;
