using System.Runtime.InteropServices;

namespace Kiln.Engine.Raylib;

/// <summary>
/// On a machine without a sound card the ALSA library prints two dozen lines of configuration
/// errors while the audio device is being looked for. The backend reports that case itself in one
/// line, so ALSA's own handler is muted for the duration of that search only.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    /// <summary>Mutes ALSA's error printing; returns false when ALSA is not present (nothing to mute).</summary>
    public static bool Mute()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> ignore = &Ignore;
            return snd_lib_error_set_handler((IntPtr)ignore) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Gives ALSA its default error printing back.</summary>
    public static void Restore() => _ = snd_lib_error_set_handler(IntPtr.Zero);

    // ALSA's handler type is variadic. On Linux's calling conventions the named arguments travel
    // the same way for variadic and fixed functions, so a handler that ignores them all is safe.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);
}
