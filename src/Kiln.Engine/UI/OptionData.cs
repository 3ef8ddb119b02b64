using Kiln.Engine.Assets;

namespace Kiln.Engine.UI;

/// <summary>One option of a dropdown: a text and an optional sprite.</summary>
public sealed class OptionData
{
    public OptionData()
    {
    }

    public OptionData(string? text, Sprite? image = null)
    {
        Text = text;
        Image = image;
    }

    public string? Text { get; set; }

    public Sprite? Image { get; set; }
}
