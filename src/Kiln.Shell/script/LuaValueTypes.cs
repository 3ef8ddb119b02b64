using System.Numerics;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Lua;
using Kiln.Lua.Binding;

namespace Kiln.Shell.Script;

/// <summary>
/// The engine's small value types as plain Lua tables, in both directions: <c>Color</c> as
/// <c>{r=, g=, b=, a=}</c> (a missing <c>a</c> reads as 1), <c>Rect</c> and <c>RectInt</c> as
/// <c>{x=, y=, width=, height=}</c>, <c>RectOffset</c> as <c>{left=, right=, top=, bottom=}</c>,
/// <c>Quaternion</c> and <c>Vector4</c> as <c>{x=, y=, z=, w=}</c> (a missing <c>w</c> of a
/// quaternion reads as 1), <c>ColorBlock</c> as a table of five colours and two numbers (a missing
/// field keeps the toolkit's default). Missing fields read as 0 otherwise.
/// </summary>
internal static class LuaValueTypes
{
    public static void AddTo(LuaTypeRegistry registry)
    {
        registry.AddValueType<Color>(PushColor, CheckColor, luaName: "Color");
        registry.AddValueType<Rect>(PushRect, CheckRect, luaName: "Rect");
        registry.AddValueType<RectInt>(PushRectInt, CheckRectInt, luaName: "RectInt");
        registry.AddValueType<RectOffset>(PushRectOffset, CheckRectOffset, luaName: "RectOffset");
        registry.AddValueType<Quaternion>(PushQuaternion, CheckQuaternion, luaName: "Quaternion");
        registry.AddValueType<Vector4>(PushVector4, CheckVector4, luaName: "Vector4");
        registry.AddValueType<ColorBlock>(PushColorBlock, CheckColorBlock, luaName: "ColorBlock");
    }

    /// <summary>The field names of each table form, for the API reference.</summary>
    public static readonly IReadOnlyList<(string Name, string Fields)> Forms =
    [
        ("Color", "{r = number, g = number, b = number, a = number}"),
        ("Rect", "{x = number, y = number, width = number, height = number}"),
        ("RectInt", "{x = integer, y = integer, width = integer, height = integer}"),
        ("RectOffset", "{left = integer, right = integer, top = integer, bottom = integer}"),
        ("Quaternion", "{x = number, y = number, z = number, w = number}"),
        ("Vector4", "{x = number, y = number, z = number, w = number}"),
        ("ColorBlock", "{normalColor = Color, highlightedColor = Color, pressedColor = Color, selectedColor = Color, disabledColor = Color, colorMultiplier = number, fadeDuration = number}"),
    ];

    private static void PushColor(LuaStack s, in Color c)
    {
        s.CreateTable(0, 4);
        s.SetNumberField(-1, "r"u8, c.r);
        s.SetNumberField(-1, "g"u8, c.g);
        s.SetNumberField(-1, "b"u8, c.b);
        s.SetNumberField(-1, "a"u8, c.a);
    }

    private static Color CheckColor(LuaStack s, int i) =>
        new((float)s.GetNumberField(i, "r"u8), (float)s.GetNumberField(i, "g"u8), (float)s.GetNumberField(i, "b"u8), (float)s.GetNumberField(i, "a"u8, 1));

    private static void PushRect(LuaStack s, in Rect r)
    {
        s.CreateTable(0, 4);
        s.SetNumberField(-1, "x"u8, r.X);
        s.SetNumberField(-1, "y"u8, r.Y);
        s.SetNumberField(-1, "width"u8, r.Width);
        s.SetNumberField(-1, "height"u8, r.Height);
    }

    private static Rect CheckRect(LuaStack s, int i) =>
        new((float)s.GetNumberField(i, "x"u8), (float)s.GetNumberField(i, "y"u8), (float)s.GetNumberField(i, "width"u8), (float)s.GetNumberField(i, "height"u8));

    private static void PushRectInt(LuaStack s, in RectInt r)
    {
        s.CreateTable(0, 4);
        SetInteger(s, "x"u8, r.X);
        SetInteger(s, "y"u8, r.Y);
        SetInteger(s, "width"u8, r.Width);
        SetInteger(s, "height"u8, r.Height);
    }

