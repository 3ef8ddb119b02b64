using System.Text;

namespace Kiln.Engine.Raylib;

/// <summary>Turns the native library's typed characters (Unicode code points) into UTF-16 text.</summary>
internal static class TextInput
{
    /// <summary>Appends one code point. Surrogate halves, values past U+10FFFF and control characters
    /// are dropped: the native side reports those only for broken input, and text fields must not
    /// receive them.</summary>
    public static void AppendCodePoint(StringBuilder text, int codePoint)
    {
        if (!Rune.IsValid(codePoint)) return;
        var rune = new Rune(codePoint);
        if (Rune.IsControl(rune)) return;
        Span<char> units = stackalloc char[2];
        text.Append(units[..rune.EncodeToUtf16(units)]);
    }
}
