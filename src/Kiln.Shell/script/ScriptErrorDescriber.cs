using System.Reflection;
using Kiln.Engine.Services;
using Kiln.Lua;

namespace Kiln.Shell.Script;

/// <summary>
/// The one form of script errors in the log: "Lua error in &lt;where&gt;: file:line: message" and the
/// Lua traceback without the shell's helper frames; the helper frames and the .NET stack go to the
/// debug level. Counts the script errors it described, so that a run can end with a failure code.
/// </summary>
public sealed class ScriptErrorDescriber : IExceptionDescriber
{
    private long _count;

    /// <summary>Script errors described so far (repeats included).</summary>
    public long Count => Interlocked.Read(ref _count);

    /// <summary>Raised with the text of each script error described (repeats included), on the thread that logs it.</summary>
    public event Action<string>? Described;

    /// <summary>The Lua error inside <paramref name="ex"/> (through invocation and aggregate wrappers), or null.</summary>
    public static LuaException? FindLuaError(Exception? ex)
    {
        for (int depth = 0; ex is not null && depth < 8; depth++)
        {
            switch (ex)
            {
                case LuaException lua: return lua;
                case TargetInvocationException or AggregateException or TypeInitializationException:
                    ex = ex.InnerException;
                    break;
                default: return null;
            }
        }
        return null;
    }

    public bool TryDescribe(Exception ex, string where, out string text, out string debugDetail)
    {
        var lua = FindLuaError(ex);
        if (lua is null)
        {
            text = debugDetail = "";
            return false;
        }
        Interlocked.Increment(ref _count);
        text = lua.Describe(where);
        var detail = new System.Text.StringBuilder();
        if (lua.RawTraceback.Length > 0) detail.Append("Lua traceback with the helper frames:\n").Append(lua.RawTraceback).Append('\n');
        detail.Append(".NET stack of the Lua error in ").Append(where).Append(":\n").Append(ex);
        debugDetail = detail.ToString();
        Described?.Invoke(text);
        return true;
    }
}
