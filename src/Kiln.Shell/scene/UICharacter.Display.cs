using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Shell.UI;

namespace Kiln.Shell.Scene;

public partial class UICharacter
{
    /// <summary>The frame animation of the figure's UI image.</summary>
    public UISpriteAnimation? anim;

    private partial void ShowFrames(List<Sprite> frames)
    {
        if (anim is not null && !EngineObject.IsNull(anim)) anim.SetSprites(frames.ToArray());
    }
}
