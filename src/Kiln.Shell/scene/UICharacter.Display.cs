using Kiln.Engine.Assets;

namespace Kiln.Shell.Scene;

public partial class UICharacter
{
    private partial void ShowFrames(List<Sprite> frames) => ShownFrames = frames;

    /// <summary>The frames shown now (the current facing's row).</summary>
    public List<Sprite>? ShownFrames { get; private set; }
}
