namespace Kiln.Shell.App;

/// <summary>A report of the worker thread to its listener: the event name and its value (may be null).</summary>
public class NotiData
{
    public NotiData(string name, object? param = null)
    {
        evName = name;
        evParam = param;
    }

    public string evName;
    public object? evParam;
}
