using System.Globalization;
using System.Text;

namespace Kiln.Lua.Binding;

/// <summary>Reads one field of a value.</summary>
public delegate TField LuaFieldGetter<T, out TField>(in T value);

/// <summary>Writes one field of a value.</summary>
public delegate void LuaFieldSetter<T, in TField>(ref T value, TField field);

/// <summary>One field of a table form as the documentation gives it.</summary>
/// <param name="Name">The table key.</param>
/// <param name="LuaType">"number", "integer" or the name of another table form.</param>
/// <param name="Default">What a missing field reads as, as a Lua literal ("1", "{r = 1, g = 1, b = 1, a = 1}"),
/// or null when that is 0 (for a table field: the other form's own reading of an empty table).</param>
public readonly record struct LuaTableFieldInfo(string Name, string LuaType, string? Default);

/// <summary>What the documentation says of a value type's table form: its Lua name and its fields in order.</summary>
public interface ILuaTableForm
{
    /// <summary>Lua-side name ("Color").</summary>
    string LuaName { get; }

    /// <summary>The fields, in order.</summary>
    IReadOnlyList<LuaTableFieldInfo> Fields { get; }
}

/// <summary>
/// A value type as a plain Lua table, described once by its field list: the list gives the pusher (a new
/// table with every field), the reader (each field from the table; a missing or unreadable one keeps the
/// template's value) and the forms and stubs of the generated reference. Register it with
/// <see cref="LuaTypeRegistry.AddValueType{T}(LuaTableForm{T}, LuaValueMatcher?)"/>. Pushing and reading
/// allocate nothing on the .NET side.
/// </summary>
public sealed class LuaTableForm<T> : ILuaTableForm where T : struct
{
    private readonly LuaTableField<T>[] _fields;

    /// <param name="luaName">Lua-side name, used in errors, the reference and the stubs.</param>
    /// <param name="template">The value a table with no fields reads as; each missing field keeps its part.</param>
    /// <param name="fields">The fields, in the order they are pushed and documented. Each belongs to this form only.</param>
    public LuaTableForm(string luaName, T template, params LuaTableField<T>[] fields)
    {
        ArgumentException.ThrowIfNullOrEmpty(luaName);
        ArgumentNullException.ThrowIfNull(fields);
        LuaName = luaName;
        Template = template;
        _fields = fields;
        var infos = new LuaTableFieldInfo[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i].Bind(template);
            infos[i] = new LuaTableFieldInfo(fields[i].Name, fields[i].LuaType, fields[i].DefaultLiteral());
        }

        Fields = infos;
    }

    public string LuaName { get; }

    /// <summary>The value an empty table reads as.</summary>
    public T Template { get; }

    public IReadOnlyList<LuaTableFieldInfo> Fields { get; }

    /// <summary><paramref name="value"/> as a Lua table constructor ("{x = 1, y = 0.5}").</summary>
    public string Literal(in T value)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < _fields.Length; i++)
        {
            sb.Append(i == 0 ? "" : ", ").Append(_fields[i].Name).Append(" = ").Append(_fields[i].Literal(value));
        }

        return sb.Append('}').ToString();
    }

    /// <summary>Pushes a new table holding every field of <paramref name="value"/>.</summary>
    public void Push(LuaStack stack, in T value)
    {
        stack.CreateTable(0, _fields.Length);
        foreach (var field in _fields)
        {
            field.Push(stack, value);
        }
    }

    /// <summary>Reads the table at <paramref name="index"/> (which the caller has checked is a table).</summary>
    public T Check(LuaStack stack, int index)
    {
        index = stack.AbsIndex(index);
        var value = Template;
        foreach (var field in _fields)
        {
            field.Read(stack, index, ref value);
        }

        return value;
    }
}

/// <summary>The fields a <see cref="LuaTableForm{T}"/> is made of.</summary>
public static class LuaTableField
{
    /// <summary>A number as the documentation writes it: the shortest form of its single-precision value
    /// (0.96, not 0.9599999785423279), since the engine's values are floats.</summary>
    private static string Number(double value) =>
        (float)value == value ? ((float)value).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A number field (Lua type "number").</summary>
    public static LuaTableField<T> Number<T>(string name, LuaFieldGetter<T, double> get, LuaFieldSetter<T, double> set) where T : struct =>
        new NumberField<T>(name, get, set);

