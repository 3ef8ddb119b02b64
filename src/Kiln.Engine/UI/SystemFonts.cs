using Kiln.Engine.Services;

namespace Kiln.Engine.UI;

/// <summary>
/// Fonts of the machine for scripts that the built-in font does not cover. Thai comes from Debian's
/// fonts-thai-tlwg (Loma, Garuda or Sawasdee); when none is installed one warning says so and Thai
/// characters show the missing-glyph box. Looked for once, on the first such character. Main thread.
/// </summary>
public static class SystemFonts
{
    private static readonly string[] ThaiCandidates =
    [
        "/usr/share/fonts/truetype/tlwg/Loma.ttf",
        "/usr/share/fonts/opentype/tlwg/Loma.otf",
        "/usr/share/fonts/truetype/tlwg/Garuda.ttf",
        "/usr/share/fonts/opentype/tlwg/Garuda.otf",
        "/usr/share/fonts/truetype/tlwg/Sawasdee.ttf",
    ];

    private static Font? _thai;
    private static bool _thaiSearched;

    /// <summary>Folders searched before the system's (a test's or a portable install's fonts); a file named
    /// as one of the candidates above in one of them wins.</summary>
    public static List<string> ExtraDirectories { get; } = [];

    /// <summary>A system font for the character's script, or null.</summary>
    public static Font? For(int codepoint)
    {
        if (codepoint is >= 0x0E00 and <= 0x0E7F) return Thai();
        return null;
    }

    private static Font? Thai()
    {
        if (_thaiSearched) return _thai is { IsDestroyed: false } ? _thai : null;
        _thaiSearched = true;
        var candidates = ExtraDirectories.SelectMany(d => ThaiCandidates.Select(c => Path.Combine(d, Path.GetFileName(c)))).Concat(ThaiCandidates);
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            try
            {
                _thai = Font.FromFile(path);
                return _thai;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                EngineLog.Warning($"The Thai font '{path}' could not be read: {ex.Message}");
            }
        }
        EngineLog.Warning("No Thai font was found: Thai text shows boxes until the Debian package fonts-thai-tlwg is installed.");
        return null;
    }
}
