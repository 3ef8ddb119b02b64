namespace Kiln.Engine.Services;

/// <summary>
/// Turns an exception of a kind the engine does not know (a script error) into the text an author
/// reads. Installed once with <see cref="EngineLog.Describer"/>; called on the thread that logs.
/// </summary>
public interface IExceptionDescriber
{
    /// <summary>
    /// The author's text of <paramref name="ex"/> raised in <paramref name="where"/>, and the detail kept
    /// for the debug level (.NET frames), or false when the exception is not of this describer's kind.
    /// </summary>
    bool TryDescribe(Exception ex, string where, out string text, out string debugDetail);
}