    /// <summary>A whole-number field (Lua type "integer"), pushed as an integer; a fractional number read into it is rounded.</summary>
    public static LuaTableField<T> Integer<T>(string name, LuaFieldGetter<T, int> get, LuaFieldSetter<T, int> set) where T : struct =>
        new IntegerField<T>(name, get, set);

    /// <summary>A field holding another table form's value; anything but a table read into it keeps the template's part.</summary>
    public static LuaTableField<T> Value<T, TField>(string name, LuaTableForm<TField> form, LuaFieldGetter<T, TField> get, LuaFieldSetter<T, TField> set)
        where T : struct where TField : struct =>
        new ValueField<T, TField>(name, form, get, set);

    private sealed class NumberField<T>(string name, LuaFieldGetter<T, double> get, LuaFieldSetter<T, double> set) : LuaTableField<T>(name, "number")
        where T : struct
    {
        private double _fallback;

        internal override void Bind(in T template) => _fallback = get(template);

        internal override string? DefaultLiteral() => _fallback == 0 ? null : Number(_fallback);

        internal override string Literal(in T value) => Number(get(value));

        internal override void Push(LuaStack stack, in T value) => stack.SetNumberField(-1, Key, get(value));

        internal override void Read(LuaStack stack, int table, ref T value) => set(ref value, stack.GetNumberField(table, Key, _fallback));
    }

    private sealed class IntegerField<T>(string name, LuaFieldGetter<T, int> get, LuaFieldSetter<T, int> set) : LuaTableField<T>(name, "integer")
        where T : struct
    {
        private double _fallback;

        internal override void Bind(in T template) => _fallback = get(template);

        internal override string? DefaultLiteral() => _fallback == 0 ? null : Number(_fallback);

        internal override string Literal(in T value) => get(value).ToString(CultureInfo.InvariantCulture);

        internal override void Push(LuaStack stack, in T value)
        {
            stack.PushInteger(get(value));
            stack.SetField(-2, Key);
        }

        internal override void Read(LuaStack stack, int table, ref T value) => set(ref value, (int)Math.Round(stack.GetNumberField(table, Key, _fallback)));
    }

    private sealed class ValueField<T, TField>(string name, LuaTableForm<TField> form, LuaFieldGetter<T, TField> get, LuaFieldSetter<T, TField> set)
        : LuaTableField<T>(name, form.LuaName)
        where T : struct where TField : struct
    {
        private TField _fallback;

        internal override void Bind(in T template) => _fallback = get(template);

        internal override string? DefaultLiteral() =>
            EqualityComparer<TField>.Default.Equals(_fallback, form.Template) ? null : form.Literal(_fallback);

        internal override string Literal(in T value) => form.Literal(get(value));

        internal override void Push(LuaStack stack, in T value)
        {
            form.Push(stack, get(value));
            stack.SetField(-2, Key);
        }

        internal override void Read(LuaStack stack, int table, ref T value)
        {
            var field = stack.GetField(table, Key) && stack.IsTable(-1) ? form.Check(stack, stack.Top) : _fallback;
            stack.Pop(1);
            set(ref value, field);
        }
    }
}

/// <summary>One field of a <see cref="LuaTableForm{T}"/>; made by <see cref="LuaTableField"/>.</summary>
public abstract class LuaTableField<T> where T : struct
{
    private protected LuaTableField(string name, string luaType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        LuaType = luaType;
        Key = Encoding.UTF8.GetBytes(name);
    }

    /// <summary>The table key.</summary>
    public string Name { get; }

    /// <summary>"number", "integer" or the name of the field's own table form.</summary>
    public string LuaType { get; }

    private protected byte[] Key { get; }

    /// <summary>Takes the template's part of this field as the value a missing field reads as.</summary>
    internal abstract void Bind(in T template);

    /// <summary>What a missing field reads as, as a Lua literal; null when that is 0 (or the field's form's empty table).</summary>
    internal abstract string? DefaultLiteral();

    /// <summary>This field of <paramref name="value"/> as a Lua literal.</summary>
    internal abstract string Literal(in T value);

    /// <summary>Sets this field of the table on top of the stack.</summary>
    internal abstract void Push(LuaStack stack, in T value);

    /// <summary>Reads this field of the table at absolute index <paramref name="table"/> into <paramref name="value"/>.</summary>
    internal abstract void Read(LuaStack stack, int table, ref T value);
}
