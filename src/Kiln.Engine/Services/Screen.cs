using Kiln.Engine.Core;

namespace Kiln.Engine.Services;

/// <summary>The size of the drawable area in pixels.</summary>
public static class Screen
{
    public static int Width => World.Current.Backend.Window.Width;
    public static int Height => World.Current.Backend.Window.Height;
}
