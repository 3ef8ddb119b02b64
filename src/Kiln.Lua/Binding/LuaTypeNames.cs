/*
 * Turns .NET types into the text that scripts and generated docs show. `Of` builds a class-like
 * name by recursing through array elements and generic arguments; the registry uses it as the
 * global name when the options give none. `LuaType` maps a type to a Lua type word by a chain of
 * tests in which the first match wins, unwrapping by-ref, nullable and array types by recursion or
 * reassignment, and falls back to `Of`. Neither keeps any state.
 */
using System.Numerics;

namespace Kiln.Lua.Binding;

/// <summary>Names of .NET types as scripts and the generated docs show them.</summary>
internal static class LuaTypeNames
{
    /// <summary>The class-like name: simple name, generic arguments spelled out ("List&lt;Int32&gt;").</summary>
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        // A type nested in a generic one is generic too but has no backtick in its own name, so
        // the cut is conditional: `List<int>.Enumerator` gives "Enumerator<Int32>", while
        // `Dictionary<string, int>` is cut from "Dictionary`2" and gives "Dictionary<String,
        // Int32>".
        if (tick >= 0)
        {
            name = name[..tick];
        }

        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(Of)) + ">";
    }

    /// <summary>The Lua language server type for a .NET type ("number", "integer", "string", a class name).</summary>
    public static string LuaType(Type type)
    {
        if (type == typeof(void))
        {
            return "nil";
        }

        // Stripped before the comparisons below, which a by-ref type would all fail: `ref int`
        // becomes "integer".
        if (type.IsByRef)
        {
            type = type.GetElementType()!;
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return LuaType(underlying) + "?";
        }

        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
        {
            return "number";
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
            type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte) || type == typeof(ulong) ||
            type == typeof(char))
        {
            return "integer";
        }

        if (type == typeof(bool))
        {
            return "boolean";
        }

        // `byte[]` has to be caught before the general array case, which would give "integer[]";
        // so `byte[][]` comes out as "string[]".
        if (type == typeof(string) || type == typeof(byte[]) || type == typeof(LuaByteBuffer))
        {
            return "string";
        }

        if (type == typeof(object))
        {
            return "any";
        }

        if (type == typeof(LuaTable))
        {
            return "table";
        }

        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type))
        {
            return "function";
        }

        if (type == typeof(Vector2))
        {
            return "Vector2";
        }

        if (type == typeof(Vector3))
        {
            return "Vector3";
        }

        if (type.IsEnum)
        {
            return type.Name;
        }

        if (type.IsArray)
        {
            return LuaType(type.GetElementType()!) + "[]";
        }

        return Of(type);
    }
}
