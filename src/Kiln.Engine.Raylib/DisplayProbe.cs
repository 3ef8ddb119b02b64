using System.Runtime.InteropServices;

namespace Kiln.Engine.Raylib;

/// <summary>
/// Checks that an X display can be reached before the native library tries: when its window
/// system fails to start it dereferences the missing window and takes the process down, so the
/// caller would get a crash instead of an error.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Throws <see cref="InvalidOperationException"/> naming the cause when no window can be opened.</summary>
    public static void EnsureDisplay() => Close(OpenDisplay());

    /// <summary>Opens a connection to the X display (or returns zero on systems without X) and throws
    /// <see cref="InvalidOperationException"/> naming the cause when there is none. The caller closes it with
    /// <see cref="Close"/>.</summary>
    public static IntPtr OpenDisplay()
    {
        // Other systems always have a desktop; the native library's failure there is an ordinary error.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return IntPtr.Zero;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            throw new InvalidOperationException(
                "Cannot open a window: the DISPLAY environment variable is not set. Run inside a desktop session " +
                "or under a virtual display (for example xvfb-run), or use the headless backend.");
        }

        IntPtr connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (DllNotFoundException e)
        {
            throw new InvalidOperationException("Cannot open a window: the X11 client library (libX11.so.6) is not installed.", e);
        }
        if (connection == IntPtr.Zero)
        {
            throw new InvalidOperationException(
                $"Cannot open a window: the X display '{display}' does not answer. Is the X server (or Xvfb) running, and is access allowed?");
        }
        return connection;
    }

    public static void Close(IntPtr connection)
    {
        if (connection != IntPtr.Zero) _ = XCloseDisplay(connection);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
