using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>The tints of a control's states, a multiplier applied to all of them, and the fade time between them.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier, float FadeDuration)
{
    public static ColorBlock Default => new(
        Color.white,
        new Color(0.961f, 0.961f, 0.961f),
        new Color(0.784f, 0.784f, 0.784f),
        new Color(0.961f, 0.961f, 0.961f),
        new Color(0.784f, 0.784f, 0.784f, 0.502f),
        1f,
        0.1f);
}
