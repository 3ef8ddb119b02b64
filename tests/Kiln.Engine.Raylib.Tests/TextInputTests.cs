/*
 * Checks which code points TextInput.AppendCodePoint adds to a StringBuilder and which it drops.
 */
using System.Text;

namespace Kiln.Engine.Raylib.Tests;

public sealed class TextInputTests
{
    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0xE9, "é")]
    [InlineData(0x4E2D, "中")]
    [InlineData(0x1F600, "\U0001F600")]
    [InlineData(0x10FFFF, "\U0010FFFF")]
    [InlineData(0xD800, "")]
    [InlineData(0xDFFF, "")]
    [InlineData(0x110000, "")]
    [InlineData(-1, "")]
    [InlineData(0x0A, "")]
    [InlineData(0x7F, "")]
    public void Code_points_become_UTF16_and_invalid_or_control_ones_are_dropped(int codePoint, string expected)
    {
        // The leading "x" shows that existing text survives, both when something is appended and
        // when the code point is dropped.
        var text = new StringBuilder("x");

        TextInput.AppendCodePoint(text, codePoint);

        Assert.Equal("x" + expected, text.ToString());
    }
}
