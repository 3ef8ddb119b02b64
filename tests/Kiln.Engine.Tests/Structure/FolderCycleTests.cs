using Kiln.Engine.Core;
using Kiln.Tests.Shared;

namespace Kiln.Engine.Tests.Structure;

/// <summary>
/// The engine's folders depend on each other one way only: the graph of folder dependencies, read
/// from the compiled assembly, has no cycle once the dependencies still to break (listed here, each
/// with its reason) are left out. A failure names the cycle and the type references that make each
/// step of it; a listed dependency that is gone must be taken off the list.
/// </summary>
public sealed class FolderCycleTests
{
    private const string WorldIsTheHub =
        "the world and the component base hold the backend, the scene state, the scheduler and the log of a world";

    private static readonly (string From, string To, string Reason)[] StillToBreak =
    [
        ("Core", "Backend", WorldIsTheHub),
        ("Core", "Scenes", WorldIsTheHub),
        ("Core", "Services", WorldIsTheHub),
        ("Core", "Tasks", WorldIsTheHub),
        ("Services", "Backend", "the application and screen facades read the backend's window"),
        ("Assets", "Scenes", "bundles hold node templates"),
    ];

    [Fact]
    public void Engine_folders_do_not_import_each_other_in_a_cycle()
    {
        var graph = FolderGraph.Read(typeof(World).Assembly);
        var failure = graph.CheckAcyclic(StillToBreak);
        Assert.True(failure is null, failure);
    }
}
