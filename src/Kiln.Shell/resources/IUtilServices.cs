using Kiln.Lua;

namespace Kiln.Shell.Resources;

/// <summary>
/// What the utility library asks of the subsystems above it (the script host, the on-screen console, the
/// native plugin bridge), so that it names none of them. The application's facade, which creates and keeps
/// those subsystems, answers (<see cref="Util"/> asks <c>AppFacade.Instance</c>). Main thread only.
/// </summary>
public interface IUtilServices
{
    /// <summary>The script host's function of that global name or dotted path (a miss is logged), or null
    /// when it is missing or there is no script host.</summary>
    LuaFunction? GetFunction(string name);

    /// <summary>Appends the text to the on-screen debug console, one line per line feed, making the console
    /// when it does not exist yet.</summary>
    void LogUI(string? text);

    /// <summary>Puts the text on the system clipboard through the native plugin bridge ("copyText").</summary>
    void CopyText(string text);
}
