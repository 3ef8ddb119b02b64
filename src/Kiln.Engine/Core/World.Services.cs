namespace Kiln.Engine.Core;

public sealed partial class World
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// The world's one object of type <typeparamref name="T"/> (options, caches, per-world registries), made with
    /// its parameterless constructor the first time it is asked for. It lives and dies with the world, so a test
    /// that changes it needs no reset. Safe from any thread; the object itself says what it allows.
    /// </summary>
    public T GetService<T>() where T : class, new()
    {
        lock (_services)
        {
            if (!_services.TryGetValue(typeof(T), out var service)) _services[typeof(T)] = service = new T();
            return (T)service;
        }
    }

    /// <summary>Puts <paramref name="service"/> in place of the world's object of its type.</summary>
    public void SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_services) _services[typeof(T)] = service;
    }
}
