using Kiln.Engine.Core;
using Kiln.Lua;

namespace Kiln.Shell.UI;

/// <summary>Calls a script function once its delay has passed, counted in real frame time (the game's
/// time scale does not slow it).</summary>
public class UIDelayCall : Component
{
    private LuaFunction? _onFinish;

    /// <summary>The script function to call; a new one releases the one it replaces.</summary>
    public LuaFunction? onFinish
    {
        get => _onFinish;
        set => ListenerRefs.Replace(ref _onFinish, value);
    }

    public float delayTime;
    public object? data;

    /// <summary>The node's delayed call, added if missing, and switched on (re-armed with the delay the
    /// script writes next).</summary>
    /// <exception cref="ArgumentNullException">No live node was given.</exception>
    public static UIDelayCall Get(Node node)
    {
        var c = ListenerRefs.Target(node).GetOrAddComponent<UIDelayCall>();
        c.Enabled = true;
        return c;
    }

    public static UIDelayCall Get(Transform transform) => Get(ListenerRefs.Target(transform));

    public static UIDelayCall Get(Component component) => Get(ListenerRefs.Target(component));

    protected override void Update()
    {
        delayTime -= Time.UnscaledDeltaTime;
        if (delayTime > 0) return;
        Enabled = false;
        if (onFinish is { } f && f != null) f.Call(data);
    }

    /// <summary>A copy starts without the script function, so that the reference keeps one holder.</summary>
    protected override void OnCloned(Component source)
    {
        _onFinish = null;
    }

    protected override void OnDestroy()
    {
        _onFinish?.Dispose();
        _onFinish = null;
        data = null;
    }
}
