namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>A table of cases that sends real input events with xdotool; skipped, with the reason,
/// when there is no display or no xdotool.</summary>
public sealed class InputTheoryAttribute : TheoryAttribute
{
    public InputTheoryAttribute()
    {
        if (!WindowEnvironment.HasDisplay) Skip = WindowEnvironment.NoDisplayReason;
        else if (!WindowEnvironment.HasXdotool) Skip = WindowEnvironment.NoXdotoolReason;
    }
}
