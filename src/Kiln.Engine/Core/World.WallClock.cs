namespace Kiln.Engine.Core;

public sealed partial class World
{
    private IWallClock _wallClock = SystemWallClock.Instance;

    /// <summary>The calendar clock of this world (the system's unless a test set another).</summary>
    public IWallClock WallClock
    {
        get => _wallClock;
        set => _wallClock = value ?? throw new ArgumentNullException(nameof(value));
    }
}
