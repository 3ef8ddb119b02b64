namespace Kiln.Shell.Script;

/// <summary>
/// Static switches of the script host, read when a script state is set up (at start-up and after
/// every restart). Main thread.
/// </summary>
public static class LuaConst
{
    /// <summary>
    /// When set (the default), "socket.core" and "mime.core" (the system's LuaSocket, Debian package
    /// lua-socket) are offered to scripts as preloaded modules. Read at every state set-up; when the
    /// package is missing, one line is logged and requiring a module gives an error naming it.
    /// </summary>
    public static bool openLuaSocket = true;

    /// <summary>When set, the state would connect to a remote debugger. Off; there is no debugger connection.</summary>
    public static bool openLuaDebugger;
}
