using System.Collections.Concurrent;
using System.Text;
using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

/// <summary>
/// One Lua 5.4 state with the binding runtime around it: the script reader, the libraries (the
/// standard ones, "struct", "cjson" and "cjson.safe"), the classes of a <see cref="LuaTypeRegistry"/>,
/// the handle table of .NET objects that scripts hold, and the function references given out.
/// </summary>
/// <remarks>
/// <para>The constructor runs the whole set-up in this order: the script reader is installed; the
/// state is created (strings are UTF-8 both ways); the libraries are opened (the standard libraries,
/// then "struct", then the system's LPeg into <c>package.loaded</c>, LuaSocket's "socket.core" and
/// "mime.core" as preloaded modules, then "cjson" and "cjson.safe" into <c>package.loaded</c>;
/// "sproto.core" and "pb" first, each into <c>package.loaded</c>); the stack is
/// emptied; the registered classes are bound. No script runs until <see cref="DoFile"/>.</para>
/// <para>Main thread only (the thread that created the state; other threads get
/// <see cref="InvalidOperationException"/>), except that releasing a reference from another thread,
/// or its collection by the .NET garbage collector, queues the release for the next call on the
/// main thread.</para>
/// </remarks>
public sealed partial class LuaState : IDisposable
{
    private readonly ConcurrentQueue<int> _releaseQueue = new();
    private KeraLua.Lua? _lua;
    private IntPtr _main;
    private readonly int _ownerThread;

