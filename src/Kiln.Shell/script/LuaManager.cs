using Kiln.Shell.App;

namespace Kiln.Shell.Script;

/// <summary>The script host. Added at start-up; its behaviour comes with the script host.</summary>
public class LuaManager : Manager
{
}
