using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>Named pools of template instances. Added at start-up; nothing in the shell calls it yet.</summary>
public class PoolManager : Manager
{
}
