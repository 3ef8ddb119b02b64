using Kiln.Shell.App;

namespace Kiln.Shell.Scene;

/// <summary>The audio manager. Added at start-up; its behaviour comes with audio.</summary>
public class AudioManager : Manager
{
}