    /// <summary>Creates the state and runs the set-up described on the class.</summary>
    /// <param name="reader">The script reader; null installs a plain <see cref="LuaScriptReader"/>.</param>
    /// <param name="registry">The classes to bind; null binds none (an empty registry).</param>
    /// <param name="log">The log sink, also settable later through <see cref="Log"/>.</param>
    /// <param name="openLuaSocket">Whether "socket.core" and "mime.core" are offered as preloaded modules.</param>
    public LuaState(LuaScriptReader? reader = null, LuaTypeRegistry? registry = null,
        Action<LuaLogLevel, string>? log = null, bool openLuaSocket = true)
    {
        Log = log;
        Reader = reader ?? new LuaScriptReader();
        Registry = registry ?? new LuaTypeRegistry();

        _ownerThread = Environment.CurrentManagedThreadId;
        _lua = new KeraLua.Lua(openLibs: false) { Encoding = Encoding.UTF8 };
        _main = _lua.Handle;
        try
        {
            _lua.OpenLibs();
            InstallRuntime();
            OpenLibraries(openLuaSocket);
            lua_settop(_main, 0);
            Registry.BindTo(this);
            lua_settop(_main, 0);
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>
    /// Receives the runtime's own log lines (skipped libraries, missed function look-ups, swallowed
    /// failures). Null drops them. Called on the main thread.
    /// </summary>
    public Action<LuaLogLevel, string>? Log { get; set; }

    /// <summary>The current script reader of this state, installed by the constructor.</summary>
    public LuaScriptReader Reader { get; }

    /// <summary>The classes bound into this state.</summary>
    public LuaTypeRegistry Registry { get; }

    /// <summary>
    /// Tells whether a .NET object is "null" for scripts (for the shell: a destroyed engine object).
    /// Such objects are pushed as nil, compare equal to nothing with <c>==</c>, and make the global
    /// <c>isnull(obj)</c> return true. Reads and writes <see cref="LuaTypeRegistry.IsNullObject"/>.
    /// </summary>
    public Func<object, bool>? IsNullObject
    {
        get => Registry.IsNullObject;
        set => Registry.IsNullObject = value;
    }

    /// <summary>True after <see cref="Close"/>: every call through the state or its references does nothing.</summary>
    public bool IsClosed => _main == IntPtr.Zero;

    /// <summary>
    /// The KeraLua object that owns the native state, for operations the runtime does not wrap;
    /// null once closed. Raising a Lua error through it from .NET code that Lua called is not allowed
    /// (the error would unwind native frames over .NET frames): throw <see cref="LuaException"/> instead.
    /// </summary>
    public KeraLua.Lua? Lua => _lua;

    /// <summary>The native main thread pointer, or zero once closed.</summary>
    internal IntPtr MainThread => _main;

    /// <summary>True while Lua is calling into .NET (a script is running further up the stack); the state
    /// cannot close then.</summary>
    public bool IsInScriptCall => _callDepth > 0;

    /// <summary>Number of live entries in the handle table (objects that scripts can still reach).</summary>
    public int HandleCount => _liveHandles;

    /// <summary>Memory in use by Lua, in bytes.</summary>
    public long MemoryInUse =>
        IsClosed ? 0 : ((long)lua_gc(_main, LUA_GCCOUNT, 0) * 1024) + lua_gc(_main, LUA_GCCOUNTB, 0);

    /// <summary>
    /// Reads <paramref name="name"/> through the reader, compiles it as chunk "@name" and runs it.
    /// </summary>
    /// <exception cref="LuaException">"cannot open {name}: No such file or directory" when the reader
    /// has no such file; the compile error; or the script's error with its traceback.</exception>
    /// <exception cref="ObjectDisposedException">The state is closed.</exception>
    public void DoFile(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ThrowIfClosed();
        DrainReleaseQueue();
        var bytes = Reader.ReadFile(name);
        if (bytes is null)
        {
            throw new LuaException($"cannot open {name}: No such file or directory");
        }

        RunChunk(bytes, ChunkNameFor(name));
    }

    /// <summary>Compiles and runs a piece of Lua source under the chunk name <paramref name="chunkName"/>.</summary>
    /// <exception cref="LuaException">The compile error, or the script's error with its traceback.</exception>
    /// <exception cref="ObjectDisposedException">The state is closed.</exception>
    public void DoString(string source, string chunkName = "=(string)")
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(chunkName);
        ThrowIfClosed();
        DrainReleaseQueue();
        RunChunk(Encoding.UTF8.GetBytes(source), chunkName);
    }

    /// <summary>
    /// Looks up a global function, or a dotted path ("Network.OnMessage": the tables along the path,
    /// then the last field), without calling any metamethod. Returns a new reference that the caller
    /// owns and releases, or null when the state is closed or the name does not lead to a function
    /// (logged as a warning when <paramref name="logMiss"/> is set).
    /// </summary>
    public LuaFunction? GetFunction(string name, bool logMiss = true)
    {
        if (IsClosed || string.IsNullOrEmpty(name))
        {
            return null;
        }

        ThrowIfWrongThread();
        DrainReleaseQueue();
        var L = _main;
        var top = lua_gettop(L);
        try
        {
            if (PushPath(L, name) == LUA_TFUNCTION)
            {
                return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
            }
        }
        finally
        {
            lua_settop(L, top);
        }

        if (logMiss)
        {
            WriteLog(LuaLogLevel.Warning, $"Lua function '{name}' not found");
        }

        return null;
    }

    /// <summary>
    /// Looks up a global table or a dotted path to one, like <see cref="GetFunction"/>; null when
    /// the name does not lead to a table.
    /// </summary>
    public LuaTable? GetTable(string name)
    {
        if (IsClosed || string.IsNullOrEmpty(name))
        {
            return null;
        }

        ThrowIfWrongThread();
        var L = _main;
        var top = lua_gettop(L);
        try
        {
            return PushPath(L, name) == LUA_TTABLE ? new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX)) : null;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Sets a global (raw) to a value converted the way bound members convert their results.</summary>
    /// <exception cref="ObjectDisposedException">The state is closed.</exception>
    public void SetGlobal<T>(string name, T value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ThrowIfClosed();
        var L = _main;
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        PushString(L, name);
        LuaMarshal.Push(this, L, value);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>
    /// Reads a global or dotted path (raw) converted to <typeparamref name="T"/> the way bound members
    /// convert their arguments; default when it is nil or the state is closed.
    /// </summary>
    /// <exception cref="LuaException">The value cannot be converted to <typeparamref name="T"/>.</exception>
    public T? GetGlobal<T>(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IsClosed)
        {
            return default;
        }

        ThrowIfWrongThread();
        var L = _main;
        var top = lua_gettop(L);
        try
        {
            return PushPath(L, name) == LUA_TNIL ? default : LuaMarshal.ToResult<T>(this, L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Runs a full Lua garbage collection (objects that scripts dropped release their handles).</summary>
    public void Collect()
    {
        if (!IsClosed)
        {
            ThrowIfWrongThread();
            DrainReleaseQueue();
            lua_gc(_main, LUA_GCCOLLECT, 0);
        }
    }

    /// <summary>
    /// Closes the state: every finalizer runs, the native state is freed, every handle and callback
    /// is released. References given out compare equal to null afterwards and calls through them do
    /// nothing. A second call does nothing.
    /// </summary>
    public void Close()
    {
        if (_lua is null)
        {
            return;
        }

        ThrowIfWrongThread();
        if (_callDepth > 0)
        {
            throw new InvalidOperationException(
                "A Lua state cannot be closed while Lua is calling into .NET; close it after the call returns");
        }

        var lua = _lua;
        try
        {
            lua.Close();
        }
        finally
        {
            _lua = null;
            _main = IntPtr.Zero;
            ReleaseAllCallbacks();
            ClearHandles();
            while (_releaseQueue.TryDequeue(out _))
            {
            }

        }
    }

    /// <summary>Same as <see cref="Close"/>.</summary>
    public void Dispose() => Close();

    internal void WriteLog(LuaLogLevel level, string message)
    {
        try
        {
            Log?.Invoke(level, message);
        }
        catch (Exception)
        {
            // A failing log sink must not take the state down with it.
        }
    }

    internal void ThrowIfClosed()
    {
        ObjectDisposedException.ThrowIf(IsClosed, this);
        ThrowIfWrongThread();
    }

    /// <summary>True on the thread that created the state (the only one that may use it).</summary>
    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    internal void ThrowIfWrongThread()
    {
        if (!IsOwnerThread)
        {
            throw new InvalidOperationException(
                $"The Lua state belongs to thread {_ownerThread} and was used from thread {Environment.CurrentManagedThreadId}");
        }
    }

    /// <summary>Queues a registry reference for release on the main thread (from a finalizer).</summary>
    internal void EnqueueRelease(int reference)
    {
        if (!IsClosed)
        {
            _releaseQueue.Enqueue(reference);
        }
    }

    internal void DrainReleaseQueue()
    {
        if (_releaseQueue.IsEmpty || IsClosed)
        {
            return;
        }

        while (_releaseQueue.TryDequeue(out var reference))
        {
            luaL_unref(_main, LUA_REGISTRYINDEX, reference);
        }
    }

    /// <summary>Frees a registry slot now on the owner thread, or queues it from any other thread.</summary>
    internal void Unref(int reference)
    {
        if (IsClosed)
        {
            return;
        }

        if (IsOwnerThread)
        {
            luaL_unref(_main, LUA_REGISTRYINDEX, reference);
        }
        else
        {
            _releaseQueue.Enqueue(reference);
        }
    }

    internal static string ChunkNameFor(string name) =>
        "@" + (name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua");

    /// <summary>
    /// Pushes the value at a global name or dotted path using raw gets only; returns its Lua type
    /// (nil when a step on the way is not a table).
    /// </summary>
    private int PushPath(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        var start = 0;
        while (true)
        {
            var dot = name.IndexOf('.', start);
            var part = dot < 0 ? name.AsSpan(start) : name.AsSpan(start, dot - start);
            PushString(L, part);
            var type = lua_rawget(L, -2);
            lua_remove(L, -2);
            if (dot < 0)
            {
                return type;
            }

            if (type != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_pushnil(L);
                return LUA_TNIL;
            }

            start = dot + 1;
        }
    }
}
