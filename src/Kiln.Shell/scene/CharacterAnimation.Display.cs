using Kiln.Engine.Assets;

namespace Kiln.Shell.Scene;

public partial class CharacterAnimation
{
    private partial void ShowFrames(List<Sprite> frames)
    {
        ShownFrames = frames;
    }

    private partial void ApplyAlpha(float alpha)
    {
    }

    /// <summary>The frames shown now (the current facing's row).</summary>
    public List<Sprite>? ShownFrames { get; private set; }
}
