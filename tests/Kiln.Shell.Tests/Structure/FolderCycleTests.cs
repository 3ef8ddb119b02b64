using System.Reflection;
using Kiln.Tests.Shared;

namespace Kiln.Shell.Tests.Structure;

/// <summary>
/// The folders of each project depend on each other one way only: the graph of folder dependencies,
/// read from the compiled assemblies, has no cycle once the dependencies still to break (listed here,
/// each with its reason) are left out. A failure names the cycle and the type references that make
/// each step of it; a listed dependency that is gone must be taken off its list.
/// </summary>
public sealed class FolderCycleTests
{
    private const string ComposedInApp =
        "app/ holds both the facade that every manager registers with and the start-up sequence that creates and drives the managers";

    private const string LuaStateAtRoot =
        "the state at the root opens the bundled libraries and marshals through the binding";

    private static readonly Dictionary<string, (string From, string To, string Reason)[]> StillToBreak = new()
    {
        ["Kiln.Shell"] =
        [
            ("App", "Net", ComposedInApp),
            ("App", "Platform", ComposedInApp),
            ("App", "Resources", ComposedInApp),
            ("App", "Scene", ComposedInApp),
            ("App", "Script", ComposedInApp),
            ("App", "UI", ComposedInApp),
        ],
        ["Kiln.Lua"] =
        [
            ("(root)", "Binding", LuaStateAtRoot),
            ("(root)", "Libraries", LuaStateAtRoot),
            ("(root)", "Libraries.Pb", LuaStateAtRoot),
            ("(root)", "Libraries.Sproto", LuaStateAtRoot),
        ],
    };

    public static TheoryData<string> Projects => new()
    {
        typeof(Kiln.Shell.App.Main).Assembly.GetName().Name!,
        typeof(Kiln.Lua.LuaStack).Assembly.GetName().Name!,
        typeof(Kiln.ContentServer.ContentServer).Assembly.GetName().Name!,
        typeof(Kiln.ContentBuilder.ContentBuild).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Folders_of_a_project_do_not_import_each_other_in_a_cycle(string project)
    {
        var graph = FolderGraph.Read(Assembly.Load(project));
        var failure = graph.CheckAcyclic(StillToBreak.GetValueOrDefault(project) ?? []);
        Assert.True(failure is null, failure);
    }

    [Fact]
    public void A_cycle_made_only_inside_method_bodies_and_lambdas_is_found_and_named()
    {
        var graph = FolderGraph.Read(typeof(FolderCycleTests).Assembly);

        const string Left = "Structure.CycleFixture.Left";
        const string Right = "Structure.CycleFixture.Right";
        var cycle = Assert.Single(graph.FindCycles(), c => c.Contains(Left));
        Assert.Equal([Left, Right, Left], cycle);
        Assert.Contains("Kiln.Shell.Tests.Structure.CycleFixture.Left.Caller -> Kiln.Shell.Tests.Structure.CycleFixture.Right.Helper", graph.ReasonsFor(Left, Right));
        Assert.Contains("Kiln.Shell.Tests.Structure.CycleFixture.Right.Helper -> Kiln.Shell.Tests.Structure.CycleFixture.Left.Marker", graph.ReasonsFor(Right, Left));
        Assert.Contains($"{Left} -> {Right} -> {Left}", graph.Describe(cycle), StringComparison.Ordinal);

        Assert.DoesNotContain(graph.FindCycles([(Right, Left)]), c => c.Contains(Left));
        var stale = graph.CheckAcyclic([(Right, Left, "fixture"), (Left, "Nowhere", "fixture")]);
        Assert.NotNull(stale);
        Assert.Contains($"{Left} -> Nowhere no longer exists", stale, StringComparison.Ordinal);
    }
}
