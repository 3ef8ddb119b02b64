using System.Globalization;

namespace Kiln.Engine.UI;

/// <summary>
/// Which text is shaped, and by what. Words that hold a character of a script whose marks stack or whose letters
/// change with their neighbours (Thai, Lao, the Indic scripts, Tibetan, Myanmar, Khmer) or a combining mark are
/// shaped by <see cref="Shaper"/>; every other text (Latin, CJK, Hangul) keeps the direct one-glyph-per-character
/// layout. Without a shaper all text takes that path. Right-to-left scripts are not reordered.
/// </summary>
public static class TextShaping
{
    /// <summary>The shaper texts use; null draws every character with its own glyph. Texts built before it
    /// changes keep their meshes until they rebuild.</summary>
    public static ITextShaper? Shaper { get; set; }

    /// <summary>True when a character takes part in shaping: a letter of a complex script or a combining mark.</summary>
    public static bool NeedsShaping(char c)
    {
        if (c < '\u0300') return false;
        return c switch
        {
            >= '\u0300' and <= '\u036F' => true, // combining diacritical marks
            >= '\u0483' and <= '\u0489' => true, // Cyrillic combining marks
            >= '\u0900' and <= '\u0DFF' => true, // Devanagari to Sinhala
            >= '\u0E00' and <= '\u0EFF' => true, // Thai, Lao
            >= '\u0F00' and <= '\u109F' => true, // Tibetan, Myanmar
            >= '\u1780' and <= '\u17FF' => true, // Khmer
            >= '\u1AB0' and <= '\u1AFF' => true, // combining diacritical marks extended
            >= '\u1DC0' and <= '\u1DFF' => true, // combining diacritical marks supplement
            >= '\u20D0' and <= '\u20FF' => true, // combining marks for symbols
            >= '\uA8E0' and <= '\uA8FF' => true, // Devanagari extended
            >= '\uFE20' and <= '\uFE2F' => true, // combining half marks
            _ => false,
        };
    }

    /// <summary>True when the text has a character that <see cref="NeedsShaping"/>.</summary>
    public static bool AnyNeedsShaping(string text)
    {
        foreach (char c in text)
            if (c >= '\u0300' && NeedsShaping(c)) return true;
        return false;
    }

    /// <summary>True for a character that belongs to the one before it (a combining mark, the second half of a
    /// surrogate pair): a line never breaks before it.</summary>
    internal static bool ContinuesCluster(string text, int i)
    {
        char c = text[i];
        if (char.IsLowSurrogate(c)) return i > 0 && char.IsHighSurrogate(text[i - 1]);
        if (c < '\u0300') return false;
        return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }
}
