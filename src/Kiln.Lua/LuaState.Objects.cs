using System.Runtime.CompilerServices;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

public sealed partial class LuaState
{
    /// <summary>Tag at the start of every object userdata, so that foreign userdata is never taken for ours.</summary>
    private const int ObjectMagic = 0x4E4C494B;

    private const int ObjectUserdataSize = 8;

    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    private object?[] _objects = new object?[256];
    private int[] _freeIds = new int[64];
    private int _freeCount;
    private int _nextId = 1;
    private int _liveHandles;
    private int _gcRef = LUA_NOREF;
    private int _eqRef = LUA_NOREF;
    private int _toStringRef = LUA_NOREF;

    /// <summary>
    /// Pushes a .NET object as the userdata that stands for it: null and "null objects" (see
    /// <see cref="IsNullObject"/>) as nil; an object already known to Lua as the same userdata as before;
    /// anything else as a new userdata with its type's metatable and a new handle.
    /// </summary>
    internal unsafe void PushObject(IntPtr L, object? value)
    {
        if (value is null || (Registry.IsNullObject is { } isNull && isNull(value)))
        {
            lua_pushnil(L);
            return;
        }

        var type = value.GetType();
        var cacheable = !type.IsValueType;
        if (cacheable && _objectIds.TryGetValue(value, out var known))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
            if (lua_rawgeti(L, -1, known) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }

            // Collected by Lua but not finalized yet: that userdata keeps its own handle until its
            // __gc runs, and the object gets a new one.
            lua_pop(L, 2);
        }

        var metatable = GetMetatableRef(L, type);
        var id = AllocateHandle(value);
        var block = (int*)lua_newuserdatauv(L, ObjectUserdataSize, 0);
        block[0] = ObjectMagic;
        block[1] = id;
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
        lua_setmetatable(L, -2);
        if (cacheable)
        {
            _objectIds[value] = id;
            lua_rawgeti(L, LUA_REGISTRYINDEX, _cacheRef);
            lua_pushvalue(L, -2);
            lua_rawseti(L, -2, id);
            lua_pop(L, 1);
        }
    }

    /// <summary>The .NET object behind the userdata at <paramref name="idx"/>, or null when it is not one of ours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal unsafe object? ToObject(IntPtr L, int idx)
    {
        var block = (int*)lua_touserdata(L, idx);
        if (block == null || lua_rawlen(L, idx) != ObjectUserdataSize || block[0] != ObjectMagic)
        {
            return null;
        }

        var id = block[1];
        var objects = _objects;
        return (uint)id < (uint)objects.Length ? objects[id] : null;
    }

    /// <summary>True when the value at <paramref name="idx"/> is one of this runtime's object userdata.</summary>
    internal unsafe bool IsObjectUserdata(IntPtr L, int idx)
    {
        var block = (int*)lua_touserdata(L, idx);
        return block != null && lua_rawlen(L, idx) == ObjectUserdataSize && block[0] == ObjectMagic;
    }

    private int AllocateHandle(object value)
    {
        int id;
        if (_freeCount > 0)
        {
            id = _freeIds[--_freeCount];
        }
        else
        {
            id = _nextId++;
            if (id >= _objects.Length)
            {
                Array.Resize(ref _objects, _objects.Length * 2);
            }
        }

        _objects[id] = value;
        _liveHandles++;
        return id;
    }

    private void ReleaseHandle(int id)
    {
        if ((uint)id >= (uint)_objects.Length || _objects[id] is not { } value)
        {
            return;
        }

        _objects[id] = null;
        _liveHandles--;
        if (_objectIds.TryGetValue(value, out var current) && current == id)
        {
            _objectIds.Remove(value);
        }

        if (_freeCount == _freeIds.Length)
        {
            Array.Resize(ref _freeIds, _freeIds.Length * 2);
        }

        _freeIds[_freeCount++] = id;
    }

    private void ClearHandles()
    {
        Array.Clear(_objects);
        _objectIds.Clear();
        _freeCount = 0;
        _nextId = 1;
        _liveHandles = 0;
    }

    /// <summary>__gc of every object userdata: frees its handle so that .NET may collect the object.</summary>
    private static unsafe int GcCallback(LuaState state, IntPtr L)
    {
        var block = (int*)lua_touserdata(L, 1);
        if (block != null && lua_rawlen(L, 1) == ObjectUserdataSize && block[0] == ObjectMagic)
        {
            state.ReleaseHandle(block[1]);
            block[0] = 0;
        }

        return 0;
    }

    /// <summary>__eq: object equality, with "null objects" equal to nothing.</summary>
    private static int EqCallback(LuaState state, IntPtr L)
    {
        var a = state.ToObject(L, 1);
        var b = state.ToObject(L, 2);
        var isNull = state.Registry.IsNullObject;
        var equal = a is not null && b is not null &&
                    (isNull is null || (!isNull(a) && !isNull(b))) &&
                    (ReferenceEquals(a, b) || a.Equals(b));
        lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    /// <summary>__tostring: the object's own ToString, or its type name when that is empty.</summary>
    private static int ToStringCallback(LuaState state, IntPtr L)
    {
        var value = state.ToObject(L, 1);
        var text = value is null ? "null" : value.ToString();
        PushString(L, string.IsNullOrEmpty(text) ? value?.GetType().Name ?? "null" : text);
        return 1;
    }

    /// <summary>isnull(v): true for nil and for objects that the null-object hook calls destroyed.</summary>
    private static int IsNullCallback(LuaState state, IntPtr L)
    {
        bool result;
        var type = lua_type(L, 1);
        if (type is LUA_TNIL or LUA_TNONE)
        {
            result = true;
        }
        else if (state.IsObjectUserdata(L, 1))
        {
            var value = state.ToObject(L, 1);
            result = value is null || (state.Registry.IsNullObject is { } isNull && isNull(value));
        }
        else
        {
            result = false;
        }

        lua_pushboolean(L, result ? 1 : 0);
        return 1;
    }

    private void InstallObjectSupport(IntPtr L)
    {
        PushCallback(L, GcCallback, "__gc");
        _gcRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushCallback(L, EqCallback, "__eq");
        _eqRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushFunction(L, ToStringCallback, "__tostring");
        _toStringRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }
}
