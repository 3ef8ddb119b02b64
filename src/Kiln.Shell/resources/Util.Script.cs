using Kiln.Lua;
using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

public partial class Util
{
    // ---- script calls --------------------------------------------------------------------------
    // Each call looks the function up through the script host (a global name or a dotted path such as
    // "Network.OnMessage"; a miss is logged), calls it when the reference is live and
    // releases the reference afterwards. A script error comes out as a LuaException carrying the
    // script's message and traceback. Main thread only.

    /// <summary>Calls the script function <paramref name="name"/> with no arguments; nothing happens when it is missing.</summary>
    public static void CallLuaFunction(string name)
    {
        var function = LookUp(name);
        if (function == null) return;
        try
        {
            function.Call();
        }
        finally
        {
            function.Release();
        }
    }

    /// <summary>Calls the script function <paramref name="name"/> with one argument; nothing happens when it is missing.</summary>
    public static void CallLuaFunction(string name, object? arg1)
    {
        var function = LookUp(name);
        if (function == null) return;
        try
        {
            function.Call(arg1);
        }
        finally
        {
            function.Release();
        }
    }

    /// <summary>Calls the script function <paramref name="name"/> with two arguments; nothing happens when it is missing.</summary>
    public static void CallLuaFunction(string name, object? arg1, object? arg2)
    {
        var function = LookUp(name);
        if (function == null) return;
        try
        {
            function.Call(arg1, arg2);
        }
        finally
        {
            function.Release();
        }
    }

    /// <summary>Calls the script function <paramref name="name"/> with three arguments; nothing happens when it is missing.</summary>
    public static void CallLuaFunction(string name, object? arg1, object? arg2, object? arg3)
    {
        var function = LookUp(name);
        if (function == null) return;
        try
        {
            function.Call(arg1, arg2, arg3);
        }
        finally
        {
            function.Release();
        }
    }

    /// <summary>
    /// Calls the script function <paramref name="name"/> with <paramref name="bytes"/> as one Lua
    /// byte string (a network message body); nothing happens when the function is missing.
    /// </summary>
    /// <exception cref="ArgumentNullException">The bytes are null.</exception>
    public static void CallLuaFunction(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var function = LookUp(name);
        if (function == null) return;
        try
        {
            function.Call(new LuaByteBuffer(bytes));
        }
        finally
        {
            function.Release();
        }
    }

    /// <summary>
    /// Calls the script function <paramref name="name"/> with one argument and returns its first
    /// result converted to <typeparamref name="R"/>; default when the function is missing or the
    /// script host has no state.
    /// </summary>
    /// <exception cref="LuaException">The script failed, or its result does not convert to <typeparamref name="R"/>.</exception>
    public static R? InvokeLuaFunction<R>(string name, object? arg1)
    {
        var function = LookUp(name);
        if (function == null) return default;
        try
        {
            return function.Invoke<object?, R>(arg1);
        }
        finally
        {
            function.Release();
        }
    }

    /// <summary>As <see cref="InvokeLuaFunction{R}(string, object?)"/>, with two arguments.</summary>
    /// <exception cref="LuaException">The script failed, or its result does not convert to <typeparamref name="R"/>.</exception>
    public static R? InvokeLuaFunction<R>(string name, object? arg1, object? arg2)
    {
        var function = LookUp(name);
        if (function == null) return default;
        try
        {
            return function.Invoke<object?, object?, R>(arg1, arg2);
        }
        finally
        {
            function.Release();
        }
    }

    private static LuaFunction? LookUp(string name) => ((IUtilServices)AppFacade.Instance).GetFunction(name);
}
