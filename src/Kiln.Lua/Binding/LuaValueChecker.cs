namespace Kiln.Lua.Binding;

/// <summary>
/// Reads the value at <paramref name="index"/> as a marshalled value type. Called only after the
/// type's <see cref="LuaValueMatcher"/> accepted the value; leaves the stack as it found it.
/// </summary>
public delegate T LuaValueChecker<T>(LuaStack stack, int index);
