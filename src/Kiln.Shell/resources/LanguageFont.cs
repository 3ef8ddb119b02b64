using Kiln.Engine.Core;

namespace Kiln.Shell.Resources;

/// <summary>
/// The current language's font code for the language-specific font bundle ("fonts_text.ab" opens
/// "fonts_text_en.ab"), one per world. Until the language manager gives its own, the code is "en".
/// </summary>
public sealed class LanguageFont
{
    /// <summary>Gives the font code of the current language.</summary>
    public Func<string> Code { get; set; } = static () => "en";

    /// <summary>The current world's.</summary>
    public static LanguageFont Current => World.Current.GetService<LanguageFont>();
}
