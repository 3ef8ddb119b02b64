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

    internal static void Set(LuaValuePusher<T> pusher, LuaValueChecker<T> checker, LuaValueMatcher matcher, string luaName, ILuaTableForm? form = null)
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
        if (form is null)
        {
            LuaValueMarshallers.Forms.TryRemove(typeof(T), out _);
        }
        else
        {
            LuaValueMarshallers.Forms[typeof(T)] = form;
        }
    }
}

/// <summary>Type-erased pushers of the marshalled value types, for values that arrive boxed.</summary>
internal static class LuaValueMarshallers
{
    public static readonly ConcurrentDictionary<Type, Action<LuaState, IntPtr, object>> Boxed = new();

    /// <summary>The field lists of the value types that were registered as table forms.</summary>
    public static readonly ConcurrentDictionary<Type, ILuaTableForm> Forms = new();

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
    public static readonly LuaTableForm<Vector2> Vector2Form = new("Vector2", default,
        LuaTableField.Number("x", static (in Vector2 v) => v.X, static (ref Vector2 v, double x) => v.X = (float)x),
        LuaTableField.Number("y", static (in Vector2 v) => v.Y, static (ref Vector2 v, double y) => v.Y = (float)y));

    public static readonly LuaTableForm<Vector3> Vector3Form = new("Vector3", default,
        LuaTableField.Number("x", static (in Vector3 v) => v.X, static (ref Vector3 v, double x) => v.X = (float)x),
        LuaTableField.Number("y", static (in Vector3 v) => v.Y, static (ref Vector3 v, double y) => v.Y = (float)y),
        LuaTableField.Number("z", static (in Vector3 v) => v.Z, static (ref Vector3 v, double z) => v.Z = (float)z));

    public static void Install<T>()
    {
        if (typeof(T) == typeof(Vector2))
        {
            LuaValueMarshaller<Vector2>.Set(Vector2Form.Push, Vector2Form.Check, IsVector, Vector2Form.LuaName, Vector2Form);
        }
        else if (typeof(T) == typeof(Vector3))
        {
            LuaValueMarshaller<Vector3>.Set(Vector3Form.Push, Vector3Form.Check, IsVector, Vector3Form.LuaName, Vector3Form);
        }
    }

    private static bool IsVector(LuaStack stack, int index) => stack.IsTable(index);
}
