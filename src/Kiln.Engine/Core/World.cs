using System.Collections.Concurrent;
using Kiln.Engine.Backend;
using Kiln.Engine.Scenes;
using Kiln.Engine.Services;
using Kiln.Engine.Tasks;

namespace Kiln.Engine.Core;

/// <summary>
/// One running engine: the node tree, the frame loop, time, step tasks, scenes and the backend.
/// There is one current world per process (<see cref="Current"/>); tests make a fresh one per test.
/// Everything here runs on the main thread, except <see cref="Post"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    private static World? _current;

    private readonly List<Node> _roots = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly List<IDrawPass> _drawPasses = new();
    // What a frame draws: a copy made when the list changes, so that a pass added or removed while the frame draws
    // takes effect next frame and a frame allocates nothing for it.
    private IDrawPass[] _drawOrder = [];
    private readonly FrameCallbackList _updates = new(0);
    private readonly FrameCallbackList _lateUpdates = new(1);
    private readonly FrameCallbackList _fixedUpdates = new(2);
    private double _lastClock;
    private bool _wasMinimized;
    private bool _quitRequested;

    public World(IPlatformBackend backend, IClock? clock = null, EngineOptions? options = null)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Clock = clock ?? new StopwatchClock();
        Options = options ?? new EngineOptions();
        Time = new FrameTime();
        Scheduler = new Scheduler(Time);
        Scenes = new SceneManagerState(this);
        MainThreadId = Environment.CurrentManagedThreadId;
        _lastClock = Clock.Now;
        _current = this;
        EngineLog.ResetRepeats();
    }

    /// <summary>The world that static facades (<see cref="Time"/>, <see cref="Application"/>, new nodes) use.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No engine world has been created.");

    /// <summary>True when a world exists.</summary>
    public static bool HasCurrent => _current is not null;

    public IPlatformBackend Backend { get; }
    public IClock Clock { get; }
    public EngineOptions Options { get; }
    public FrameTime Time { get; }
    public Scheduler Scheduler { get; }
    public SceneManagerState Scenes { get; }
    public int MainThreadId { get; }

    /// <summary>Top-level nodes, in creation order.</summary>
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>True once <see cref="Quit"/> was asked for or the window was closed.</summary>
    public bool IsQuitting => _quitRequested || Backend.Window.ShouldClose;

    public bool IsPaused { get; private set; }

    /// <summary>Raised after the application paused (true) or resumed (false), after the components were told.</summary>
    public event Action<bool>? PauseChanged;

    public void Quit() => _quitRequested = true;

    /// <summary>Queues work for the main thread; safe from any thread. It runs at the start of the next frame.</summary>
    public void Post(Action action) => _mainThreadQueue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public void AddDrawPass(IDrawPass pass)
    {
        if (_drawPasses.Contains(pass)) return;
        _drawPasses.Add(pass);
        _drawPasses.Sort((a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
        _drawOrder = _drawPasses.ToArray();
    }

    public void RemoveDrawPass(IDrawPass pass)
    {
        if (_drawPasses.Remove(pass)) _drawOrder = _drawPasses.ToArray();
    }

    /// <summary>
    /// One frame, in order. Each line is a phase; engine systems hook into the named stages with
    /// <see cref="AddFrameStep"/>, and the draw passes (world below, UI canvases above) run in <see cref="Draw"/>.
    /// </summary>
    public void RunFrame()
    {
        PollEvents();            // the backend's events, latched since the last frame
        AdvanceTime();
        CheckPause();
        DispatchInput();         // pointer and keys to the UI and its listeners
        DrainMainThreadQueue();  // work posted from other threads
        DeliverEvents();         // queued network and background events

        RunFixedSteps();
        CheckTriggers();
        RunStarts();
        RunUpdates();
        RunTasks();              // step tasks and repeated invokes
        RunTweens();             // timers and tweens
        RunLateUpdates();

        RunEndOfFrame();         // end-of-frame waits, scene loads, deferred destroys
        AdvanceAnimations();     // frame animations and particles
        LayoutUI();              // UI layout and batching of what changed

        Draw();                  // world pass, then the UI canvases; present
        EndInputFrame();
        UpdateAudio();
    }

    /// <summary>Runs frames until the window closes, <see cref="Quit"/> is called, or <paramref name="maxFrames"/>
    /// frames have run (0: no limit).</summary>
    public void Run(int maxFrames = 0)
    {
        Backend.Window.SetTargetFrameRate(Application.TargetFrameRate);
        int frames = 0;
        while (!IsQuitting)
        {
            RunFrame();
            if (maxFrames > 0 && ++frames >= maxFrames) break;
        }
    }

    private void AdvanceTime()
    {
        double now = Clock.Now;
        float raw = (float)Math.Max(0, now - _lastClock);
        _lastClock = now;
        float dt = Math.Min(raw, FrameTime.MaxDelta);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.DeltaTime = dt * Time.TimeScale;
        Time.UnscaledTimeSinceStart += dt;
        Time.TimeSinceStart += Time.DeltaTime;
        Time.FixedAccumulator += Time.DeltaTime;
    }

    private void CheckPause()
    {
        bool minimized = Backend.Window.IsMinimized;
        if (minimized == _wasMinimized) return;
        _wasMinimized = minimized;
        SetPaused(minimized);
    }

    /// <summary>Pauses or resumes the application: every live component hears of it.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachLiveComponent(c => c.RunApplicationPause(paused));
        PauseChanged?.Invoke(paused);
    }

    private void DrainMainThreadQueue()
    {
        // Only what was queued before this frame began, so a posted action that posts again cannot stall the frame.
        int n = _mainThreadQueue.Count;
        while (n-- > 0 && _mainThreadQueue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, "main-thread work");
            }
        }
    }

    private void RunFixedSteps()
    {
        int steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime && steps < 5)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            _fixedUpdates.Run(static c => c.RunFixedUpdate());
            steps++;
        }
        if (steps == 5) Time.FixedAccumulator = 0;
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>Puts a component into or out of the per-frame lists of the callbacks its type overrides.</summary>
    internal void SetFrameCallbacks(Component c, bool live)
    {
        int kinds = c.FrameCallbackKinds;
        if (kinds == 0) return;
        if (live)
        {
            if ((kinds & 1) != 0) _updates.Add(c);
            if ((kinds & 2) != 0) _lateUpdates.Add(c);
            if ((kinds & 4) != 0) _fixedUpdates.Add(c);
        }
        else
        {
            _updates.Remove(c);
            _lateUpdates.Remove(c);
            _fixedUpdates.Remove(c);
        }
    }

    private void RunStarts()
    {
        // Starts queued by other starts run in the same frame, before any frame step.
        for (int i = 0; i < _startQueue.Count; i++) _startQueue[i].RunStart();
        _startQueue.Clear();
    }

    private void ForEachLiveComponent(Action<Component> action)
    {
        var snapshot = _roots.ToArray();
        foreach (var root in snapshot) Visit(root, action);
    }

    private static void Visit(Node node, Action<Component> action)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled) action(c);
            if (comps.Count <= i) break;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], action);
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>Carries out the destroys asked for during the frame. Destroys asked for by OnDestroy run too.</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();
    }

    private void Draw()
    {
        var r = Backend.Renderer;
        r.BeginFrame(Options.ClearColor);
        foreach (var pass in _drawOrder)
        {
            try
            {
                pass.Draw(r, Backend.Window.Width, Backend.Window.Height);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, $"draw pass {pass.GetType().Name}");
            }
        }
        if (_screenshotPath is not null)
        {
            r.EndFrame();
            var path = _screenshotPath;
            _screenshotPath = null;
            ScreenshotError = null;
            try
            {
                if (!r.SaveScreenshot(path)) EngineLog.Warning($"No screenshot was saved to '{path}': the {Backend.Name} backend has no pixels.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A full disk or a folder that may not be written costs the picture, not the run.
                ScreenshotError = $"The screenshot cannot be saved to '{path}': {ex.Message}";
                EngineLog.Error(ScreenshotError);
            }
            return;
        }
        r.EndFrame();
    }

    private string? _screenshotPath;

    /// <summary>Saves the next drawn frame as a PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Why the last screenshot asked for could not be written, or null when it was (or none was asked for).</summary>
    public string? ScreenshotError { get; private set; }

    internal void AddRoot(Node n) => _roots.Add(n);

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    internal int RootIndex(Node n) => _roots.IndexOf(n);

    /// <summary>Every node tagged <paramref name="tag"/>, in tree order.</summary>
    public IEnumerable<Node> FindNodesWithTag(string tag)
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var n in root.SelfAndDescendants())
                if (n.Tag == tag && !n.IsDestroyPending) yield return n;
        }
    }

    public Node? FindWithTag(string tag) => FindNodesWithTag(tag).FirstOrDefault();

    /// <summary>First live component of the type anywhere in the tree.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in _roots.ToArray())
        {
            var c = root.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var root in _roots.ToArray()) root.DestroyNow();
        _roots.Clear();
        if (_current == this) _current = null;
    }
}