    private static RectInt CheckRectInt(LuaStack s, int i) =>
        new(GetInt(s, i, "x"u8), GetInt(s, i, "y"u8), GetInt(s, i, "width"u8), GetInt(s, i, "height"u8));

    private static void PushRectOffset(LuaStack s, in RectOffset r)
    {
        s.CreateTable(0, 4);
        SetInteger(s, "left"u8, r.Left);
        SetInteger(s, "right"u8, r.Right);
        SetInteger(s, "top"u8, r.Top);
        SetInteger(s, "bottom"u8, r.Bottom);
    }

    private static RectOffset CheckRectOffset(LuaStack s, int i) =>
        new(GetInt(s, i, "left"u8), GetInt(s, i, "right"u8), GetInt(s, i, "top"u8), GetInt(s, i, "bottom"u8));

    private static void PushQuaternion(LuaStack s, in Quaternion q)
    {
        s.CreateTable(0, 4);
        s.SetNumberField(-1, "x"u8, q.X);
        s.SetNumberField(-1, "y"u8, q.Y);
        s.SetNumberField(-1, "z"u8, q.Z);
        s.SetNumberField(-1, "w"u8, q.W);
    }

    private static Quaternion CheckQuaternion(LuaStack s, int i) =>
        new((float)s.GetNumberField(i, "x"u8), (float)s.GetNumberField(i, "y"u8), (float)s.GetNumberField(i, "z"u8), (float)s.GetNumberField(i, "w"u8, 1));

    private static void PushVector4(LuaStack s, in Vector4 v)
    {
        s.CreateTable(0, 4);
        s.SetNumberField(-1, "x"u8, v.X);
        s.SetNumberField(-1, "y"u8, v.Y);
        s.SetNumberField(-1, "z"u8, v.Z);
        s.SetNumberField(-1, "w"u8, v.W);
    }

    private static Vector4 CheckVector4(LuaStack s, int i) =>
        new((float)s.GetNumberField(i, "x"u8), (float)s.GetNumberField(i, "y"u8), (float)s.GetNumberField(i, "z"u8), (float)s.GetNumberField(i, "w"u8));

    private static void PushColorBlock(LuaStack s, in ColorBlock b)
    {
        s.CreateTable(0, 7);
        SetColor(s, "normalColor"u8, b.NormalColor);
        SetColor(s, "highlightedColor"u8, b.HighlightedColor);
        SetColor(s, "pressedColor"u8, b.PressedColor);
        SetColor(s, "selectedColor"u8, b.SelectedColor);
        SetColor(s, "disabledColor"u8, b.DisabledColor);
        s.SetNumberField(-1, "colorMultiplier"u8, b.ColorMultiplier);
        s.SetNumberField(-1, "fadeDuration"u8, b.FadeDuration);
    }

    /// <summary>A field left out keeps the toolkit's default tint block value.</summary>
    private static ColorBlock CheckColorBlock(LuaStack s, int i)
    {
        var d = ColorBlock.Default;
        return new ColorBlock(
            GetColor(s, i, "normalColor"u8, d.NormalColor),
            GetColor(s, i, "highlightedColor"u8, d.HighlightedColor),
            GetColor(s, i, "pressedColor"u8, d.PressedColor),
            GetColor(s, i, "selectedColor"u8, d.SelectedColor),
            GetColor(s, i, "disabledColor"u8, d.DisabledColor),
            (float)s.GetNumberField(i, "colorMultiplier"u8, d.ColorMultiplier),
            (float)s.GetNumberField(i, "fadeDuration"u8, d.FadeDuration));
    }

    private static void SetColor(LuaStack s, ReadOnlySpan<byte> key, Color c)
    {
        PushColor(s, c);
        s.SetField(-2, key);
    }

    private static Color GetColor(LuaStack s, int index, ReadOnlySpan<byte> key, Color fallback)
    {
        index = s.AbsIndex(index);
        var color = s.GetField(index, key) && s.IsTable(-1) ? CheckColor(s, s.Top) : fallback;
        s.Pop(1);
        return color;
    }

    private static void SetInteger(LuaStack s, ReadOnlySpan<byte> key, int value)
    {
        s.PushInteger(value);
        s.SetField(-2, key);
    }

    private static int GetInt(LuaStack s, int index, ReadOnlySpan<byte> key) => (int)Math.Round(s.GetNumberField(index, key));
}
