/*
 * Maps seven engine structures to Lua tables through static forms, each made of a type name, a
 * template value and a list of named fields. A field pairs a getter, which takes the value by
 * read-only reference, with a setter that changes it in place through a ref, so one list serves
 * both directions. The lambdas are static and capture nothing, so converting a value leaves no
 * state here. The forms are created once with the class, in the order they are written, and AddTo
 * then hands them to the registry.
 */
using System.Numerics;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Lua.Binding;

namespace Kiln.Shell.Script;

/// <summary>
/// The engine's small value types as plain Lua tables, each described once by its field list, from which
/// come the pushing, the reading and what the API reference and the language server stubs say of it.
/// A field missing from a table keeps the form's template value: 0 for most, 1 for the alpha of a colour and
/// the w of a quaternion, the toolkit's default for a tint block.
/// </summary>
internal static class LuaValueTypes
{
    /// <summary>
    /// The template is opaque black, so { r = 1 } reads as (1, 0, 0, 1), a solid red. This field
    /// must stay above ColorBlockForm: static initialisers run in textual order, and the block's
    /// fields would otherwise be given a null form.
    /// </summary>
    public static readonly LuaTableForm<Color> ColorForm = new("Color", new Color(0, 0, 0, 1),
        LuaTableField.Number("r", static (in Color c) => c.r, static (ref Color c, double v) => c.r = (float)v),
        LuaTableField.Number("g", static (in Color c) => c.g, static (ref Color c, double v) => c.g = (float)v),
        LuaTableField.Number("b", static (in Color c) => c.b, static (ref Color c, double v) => c.b = (float)v),
        LuaTableField.Number("a", static (in Color c) => c.a, static (ref Color c, double v) => c.a = (float)v));

    /// <summary>
    /// Lua numbers arrive as doubles and are narrowed to float, so a script that writes 0.1 gets
    /// back about 0.100000001. Whole numbers stay exact up to 16777216.
    /// </summary>
    public static readonly LuaTableForm<Rect> RectForm = new("Rect", default,
        LuaTableField.Number("x", static (in Rect r) => r.X, static (ref Rect r, double v) => r.X = (float)v),
        LuaTableField.Number("y", static (in Rect r) => r.Y, static (ref Rect r, double v) => r.Y = (float)v),
        LuaTableField.Number("width", static (in Rect r) => r.Width, static (ref Rect r, double v) => r.Width = (float)v),
        LuaTableField.Number("height", static (in Rect r) => r.Height, static (ref Rect r, double v) => r.Height = (float)v));

    /// <summary>
    /// Each setter builds a copy with one member changed and assigns it back through the ref;
    /// without that assignment the change would be lost. From the zero template, { x = 5, width =
    /// 10 } ends as x 5, y 0, width 10, height 0.
    /// </summary>
    public static readonly LuaTableForm<RectInt> RectIntForm = new("RectInt", default,
        LuaTableField.Integer("x", static (in RectInt r) => r.X, static (ref RectInt r, int v) => r = r with { X = v }),
        LuaTableField.Integer("y", static (in RectInt r) => r.Y, static (ref RectInt r, int v) => r = r with { Y = v }),
        LuaTableField.Integer("width", static (in RectInt r) => r.Width, static (ref RectInt r, int v) => r = r with { Width = v }),
        LuaTableField.Integer("height", static (in RectInt r) => r.Height, static (ref RectInt r, int v) => r = r with { Height = v }));

    /// <summary>
    /// Fields are matched by name, and the order here is left, right, top, bottom, so { left = 4 }
    /// leaves the other three edges at 0.
    /// </summary>
    public static readonly LuaTableForm<RectOffset> RectOffsetForm = new("RectOffset", default,
        LuaTableField.Integer("left", static (in RectOffset r) => r.Left, static (ref RectOffset r, int v) => r.Left = v),
        LuaTableField.Integer("right", static (in RectOffset r) => r.Right, static (ref RectOffset r, int v) => r.Right = v),
        LuaTableField.Integer("top", static (in RectOffset r) => r.Top, static (ref RectOffset r, int v) => r.Top = v),
        LuaTableField.Integer("bottom", static (in RectOffset r) => r.Bottom, static (ref RectOffset r, int v) => r.Bottom = v));

