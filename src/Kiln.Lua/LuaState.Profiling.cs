using System.Diagnostics;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

public sealed partial class LuaState
{
    private int _timedDepth;

    /// <summary>When set, calls from .NET into scripts are timed into <see cref="ScriptTicks"/> (off by default: it costs two clock reads a call).</summary>
    public bool Profiling { get; set; }

    /// <summary>Time spent inside scripts called from .NET while <see cref="Profiling"/> was on, in <see cref="Stopwatch"/> ticks; a script that calls back into .NET and from there into a script counts once.</summary>
    public long ScriptTicks { get; private set; }

    internal int TimedPCall(IntPtr L, int nargs, int nresults, int handler)
    {
        if (_timedDepth++ > 0)
        {
            try
            {
                return lua_pcall(L, nargs, nresults, handler);
            }
            finally
            {
                _timedDepth--;
            }
        }
        long start = Stopwatch.GetTimestamp();
        try
        {
            return lua_pcall(L, nargs, nresults, handler);
        }
        finally
        {
            _timedDepth--;
            ScriptTicks += Stopwatch.GetTimestamp() - start;
        }
    }
}
