using System.Globalization;

namespace Kiln.Engine.Services;

/// <summary>
/// The device's language, as a name in English: "Chinese", "ChineseSimplified", "ChineseTraditional",
/// "English", "Thai", "Korean", "Vietnamese", ... or "Unknown". It comes from the process's user-interface
/// culture (on Linux the LANG and LC_* variables); <see cref="Override"/> replaces it (tests, a command line).
/// </summary>
public static class SystemLanguage
{
    /// <summary>A culture name ("th-TH", "zh-Hant") used instead of the process's; null: the process's.</summary>
    public static string? Override { get; set; }

    /// <summary>The language name of the current culture.</summary>
    public static string Name => NameOf(Override is { Length: > 0 } o ? Culture(o) : CultureInfo.CurrentUICulture);

    /// <summary>The language name of a culture: Chinese is split by script or region.</summary>
    public static string NameOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.Equals(CultureInfo.InvariantCulture) || culture.TwoLetterISOLanguageName == "iv") return "Unknown";
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            var name = culture.Name;
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase))
            {
                return "ChineseTraditional";
            }
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-CN", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-SG", StringComparison.OrdinalIgnoreCase))
            {
                return "ChineseSimplified";
            }
            return "Chinese";
        }
        var neutral = culture.IsNeutralCulture || culture.Parent.Equals(CultureInfo.InvariantCulture) ? culture : culture.Parent;
        var english = neutral.EnglishName;
        int paren = english.IndexOf(" (", StringComparison.Ordinal);
        return (paren > 0 ? english[..paren] : english).Replace(" ", "", StringComparison.Ordinal);
    }

    private static CultureInfo Culture(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name.Replace('_', '-'));
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
