using System.Runtime.CompilerServices;
using Kiln.Lua.Binding;
using static Kiln.Lua.Native.LuaNative;

namespace Kiln.Lua;

/// <summary>
/// The Lua stack of the thread that is calling into .NET, as seen by a value-type marshaller
/// (<see cref="LuaTypeRegistry.AddValueType{T}"/>). Every operation is raw (no metamethod runs) and
/// allocates nothing on the .NET heap; field names are UTF-8 spans such as <c>"x"u8</c>.
/// </summary>
/// <remarks>
/// Valid only during the call that handed it over. Indices follow Lua: positive from the bottom of
/// the current frame, negative from the top. A marshaller leaves the stack as it found it, plus the
/// one value a pusher pushes.
/// </remarks>
public readonly unsafe struct LuaStack
{
    private readonly IntPtr _L;

    internal LuaStack(LuaState state, IntPtr L)
    {
        State = state;
        _L = L;
    }

    /// <summary>The state the stack belongs to.</summary>
    public LuaState State { get; }

    /// <summary>Index of the top value (the number of values in the frame).</summary>
    public int Top => lua_gettop(_L);

    /// <summary>Pops <paramref name="count"/> values.</summary>
    public void Pop(int count) => lua_settop(_L, -count - 1);

    /// <summary>The absolute index of <paramref name="index"/>.</summary>
    public int AbsIndex(int index) => lua_absindex(_L, index);

    /// <summary>True when the value at <paramref name="index"/> is a table.</summary>
    public bool IsTable(int index) => lua_type(_L, index) == LUA_TTABLE;

    /// <summary>True when the value at <paramref name="index"/> is nil or absent.</summary>
    public bool IsNil(int index) => lua_type(_L, index) <= LUA_TNIL;

    /// <summary>True when the value at <paramref name="index"/> is a number.</summary>
    public bool IsNumber(int index) => lua_type(_L, index) == LUA_TNUMBER;

    /// <summary>The Lua type name of the value at <paramref name="index"/> ("table", "number", ...).</summary>
    public string TypeName(int index) => LuaState.TypeName(_L, index);

    /// <summary>The number at <paramref name="index"/>, or <paramref name="fallback"/> when it is not one.</summary>
    public double ToNumber(int index, double fallback = 0)
    {
        int isnum;
        var value = lua_tonumberx(_L, index, &isnum);
        return isnum != 0 ? value : fallback;
    }

    /// <summary>The integer at <paramref name="index"/>, or <paramref name="fallback"/> when it has none.</summary>
    public long ToInteger(int index, long fallback = 0)
    {
        int isnum;
        var value = lua_tointegerx(_L, index, &isnum);
        return isnum != 0 ? value : fallback;
    }

    /// <summary>Lua truthiness of the value at <paramref name="index"/>.</summary>
    public bool ToBoolean(int index) => lua_toboolean(_L, index) != 0;

    /// <summary>Pushes a number.</summary>
    public void PushNumber(double value) => lua_pushnumber(_L, value);

    /// <summary>Pushes an integer.</summary>
    public void PushInteger(long value) => lua_pushinteger(_L, value);

    /// <summary>Pushes a boolean.</summary>
    public void PushBoolean(bool value) => lua_pushboolean(_L, value ? 1 : 0);

    /// <summary>Pushes nil.</summary>
    public void PushNil() => lua_pushnil(_L);

    /// <summary>Pushes a string (UTF-8); null pushes nil.</summary>
    public void PushString(string? value) => LuaState.PushString(_L, value);

    /// <summary>Pushes any value the way bound members push their results.</summary>
    public void Push<T>(T value) => LuaMarshal.Push(State, _L, value);

    /// <summary>Pushes a new table with room for the given array and hash parts.</summary>
    public void CreateTable(int arrayCount, int fieldCount) => lua_createtable(_L, arrayCount, fieldCount);

    /// <summary>Pops the top value into field <paramref name="key"/> of the table at <paramref name="tableIndex"/>.</summary>
    public void SetField(int tableIndex, ReadOnlySpan<byte> key)
    {
        tableIndex = lua_absindex(_L, tableIndex);
        State.PushKey(_L, key);
        lua_insert(_L, -2);
        lua_rawset(_L, tableIndex);
    }

    /// <summary>Sets numeric field <paramref name="key"/> of the table at <paramref name="tableIndex"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetNumberField(int tableIndex, ReadOnlySpan<byte> key, double value)
    {
        tableIndex = lua_absindex(_L, tableIndex);
        State.PushKey(_L, key);
        lua_pushnumber(_L, value);
        lua_rawset(_L, tableIndex);
    }

    /// <summary>Pushes field <paramref name="key"/> of the table at <paramref name="tableIndex"/> and returns whether it is non-nil.</summary>
    public bool GetField(int tableIndex, ReadOnlySpan<byte> key)
    {
        tableIndex = lua_absindex(_L, tableIndex);
        State.PushKey(_L, key);
        return lua_rawget(_L, tableIndex) != LUA_TNIL;
    }

    /// <summary>Numeric field <paramref name="key"/> of the table at <paramref name="tableIndex"/>, or <paramref name="fallback"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double GetNumberField(int tableIndex, ReadOnlySpan<byte> key, double fallback = 0)
    {
        tableIndex = lua_absindex(_L, tableIndex);
        State.PushKey(_L, key);
        lua_rawget(_L, tableIndex);
        int isnum;
        var value = lua_tonumberx(_L, -1, &isnum);
        lua_settop(_L, -2);
        return isnum != 0 ? value : fallback;
    }

    /// <summary>Pushes element <paramref name="n"/> of the table at <paramref name="tableIndex"/>.</summary>
    public void GetIndex(int tableIndex, long n) => lua_rawgeti(_L, tableIndex, n);

    /// <summary>Pops the top value into element <paramref name="n"/> of the table at <paramref name="tableIndex"/>.</summary>
    public void SetIndex(int tableIndex, long n) => lua_rawseti(_L, tableIndex, n);
}