    /// <summary>
    /// The template is the identity rotation, so an empty table means no rotation; a default
    /// quaternion would be all zeros, which is not a rotation. The setters store the components as
    /// given and do not normalise them.
    /// </summary>
    public static readonly LuaTableForm<Quaternion> QuaternionForm = new("Quaternion", new Quaternion(0, 0, 0, 1),
        LuaTableField.Number("x", static (in Quaternion q) => q.X, static (ref Quaternion q, double v) => q.X = (float)v),
        LuaTableField.Number("y", static (in Quaternion q) => q.Y, static (ref Quaternion q, double v) => q.Y = (float)v),
        LuaTableField.Number("z", static (in Quaternion q) => q.Z, static (ref Quaternion q, double v) => q.Z = (float)v),
        LuaTableField.Number("w", static (in Quaternion q) => q.W, static (ref Quaternion q, double v) => q.W = (float)v));

    /// <summary>
    /// The field names are the same as the quaternion's but w starts at 0, so { x = 1 } reads as
    /// (1, 0, 0, 0) here and as (1, 0, 0, 1) there. The two forms are not interchangeable for
    /// partial tables.
    /// </summary>
    public static readonly LuaTableForm<Vector4> Vector4Form = new("Vector4", default,
        LuaTableField.Number("x", static (in Vector4 q) => q.X, static (ref Vector4 q, double v) => q.X = (float)v),
        LuaTableField.Number("y", static (in Vector4 q) => q.Y, static (ref Vector4 q, double v) => q.Y = (float)v),
        LuaTableField.Number("z", static (in Vector4 q) => q.Z, static (ref Vector4 q, double v) => q.Z = (float)v),
        LuaTableField.Number("w", static (in Vector4 q) => q.W, static (ref Vector4 q, double v) => q.W = (float)v));

    /// <summary>
    /// The colour fields are nested tables converted by ColorForm, and a setter replaces the whole
    /// colour. A partial colour is therefore completed from ColorForm's template and not from the
    /// default block: normalColor = { r = 1 } gives (1, 0, 0, 1), while colours left out altogether
    /// keep the block's defaults.
    /// </summary>
    public static readonly LuaTableForm<ColorBlock> ColorBlockForm = new("ColorBlock", ColorBlock.Default,
        LuaTableField.Value("normalColor", ColorForm, static (in ColorBlock b) => b.NormalColor, static (ref ColorBlock b, Color c) => b.NormalColor = c),
        LuaTableField.Value("highlightedColor", ColorForm, static (in ColorBlock b) => b.HighlightedColor, static (ref ColorBlock b, Color c) => b.HighlightedColor = c),
        LuaTableField.Value("pressedColor", ColorForm, static (in ColorBlock b) => b.PressedColor, static (ref ColorBlock b, Color c) => b.PressedColor = c),
        LuaTableField.Value("selectedColor", ColorForm, static (in ColorBlock b) => b.SelectedColor, static (ref ColorBlock b, Color c) => b.SelectedColor = c),
        LuaTableField.Value("disabledColor", ColorForm, static (in ColorBlock b) => b.DisabledColor, static (ref ColorBlock b, Color c) => b.DisabledColor = c),
        LuaTableField.Number("colorMultiplier", static (in ColorBlock b) => b.ColorMultiplier, static (ref ColorBlock b, double v) => b.ColorMultiplier = (float)v),
        LuaTableField.Number("fadeDuration", static (in ColorBlock b) => b.FadeDuration, static (ref ColorBlock b, double v) => b.FadeDuration = (float)v));

    /// <summary>
    /// Declaring a form registers nothing by itself, so a new form also needs a line here before
    /// the registry knows its type.
    /// </summary>
    public static void AddTo(LuaTypeRegistry registry)
    {
        registry.AddValueType(ColorForm);
        registry.AddValueType(RectForm);
        registry.AddValueType(RectIntForm);
        registry.AddValueType(RectOffsetForm);
        registry.AddValueType(QuaternionForm);
        registry.AddValueType(Vector4Form);
        registry.AddValueType(ColorBlockForm);
    }
}
