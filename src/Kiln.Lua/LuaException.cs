namespace Kiln.Lua;

/// <summary>
/// A Lua error seen from .NET: a script failed inside a call made through <see cref="LuaState"/> or
/// <see cref="LuaFunction"/>, or a bound .NET member wants to raise a Lua error.
/// </summary>
/// <remarks>
/// <para><see cref="Exception.Message"/> is the script's own message, with its "file:line:" prefix
/// when Lua added one. <see cref="LuaTraceback"/> is the Lua stack at the point of the error, one
/// "file:line: in ..." entry per level, or empty when the error did not come from a running script.</para>
/// <para>Thrown by a bound member while Lua is calling it, the exception becomes a Lua error: a
/// message without traceback gets the calling script's "file:line:" prefix (as <c>luaL_error</c>
/// does); one that already came out of a script is raised again unchanged.</para>
/// </remarks>
public class LuaException : Exception
{
    /// <summary>Creates an error with a message and no traceback.</summary>
    public LuaException(string message) : base(message)
    {
        LuaTraceback = "";
    }

    /// <summary>Creates an error with a message and no traceback, wrapping a .NET cause.</summary>
    public LuaException(string message, Exception? innerException) : base(message, innerException)
    {
        LuaTraceback = "";
    }

    /// <summary>Creates an error carrying the script message and the Lua traceback.</summary>
    public LuaException(string message, string luaTraceback, Exception? innerException)
        : base(message, innerException)
    {
        LuaTraceback = luaTraceback ?? "";
    }

    /// <summary>Creates an empty error (for serializers and tests).</summary>
    public LuaException() : this("Lua error")
    {
    }

    /// <summary>
    /// The Lua stack traceback ("stack traceback:" followed by one indented "file:line: in ..." line
    /// per level), or empty when there is none.
    /// </summary>
    public string LuaTraceback { get; }

    /// <summary>The traceback as Lua wrote it, helper frames included (for the engine's own debugging); empty when there is none.</summary>
    public string RawTraceback { get; init; } = "";

    /// <summary>
    /// The author's form of this error: "Lua error in <paramref name="where"/>: file:line: message",
    /// then the Lua traceback. An error raised before any script ran (a chunk that did not compile, a
    /// missing file) has the one-level traceback that the standalone interpreter prints for it.
    /// </summary>
    public string Describe(string where) =>
        $"Lua error in {where}: {Message}\n{(LuaTraceback.Length == 0 ? "stack traceback:\n\t[C]: in ?" : LuaTraceback)}";

    /// <inheritdoc />
    public override string ToString()
    {
        var text = base.ToString();
        return LuaTraceback.Length == 0 ? text : Message + "\n" + LuaTraceback + "\n" + text;
    }
}
