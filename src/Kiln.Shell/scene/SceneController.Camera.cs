using Kiln.Engine.Core;

namespace Kiln.Shell.Scene;

public partial class SceneController
{
    /// <summary>The node the camera follows for a character: its visible figure.</summary>
    private static Transform FollowTarget(CharacterAnimation chr) => chr.Transform;
}
