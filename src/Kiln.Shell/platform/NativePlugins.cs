using Kiln.Engine.Backend;
using Kiln.Engine.Core;

namespace Kiln.Shell.Platform;

/// <summary>
/// Chooses the native plugin object for the platform at start-up. On the desktop that is
/// <see cref="DefaultPlugins"/> on the window backend's desktop services (the phone's bridge to its
/// activity is not part of this build). Main thread only.
/// </summary>
public static class NativePlugins
{
    private static INativePlugins? _current;
    private static World? _world;

    /// <summary>The plugin object of the current world, made on first use when start-up did not make it.</summary>
    public static INativePlugins Current
    {
        get
        {
            if (_current is null || !ReferenceEquals(_world, World.Current)) Create(World.Current.Backend.Desktop);
            return _current!;
        }
    }

    /// <summary>Makes and initialises the plugin object for <paramref name="desktop"/> and makes it current.</summary>
    public static INativePlugins Create(IDesktopServices desktop)
    {
        var plugins = new DefaultPlugins(desktop);
        plugins.Initialize();
        _current = plugins;
        _world = World.HasCurrent ? World.Current : null;
        return plugins;
    }
}
