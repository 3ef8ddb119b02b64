namespace Kiln.Shell.Script;

/// <summary>
/// Static switches of the script host, read when a script state is set up (at start-up and after
/// every restart). Main thread.
/// </summary>
public static class LuaConst
{
    /// <summary>
    /// When set (the default), "socket.core" and "mime.core" are offered to scripts as preloaded
    /// modules. The binding runtime does not carry the socket library yet: it logs one line per
    /// module and scripts that require them get the usual module-not-found error.
    /// </summary>
    public static bool openLuaSocket = true;

    /// <summary>When set, the state would connect to a remote debugger. Off; there is no debugger connection.</summary>
    public static bool openLuaDebugger;
}
