namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>A test that sends real input events to the window with xdotool; skipped, with the reason,
/// when there is no display or no xdotool.</summary>
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        if (!WindowEnvironment.HasDisplay) Skip = WindowEnvironment.NoDisplayReason;
        else if (!WindowEnvironment.HasXdotool) Skip = WindowEnvironment.NoXdotoolReason;
    }
}
