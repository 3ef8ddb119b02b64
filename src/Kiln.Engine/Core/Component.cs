using System.Collections;
using Kiln.Engine.Tasks;

namespace Kiln.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a <see cref="Node"/>. The engine calls, on the main thread and in
/// this order: <see cref="Awake"/> (created, once), <see cref="OnEnable"/> (each time it becomes enabled
/// and its node active), <see cref="Start"/> (once, before its first <see cref="Update"/>), then every
/// frame <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> while enabled and
/// active, <see cref="OnDisable"/> when it stops being so, and <see cref="OnDestroy"/> once at the end.
/// An exception thrown by a callback is logged and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private List<StepTask>? _tasks;
    private List<RepeatedInvoke>? _invokes;

    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; private set; } = null!;

    /// <summary>The node's transform.</summary>
    public Transform Transform => Node.Transform;

    public ComponentState State { get; private set; }

    /// <summary>True while the enabled callbacks have run and the disabled ones have not (enabled and active).</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>The component's own switch. Turning it off runs <see cref="OnDisable"/> when it was live.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshActive();
        }
    }

    /// <summary>The node's tag.</summary>
    public string Tag => Node.Tag;

    public override string Name
    {
        get => Node.Name;
        set => Node.Name = value;
    }

    internal bool StartPending => State == ComponentState.Created && IsActiveAndEnabled;

    /// <summary>Place of this component in the world's lists of frame, late and fixed steps (-1: not in it).</summary>
    internal readonly int[] FrameSlots = [-1, -1, -1];

    /// <summary>Which of the per-frame callbacks this component's type overrides (bits 0, 1, 2: frame,
    /// late, fixed step), found once per type.</summary>
    internal int FrameCallbackKinds => CallbackKinds.GetOrAdd(GetType(), static t =>
    {
        int kinds = 0;
        if (Overrides(t, nameof(Update))) kinds |= 1;
        if (Overrides(t, nameof(LateUpdate))) kinds |= 2;
        if (Overrides(t, nameof(FixedUpdate))) kinds |= 4;
        return kinds;
    });

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> CallbackKinds = new();

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    // ---- lifecycle callbacks --------------------------------------------------------------------

    /// <summary>Runs once when the component has been created and its settings applied.</summary>
    protected virtual void Awake() { }

    /// <summary>Runs each time the component becomes enabled with its node active in the hierarchy.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Runs once, when the component is first live, before its first frame step.</summary>
    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    /// <summary>Runs once when the component is destroyed (directly or with its node).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Runs on every live component when the application is paused (window minimised) or resumed.</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called after a copy of a node has been made: <paramref name="source"/> is the component this
    /// one was copied from. The default copy is shallow with node and component references inside the
    /// copied tree re-pointed; override to deep-copy private state.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // ---- step tasks and repeated invokes ---------------------------------------------------------

    /// <summary>Starts a step task owned by this component: it runs at once up to its first wait, then
    /// is resumed by the frame loop. It stops when the component is destroyed.</summary>
    public StepTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        EnsureUsable();
        var task = new StepTask(this, routine);
        (_tasks ??= new()).Add(task);
        World.Current.Scheduler.Add(task);
        return task;
    }

    /// <summary>Stops one task of this component; a finished or foreign task is ignored.</summary>
    public void StopTask(StepTask? task)
    {
        if (task is null || task.Owner != this) return;
        task.Stop();
        _tasks?.Remove(task);
    }

    public void StopAllTasks()
    {
        if (_tasks is null) return;
        foreach (var t in _tasks.ToArray()) t.Stop();
        _tasks.Clear();
    }

    internal void ForgetTask(StepTask task) => _tasks?.Remove(task);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time, then
    /// every <paramref name="interval"/> seconds; an interval of 0 or less calls it once.</summary>
    public RepeatedInvoke InvokeRepeating(Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        EnsureUsable();
        var inv = new RepeatedInvoke(this, action, delay, interval);
        (_invokes ??= new()).Add(inv);
        World.Current.Scheduler.Add(inv);
        return inv;
    }

    public RepeatedInvoke Invoke(Action action, float delay) => InvokeRepeating(action, delay, 0f);

    /// <summary>Cancels one repeated invoke, or all of this component's when null.</summary>
    public void CancelInvoke(RepeatedInvoke? invoke = null)
    {
        if (_invokes is null) return;
        if (invoke is null)
        {
            foreach (var i in _invokes.ToArray()) i.Cancel();
            _invokes.Clear();
        }
        else if (_invokes.Remove(invoke))
        {
            invoke.Cancel();
        }
    }

    internal void ForgetInvoke(RepeatedInvoke inv) => _invokes?.Remove(inv);

    // ---- convenience look-ups ------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public Component? GetComponent(Type type) => Node.GetComponent(type);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    // ---- engine side --------------------------------------------------------------------------

    internal void Attach(Node node)
    {
        Node = node;
        State = ComponentState.Attached;
    }

    private void EnsureUsable()
    {
        if (State == ComponentState.Destroyed)
            throw new InvalidOperationException($"Component {GetType().Name} on '{Node?.Name}' is used after it was destroyed.");
    }

    /// <summary>Runs Awake, then the enabled callbacks if the node is live. Called once per component.</summary>
    internal void RunCreated()
    {
        if (State != ComponentState.Attached) return;
        State = ComponentState.Created;
        SafeCall(Awake, nameof(Awake));
        RefreshActive();
    }

    /// <summary>Brings the enabled state in line with the node's activity, calling OnEnable / OnDisable.</summary>
    internal void RefreshActive()
    {
        if (State is ComponentState.Attached or ComponentState.Destroyed) return;
        bool live = _enabled && Node.ActiveInHierarchy && !IsDestroyPending;
        if (live == IsActiveAndEnabled) return;
        IsActiveAndEnabled = live;
        Node.World.SetFrameCallbacks(this, live);
        if (live)
        {
            SafeCall(OnEnable, nameof(OnEnable));
            if (State == ComponentState.Created) World.Current.QueueStart(this);
        }
        else
        {
            SafeCall(OnDisable, nameof(OnDisable));
        }
    }

    internal void RunStart()
    {
        if (State != ComponentState.Created || !IsActiveAndEnabled) return;
        State = ComponentState.Started;
        SafeCall(Start, nameof(Start));
    }

    // The per-frame callbacks are called directly rather than through SafeCall: a delegate made for
    // every component on every frame would be garbage the frame loop makes for nothing.
    internal void RunUpdate()
    {
        if (State != ComponentState.Started || !IsActiveAndEnabled) return;
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            LogCallbackFailure(ex, nameof(Update));
        }
    }

    internal void RunLateUpdate()
    {
        if (State != ComponentState.Started || !IsActiveAndEnabled) return;
        try
        {
            LateUpdate();
        }
        catch (Exception ex)
        {
            LogCallbackFailure(ex, nameof(LateUpdate));
        }
    }

    internal void RunFixedUpdate()
    {
        if (State != ComponentState.Started || !IsActiveAndEnabled) return;
        try
        {
            FixedUpdate();
        }
        catch (Exception ex)
        {
            LogCallbackFailure(ex, nameof(FixedUpdate));
        }
    }

    internal void RunApplicationPause(bool paused)
    {
        if (IsActiveAndEnabled) SafeCall(() => OnApplicationPause(paused), nameof(OnApplicationPause));
    }

    private protected override void ScheduleDestroy() => World.Current.QueueDestroy(this);

    internal override void DestroyNow()
    {
        if (State == ComponentState.Destroyed) return;
        IsDestroyPending = true;
        if (IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            Node.World.SetFrameCallbacks(this, false);
            SafeCall(OnDisable, nameof(OnDisable));
        }
        if (State != ComponentState.Attached) SafeCall(OnDestroy, nameof(OnDestroy));
        State = ComponentState.Destroyed;
        StopAllTasks();
        CancelInvoke();
        Node.DetachComponent(this);
        IsDestroyed = true;
    }

    /// <summary>Runs one callback; an exception is logged with its stack (and script traceback) and swallowed.</summary>
    internal void SafeCall(Action callback, string what)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            LogCallbackFailure(ex, what);
        }
    }

    private void LogCallbackFailure(Exception ex, string what) =>
        Services.EngineLog.Exception(ex, $"{GetType().Name}.{what} on '{Node?.Name}'");
}
