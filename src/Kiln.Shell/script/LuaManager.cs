using System.Collections;
using Kiln.Shell.App;

namespace Kiln.Shell.Script;

/// <summary>The script host. Added at start-up; its behaviour comes with the script host.</summary>
public class LuaManager : Manager
{
    /// <summary>Restarts the script state (a step task).</summary>
    public IEnumerator Restart()
    {
        yield break;
    }
}
