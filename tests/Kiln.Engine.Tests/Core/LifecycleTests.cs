/*
 * Fixes the contract of component callbacks: their order, when destruction takes effect, how
 * errors are contained, and how the hierarchy is searched. Recorder components append each
 * callback to one static journal, which the constructor clears before each test. A test changes
 * nodes, advances frames with _w.Step() and compares the journal, often clearing it between phases
 * so that each comparison covers one phase.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Callbacks_run_in_documented_order_across_frames()
    {
        var node = new Node("n");
        var r = node.AddComponent<Recorder>();
        r.Label = "r";
        // Both callbacks run inside AddComponent, before the label is set on the next line, hence
        // the empty prefix.
        Assert.Equal([":Awake", ":OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();

        _w.Step();
        // Start waits for the first frame and runs just before the first Update.
        Assert.Equal(["r:Start", "r:Update", "r:LateUpdate"], Recorder.Journal);
        Recorder.Journal.Clear();

        node.SetActive(false);
        _w.Step();
        node.SetActive(true);
        // SetActive calls back at once, without waiting for a frame. The frame in between adds
        // nothing, and Start does not run again.
        Assert.Equal(["r:OnDisable", "r:OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();

        EngineObject.Destroy(node);
        Assert.False(node.IsDestroyed); // deferred to the end of the frame
        _w.Step();
        Assert.True(node.IsDestroyed);
        Assert.True(EngineObject.IsNull(r));
        // The node still gets its full last frame; OnDisable and OnDestroy follow after
        // LateUpdate.
        Assert.Equal(["r:Update", "r:LateUpdate", "r:OnDisable", "r:OnDestroy"], Recorder.Journal);
        Assert.DoesNotContain(node, _w.World.Roots);
    }

    [Fact]
    public void Destroying_a_tree_destroys_children_first_and_a_disabled_component_gets_no_start()
    {
        var parent = new Node("p");
        var child = new Node("c");
        child.SetParent(parent);
        var grandchild = new Node("g");
        grandchild.SetParent(child);
        foreach (var (n, l) in new[] { (parent, "p"), (child, "c"), (grandchild, "g") }) n.AddComponent<Recorder>().Label = l;
        var off = new Node("off").AddComponent<Recorder>();
        off.Label = "off";
        // Disabled before any frame has run, so its Start is never due during the step below.
        off.Enabled = false;
        Recorder.Journal.Clear();

        _w.Step();
        Assert.DoesNotContain("off:Start", Recorder.Journal);
        Recorder.Journal.Clear();

        EngineObject.Destroy(parent);
        _w.Step();
        // The journal also holds the updates of that last frame, so only the destroy entries are
        // kept. The deepest node goes first: g, c, p.
        var destroys = Recorder.Journal.Where(s => s.EndsWith(":OnDestroy", StringComparison.Ordinal)).ToList();
        Assert.Equal(["g:OnDestroy", "c:OnDestroy", "p:OnDestroy"], destroys);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string msg)
        {
            if (level == LogLevel.Error) errors.Add(msg);
        }
        // MessageLogged is static and outlives the test, so the finally block must remove the
        // listener even when an assert fails.
        EngineLog.MessageLogged += Listen;
        try
        {
            var bad = new Node("bad").AddComponent<Recorder>();
            bad.Label = "bad";
            // The failing component is added first, so the good one is reached only if the frame
            // carries on after the exception.
            bad.OnUpdateAction = () => throw new InvalidOperationException("boom");
            var good = new Node("good").AddComponent<Recorder>();
            good.Label = "good";
            _w.Steps(2);
            Assert.Equal(2, Recorder.Journal.Count(s => s == "good:LateUpdate"));
            // The log entry must hold both the exception text and the component type with its
            // callback.
            Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal) && e.Contains("Recorder.Update", StringComparison.Ordinal));
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
    }

    [Fact]
    public void Pause_and_resume_follow_the_window_being_minimised()
    {
        new Node("n").AddComponent<Recorder>().Label = "r";
        _w.Step();
        Recorder.Journal.Clear();
        // The window state is picked up by the next frame, and each change gives one callback.
        _w.Backend.Window.IsMinimized = true;
        _w.Step();
        _w.Backend.Window.IsMinimized = false;
        _w.Step();
        Assert.Equal(["r:Pause:True", "r:Pause:False"], Recorder.Journal.Where(s => s.Contains("Pause", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hierarchy_lookups_find_by_path_tag_and_type()
    {
        var root = new Node("Root") { Tag = "UIRoot" };
        var a = new Node("A");
        a.SetParent(root);
        var b = new Node("B");
        b.SetParent(a);
        var rec = b.AddComponent<Recorder>();

        Assert.Same(b, root.Find("A/B"));
        Assert.Null(root.Find("A/C"));
        Assert.Same(root, _w.World.FindWithTag("UIRoot"));
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, b.GetComponentInParent<Recorder>());
        Assert.Same(rec, b.GetComponent("Recorder"));
        // b lies below root, so this parent would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));

        a.SetActive(false);
        // Switching off a parent changes the child's effective state but leaves its own flag
        // alone.
        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
        // The search skips inactive nodes unless told otherwise.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }
}
