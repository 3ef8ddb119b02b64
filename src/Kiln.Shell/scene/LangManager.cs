using Kiln.Shell.App;

namespace Kiln.Shell.Scene;

/// <summary>The language manager. Added at start-up; its behaviour comes with localisation.</summary>
public class LangManager : Manager
{
}
