namespace Kiln.Engine.Notifications;

/// <summary>
/// The single hub of notifications, commands and mediators. The application derives its own facade;
/// whichever facade was constructed last is <see cref="Instance"/>. Sending runs on the caller's thread
/// (the main thread in practice): commands first, then the interested mediators in order of registration.
/// </summary>
public class Facade
{
    /// <summary>Lock that guards the creation of the facade singleton.</summary>
    public static readonly object SyncRoot = new();

    private static Facade? _instance;
    private readonly Dictionary<string, Func<ICommand>> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IMediator> _mediators = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<IMediator>> _observers = new(StringComparer.Ordinal);

    protected Facade()
    {
        _instance = this;
        InitializeController();
    }

    /// <summary>The facade of the application. Created on first use as a plain facade when the
    /// application has not made its own.</summary>
    public static Facade Instance
    {
        get
        {
            if (_instance is null)
            {
                lock (SyncRoot)
                {
                    _instance ??= new Facade();
                }
            }
            return _instance;
        }
    }

    /// <summary>True when a facade exists.</summary>
    public static bool HasInstance => _instance is not null;

    /// <summary>Forgets the singleton, for a fresh start in tests.</summary>
    public static void ResetInstance()
    {
        lock (SyncRoot) _instance = null;
    }

    /// <summary>Registers the commands; runs inside the constructor. Overrides call the base first.</summary>
    protected virtual void InitializeController() { }

    public void RegisterCommand(string notificationName, Func<ICommand> factory) => _commands[notificationName] = factory;

    public void RegisterCommand<T>(string notificationName) where T : ICommand, new() => RegisterCommand(notificationName, static () => new T());

    public bool HasCommand(string notificationName) => _commands.ContainsKey(notificationName);

    public void RemoveCommand(string notificationName) => _commands.Remove(notificationName);

    public void SendNotification(string name, object? body = null, string? type = null) => NotifyObservers(new Notification(name, body, type));

    public void NotifyObservers(INotification notification)
    {
        if (_commands.TryGetValue(notification.Name, out var make)) make().Execute(notification);
        if (_observers.TryGetValue(notification.Name, out var list))
            foreach (var m in list.ToArray()) m.HandleNotification(notification);
    }

    /// <summary>Registers a mediator under its name; a second mediator of the same name is ignored.</summary>
    public void RegisterMediator(IMediator mediator)
    {
        ArgumentNullException.ThrowIfNull(mediator);
        if (_mediators.ContainsKey(mediator.MediatorName)) return;
        _mediators[mediator.MediatorName] = mediator;
        foreach (var interest in mediator.ListNotificationInterests())
        {
            if (!_observers.TryGetValue(interest, out var list)) _observers[interest] = list = new();
            list.Add(mediator);
        }
        mediator.OnRegister();
    }

    public IMediator? RetrieveMediator(string mediatorName) => _mediators.GetValueOrDefault(mediatorName);

    public bool HasMediator(string mediatorName) => _mediators.ContainsKey(mediatorName);

    /// <summary>Removes the mediator of that name and returns it, or null when there is none.</summary>
    public IMediator? RemoveMediator(string mediatorName)
    {
        if (!_mediators.Remove(mediatorName, out var m)) return null;
        foreach (var list in _observers.Values) list.Remove(m);
        m.OnRemove();
        return m;
    }
}
