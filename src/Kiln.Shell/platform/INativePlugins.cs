namespace Kiln.Shell.Platform;

/// <summary>
/// Calls a native service of the platform by method name with a list of arguments, so that callers
/// need no platform code. One implementation is chosen at start-up (<see cref="NativePlugins"/>).
/// Main thread only.
/// </summary>
public interface INativePlugins
{
    /// <summary>
    /// Runs <paramref name="method"/> and returns its result as <typeparamref name="T"/>; default (nothing)
    /// for an unknown method, an empty result, a result of another type, or a failure (logged).
    /// </summary>
    T? Call<T>(string method, params object?[] args);

    /// <summary>Runs <paramref name="method"/>; an unknown method does nothing and a failure is logged.</summary>
    void Call(string method, params object?[] args);

    /// <summary>Prepares the handlers; called once by the factory.</summary>
    void Initialize();
}
