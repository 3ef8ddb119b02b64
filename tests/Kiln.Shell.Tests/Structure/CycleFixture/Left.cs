namespace Kiln.Shell.Tests.Structure.CycleFixture.Left;

// Two folders that reach each other only through code inside methods, never through a signature:
// the folder graph must still see both directions.

public static class Caller
{
    public static string Run() => Right.Helper.Make().ToString() ?? "";
}

public sealed class Marker;
