using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>The worker thread (placeholder until the resource layer lands).</summary>
public class ThreadManager : Manager
{
}
