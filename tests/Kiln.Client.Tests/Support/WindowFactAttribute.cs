namespace Kiln.Client.Tests.Support;

/// <summary>A test that needs a real window; skipped, with the reason, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowEnvironment.HasDisplay) Skip = WindowEnvironment.NoDisplayReason;
    }
}
