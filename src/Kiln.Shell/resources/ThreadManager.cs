using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>The worker thread (placeholder until the resource layer lands).</summary>
public class ThreadManager : Manager
{
    public void AddEvent(ThreadEvent ev, Action<NotiData> func) => func(new NotiData(NotiConst.EXTRACT_FINISH));
}
