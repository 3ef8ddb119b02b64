/*
 * Gives the binding P/Invoke access to the Lua C API, together with the numeric constants of Lua's
 * C headers and inlined versions of header macros, which a native library does not export.
 * Arguments and results travel over the stack of the given state, so a caller pushes values,
 * calls, reads by index and then restores the top. LuaTable shows the pattern: it fetches its
 * table from the registry by reference, works on it with raw access and pops what it pushed.
 * Negative indices count from the top, so each push shifts them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Lua.Native;

/// <summary>
/// Direct entry points of the native Lua 5.4 library that KeraLua ships (the same "lua54" binary).
/// The binding's hot paths call these instead of KeraLua's <see cref="KeraLua.Lua"/> wrapper so that
/// no string is marshalled and no object is looked up per call.
/// </summary>
/// <remarks>
/// Entries marked with <see cref="SuppressGCTransitionAttribute"/> are leaf functions that neither
/// allocate inside Lua (so no collection step, no <c>__gc</c> call back into .NET) nor raise a Lua
/// error. Everything that can allocate or call a metamethod keeps the normal transition.
/// Nothing here may raise a Lua error while a .NET frame is on the native stack: the binding uses
/// only raw and protected operations from .NET.
/// </remarks>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    /// <summary>
    /// A pseudo-index, not a stack slot: it lies below the negative of Lua's default stack limit of
    /// 1000000, so it cannot collide with a real relative index. It must match the limit the native
    /// library was built with.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -1000000 - 1000;
    public const int LUA_RIDX_GLOBALS = 2;
    public const int LUA_MULTRET = -1;
    public const int LUA_OK = 0;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;
    /// <summary>
    /// What luaL_ref returns for a nil value, without storing anything in the table. LUA_NOREF
    /// differs from every reference luaL_ref returns, so it can mark "no reference".
    /// </summary>
    public const int LUA_REFNIL = -1;
    public const int LUA_NOREF = -2;

    /// <summary>
    /// Type of an index that holds no value, such as an argument that was not passed; a slot
    /// holding nil gives LUA_TNIL instead.
    /// </summary>
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    public const int LUA_GCCOLLECT = 2;
    /// <summary>
    /// Whole kilobytes in use; LUA_GCCOUNTB gives the remaining bytes. Results of 3 and 512 mean 3
    /// * 1024 + 512 = 3584 bytes.
    /// </summary>
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;

    /// <summary>
    /// Upvalues are numbered from 1 and sit just below the registry index: UpValueIndex(1) is
    /// -1001001. The index refers to the C function that is currently running.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int UpValueIndex(int i) => LUA_REGISTRYINDEX - i;

    // ---- stack ----
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr L, int idx, int n);

    /// <summary>
    /// Returns 0 when the stack cannot grow by n slots. Growing may reallocate the stack, hence the
    /// normal transition.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(IntPtr L, int n);

    /// <summary>
    /// Index -1 keeps the whole stack, so dropping n values needs -n - 1: popping 1 sets the top to
    /// -2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>
    /// Moves the top value down to idx and shifts the others up: a b c with idx 1 becomes c a b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_insert(IntPtr L, int idx) => lua_rotate(L, idx, 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_remove(IntPtr L, int idx)
    {
        // Brings the unwanted value to the top first, as only the top can be popped: a b c with
        // idx 1 becomes b c a, then b c.
        lua_rotate(L, idx, -1);
        lua_pop(L, 1);
    }

    // ---- access ----
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// Accepts floats with an integral value and strings convertible to an integer. Otherwise it
    /// returns 0, so only isnum, which may be null, tells a failure from a real 0.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void* lua_topointer(IntPtr L, int idx);

    /// <summary>Converts numbers in place (may allocate), so it keeps the GC transition.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_typename(IntPtr L, int tp);

    // ---- push ----
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr L, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr L, void* p);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint len);

    /// <summary>
    /// Pops n values and keeps them as the closure's upvalues, which fn reaches through
    /// UpValueIndex.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    // ---- tables ----
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr L, int idx, long n);

    /// <summary>
    /// Replaces the key on top with its value and returns that value's type, so LuaTable.Get can
    /// test for nil without another call.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr L, int idx);

    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a nonzero
    /// result.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr L, int idx);

    /// <summary>
    /// Pops key and value, with the value on top. After both pushes a table that was on top is at
    /// -3, as in LuaTable.Set.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr L, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr L, int narr, int nrec);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr L, int objindex);

    /// <summary>
    /// Pops a key and pushes the next key and its value, or returns 0 and pushes nothing at the
    /// end. Start with nil, and do not call lua_tolstring on a numeric key: the in-place conversion
    /// would confuse the traversal.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr L, int idx);

    // ---- calls and chunks ----
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    /// <summary>
    /// Compiles without running: pushes the chunk as a function, or an error message when the
    /// result is not LUA_OK.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(IntPtr L, int what, int arg);

    /// <summary>
    /// Pops the top value and stores it in table t under the returned integer, which keeps it from
    /// being collected until luaL_unref frees that slot for reuse.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr L, int t);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr L, int t, int r);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_where(IntPtr L, int lvl);

    /// <summary>
    /// Zero context and continuation make this a plain protected call. Function and arguments are
    /// popped; success leaves the results, failure a single error value. An errfunc of 0 means no
    /// message handler, otherwise it is the handler's stack index.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) =>
        lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);
}
