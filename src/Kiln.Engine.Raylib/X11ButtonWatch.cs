using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Raylib;

/// <summary>
/// Counts every pointer button press and release that reaches the native library's window on X11.
/// <para>
/// The native library keeps only the last state of a button per poll, so a press and a release read in
/// the same poll never show as edges. Its own X connection, though, has every event: the connection is
/// the current GL context's display, and Xlib lets a program add a step to the conversion of each event
/// from wire format, which runs as the event is read, before the library handles it. That step counts
/// the button events of the library's own window (nothing else is delivered to that connection), in the
/// server's button numbering (1 left, 2 middle, 3 right; 4 to 7 are the wheel and are not counted) and
/// after the user's button mapping (a left-handed mouse swaps them already). The counts are merged with
/// the library's own edges by <see cref="ButtonEdges"/>.
/// </para>
/// <para>
/// Without X11 (another system, a context that is not GLX) nothing is installed and the library's edges
/// stand alone. One window per process, installed after it opened and removed before it closes; the
/// counts are taken on the main thread.
/// </para>
/// </summary>
internal static unsafe partial class X11ButtonWatch
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;

    private static readonly int[] Presses = new int[3];
    private static readonly int[] Releases = new int[3];
    private static IntPtr _display;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, byte*, int> _convertPress;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, byte*, int> _convertRelease;

    /// <summary>Whether the button events are being counted.</summary>
    public static bool IsInstalled => _display != IntPtr.Zero;

    /// <summary>Starts counting on the display of the current GL context; false (and nothing changed)
    /// where there is no X11 display behind it.</summary>
    public static bool Install()
    {
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        IntPtr display = CurrentGlxDisplay();
        if (display == IntPtr.Zero) return false;
        try
        {
            delegate* unmanaged[Cdecl]<IntPtr, IntPtr, byte*, int> hook = &Convert;
            var press = XESetWireToEvent(display, ButtonPress, (IntPtr)hook);
            var release = XESetWireToEvent(display, ButtonRelease, (IntPtr)hook);
            if (press == IntPtr.Zero || release == IntPtr.Zero || press == (IntPtr)hook || release == (IntPtr)hook)
            {
                // Not Xlib's usual conversion to chain to: put back what was there and stay out of the way.
                _ = XESetWireToEvent(display, ButtonPress, press);
                _ = XESetWireToEvent(display, ButtonRelease, release);
                return false;
            }
            _convertPress = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, byte*, int>)press;
            _convertRelease = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, byte*, int>)release;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        Array.Clear(Presses);
        Array.Clear(Releases);
        _display = display;
        return true;
    }

    /// <summary>Puts Xlib's own conversion back; to be called before the window closes. Does nothing when not installed.</summary>
    public static void Uninstall()
    {
        if (!IsInstalled) return;
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, byte*, int> hook = &Convert;
        Restore(ButtonPress, (IntPtr)_convertPress, (IntPtr)hook);
        Restore(ButtonRelease, (IntPtr)_convertRelease, (IntPtr)hook);
        // The conversions chained to stay known: a step someone added on top of this one still calls it.
        _display = IntPtr.Zero;
    }

    private static void Restore(int type, IntPtr original, IntPtr hook)
    {
        var current = XESetWireToEvent(_display, type, original);
        if (current != hook) _ = XESetWireToEvent(_display, type, current);
    }

    /// <summary>Presses and releases of <paramref name="button"/> (0 left, 1 right, 2 middle) since the last call.</summary>
    public static (int Presses, int Releases) Take(int button) =>
        (Interlocked.Exchange(ref Presses[button], 0), Interlocked.Exchange(ref Releases[button], 0));

    // Runs inside Xlib, with the display locked: it must not call Xlib nor throw.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Convert(IntPtr display, IntPtr xevent, byte* wire)
    {
        int type = wire[0] & 0x7f;
        var convert = type == ButtonPress ? _convertPress : _convertRelease;
        if (convert == null) return 0;
        int kept = convert(display, xevent, wire);
        if (kept != 0 && display == _display)
        {
            int button = wire[1] switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button >= 0) Interlocked.Increment(ref (type == ButtonPress ? Presses : Releases)[button]);
        }
        return kept;
    }

    private static IntPtr CurrentGlxDisplay()
    {
        // The native library loads its GL through one of these; with either, the current context is the window's.
        foreach (var name in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            try
            {
                if (NativeLibrary.TryGetExport(library, "glXGetCurrentDisplay", out var export))
                    return ((delegate* unmanaged[Cdecl]<IntPtr>)export)();
            }
            finally
            {
                NativeLibrary.Free(library);
            }
        }
        return IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr proc);
}
