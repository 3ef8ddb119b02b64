/*
 * Holds the strings that match a notification or worker report to its receiver, so both ends must
 * use the same constant; GameManager, for example, queues EXTRACT_STREAM and waits until its
 * listener gets EXTRACT_FINISH.
 */
namespace Kiln.Shell.App;

/// <summary>Notification names and worker-event names.</summary>
public static class NotiConst
{
    public const string SPLASH = "Splash";
    public const string PRELOAD = "Preload";
    public const string STARTUP = "Startup";
    public const string UPDATE_PROGRESS = "UpdateProgress";
    public const string UPDATE_FINISH = "UpdateFinish";
    public const string EXTRACT_FILE = "ExtractFile";
    public const string EXTRACT_UPDATE = "ExtractUpdate";
    public const string EXTRACT_FINISH = "ExtractFinish";
    public const string EXTRACT_STREAM = "ExtractStream";
}
