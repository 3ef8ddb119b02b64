using System.Collections.Concurrent;
using System.Numerics;

namespace Kiln.Lua.Binding;

/// <summary>
/// The marshaller of value type <typeparamref name="T"/>, reached by static generic dispatch so that
/// bound calls push and read such values without boxing. Set through
/// <see cref="LuaTypeRegistry.AddValueType{T}"/>; process-wide (the last registration wins).
/// <c>Vector2</c> and <c>Vector3</c> of System.Numerics are built in as tables <c>{x=, y=[, z=]}</c>.
/// </summary>
public static class LuaValueMarshaller<T>
{
    static LuaValueMarshaller()
    {
        BuiltInValueTypes.Install<T>();
    }

    /// <summary>The pusher, or null when <typeparamref name="T"/> has no marshaller.</summary>
    public static LuaValuePusher<T>? Pusher { get; private set; }

    /// <summary>The reader, or null when <typeparamref name="T"/> has no marshaller.</summary>
    public static LuaValueChecker<T>? Checker { get; private set; }

    /// <summary>The acceptance test, or null when <typeparamref name="T"/> has no marshaller.</summary>
    public static LuaValueMatcher? Matcher { get; private set; }

    /// <summary>Lua-side name used in errors and generated docs ("Vector3", "Color").</summary>
    public static string LuaName { get; private set; } = typeof(T).Name;

    internal static void Set(LuaValuePusher<T> pusher, LuaValueChecker<T> checker, LuaValueMatcher matcher, string luaName)
    {
        if (!typeof(T).IsValueType)
        {
            throw new ArgumentException($"{typeof(T)} is not a value type");
        }

        Pusher = pusher;
        Checker = checker;
        Matcher = matcher;
        LuaName = luaName;
        LuaValueMarshallers.Boxed[typeof(T)] = (state, L, value) => pusher(new LuaStack(state, L), (T)value);
    }
}

/// <summary>Type-erased pushers of the marshalled value types, for values that arrive boxed.</summary>
internal static class LuaValueMarshallers
{
    public static readonly ConcurrentDictionary<Type, Action<LuaState, IntPtr, object>> Boxed = new();

    /// <summary>Makes sure the built-in marshallers are registered before a boxed look-up.</summary>
    public static void EnsureBuiltIns()
    {
        _ = LuaValueMarshaller<Vector2>.Pusher;
        _ = LuaValueMarshaller<Vector3>.Pusher;
    }
}

/// <summary>The marshallers every state has: System.Numerics vectors as plain tables.</summary>
internal static class BuiltInValueTypes
{
    public static void Install<T>()
    {
        if (typeof(T) == typeof(Vector2))
        {
            LuaValueMarshaller<Vector2>.Set(PushVector2, CheckVector2, IsVector, "Vector2");
        }
        else if (typeof(T) == typeof(Vector3))
        {
            LuaValueMarshaller<Vector3>.Set(PushVector3, CheckVector3, IsVector, "Vector3");
        }
    }

    private static bool IsVector(LuaStack stack, int index) => stack.IsTable(index);

    private static void PushVector2(LuaStack stack, in Vector2 value)
    {
        stack.CreateTable(0, 2);
        stack.SetNumberField(-1, "x"u8, value.X);
        stack.SetNumberField(-1, "y"u8, value.Y);
    }

    private static Vector2 CheckVector2(LuaStack stack, int index) =>
        new((float)stack.GetNumberField(index, "x"u8), (float)stack.GetNumberField(index, "y"u8));

    private static void PushVector3(LuaStack stack, in Vector3 value)
    {
        stack.CreateTable(0, 3);
        stack.SetNumberField(-1, "x"u8, value.X);
        stack.SetNumberField(-1, "y"u8, value.Y);
        stack.SetNumberField(-1, "z"u8, value.Z);
    }

    private static Vector3 CheckVector3(LuaStack stack, int index) =>
        new((float)stack.GetNumberField(index, "x"u8), (float)stack.GetNumberField(index, "y"u8),
            (float)stack.GetNumberField(index, "z"u8));
}
