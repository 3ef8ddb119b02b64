namespace Kiln.Lua.Binding;

/// <summary>
/// True when the value at <paramref name="index"/> can be read as the marshalled value type; used to
/// pick overloads and to reject wrong arguments with a clear error.
/// </summary>
public delegate bool LuaValueMatcher(LuaStack stack, int index);
