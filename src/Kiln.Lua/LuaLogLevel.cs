namespace Kiln.Lua;

/// <summary>Severity of a line that the runtime hands to <see cref="LuaState.Log"/>.</summary>
public enum LuaLogLevel
{
    /// <summary>Progress information (a library skipped, a state opened).</summary>
    Info,

    /// <summary>Something the caller asked for was not there (a missing script function).</summary>
    Warning,

    /// <summary>A failure that the runtime swallowed and could only report.</summary>
    Error,
}
