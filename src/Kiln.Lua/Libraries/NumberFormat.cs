/*
 * Writes a double as C's %g would, by formatting it once in exponent form to learn its decimal
 * exponent and then choosing between exponent and fixed notation.
 */
using System.Globalization;

namespace Kiln.Lua.Libraries;

/// <summary>C's <c>printf("%.Ng")</c> for doubles, which is how the JSON encoder writes numbers.</summary>
internal static class NumberFormat
{
    /// <summary>Formats like <c>%.{precision}g</c>: shortest of fixed or exponent form, trailing zeros dropped.</summary>
    public static string FormatG(double value, int precision)
    {
        if (precision < 1)
        {
            precision = 1;
        }

        if (double.IsNaN(value))
        {
            return BitConverter.DoubleToInt64Bits(value) < 0 ? "-nan" : "nan";
        }

        if (double.IsInfinity(value))
        {
            return value < 0 ? "-inf" : "inf";
        }

        // Zero is handled apart to keep its sign, read from the top bit because -0.0 equals 0.
        if (value == 0)
        {
            return BitConverter.DoubleToInt64Bits(value) < 0 ? "-0" : "0";
        }

        // Rounding happens before the exponent is read, so 9.99 at precision 2 becomes 1.0E+001
        // and counts as exponent 1.
        var scientific = value.ToString("E" + (precision - 1), CultureInfo.InvariantCulture);
        var ePos = scientific.IndexOf('E', StringComparison.Ordinal);
        var exponent = int.Parse(scientific.AsSpan(ePos + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (exponent < -4 || exponent >= precision)
        {
            var mantissa = TrimZeros(scientific[..ePos]);
            var sign = exponent < 0 ? "-" : "+";
            var digits = Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture);
            return mantissa + "e" + sign + digits;
        }

        // Precision counts significant digits: 123.456 at precision 5 has exponent 2, leaving 2
        // decimals, "123.46".
        var fixedText = value.ToString("F" + Math.Max(0, precision - 1 - exponent), CultureInfo.InvariantCulture);
        return TrimZeros(fixedText);
    }

    private static string TrimZeros(string text)
    {
        // Without a point the zeros are significant: "100" must stay.
        if (text.IndexOf('.', StringComparison.Ordinal) < 0)
        {
            return text;
        }

        text = text.TrimEnd('0');
        return text.EndsWith('.') ? text[..^1] : text;
    }
}
