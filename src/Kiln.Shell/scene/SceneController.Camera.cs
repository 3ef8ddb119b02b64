using Kiln.Engine.Core;

namespace Kiln.Shell.Scene;

public partial class SceneController
{
    /// <summary>The node the camera follows for a character: its visible figure (the frame animation's node),
    /// else the character's own node.</summary>
    private static Transform FollowTarget(CharacterAnimation chr) =>
        chr.anim is { } a && !EngineObject.IsNull(a) ? a.Transform : chr.Transform;
}
