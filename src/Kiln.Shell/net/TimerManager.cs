using Kiln.Shell.App;

namespace Kiln.Shell.Net;

/// <summary>The interval timer manager. Added at start-up; its behaviour comes with timers.</summary>
public class TimerManager : Manager
{
}
