namespace Kiln.Lua.Binding;

/// <summary>Pushes one value of a marshalled value type (exactly one Lua value, no .NET allocation).</summary>
public delegate void LuaValuePusher<T>(LuaStack stack, in T value);
