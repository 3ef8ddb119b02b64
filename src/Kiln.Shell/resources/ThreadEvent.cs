namespace Kiln.Shell.Resources;

/// <summary>A request for the worker thread: the event name (<see cref="Key"/>) and its parameters.</summary>
public class ThreadEvent
{
    public string Key = "";
    public List<object> evParams = new();
}
