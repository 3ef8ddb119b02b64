using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Lua;

namespace Kiln.Shell.UI;

/// <summary>
/// Forwards the value changes of the node's UI control to a script: an input field's text (and its end
/// of editing through <see cref="onSubmit"/>), a slider's value, a toggle's state, a scroll view's
/// normalised position or a dropdown's chosen index, each followed by <see cref="data"/>. Found or added
/// with <c>Get</c>. Main thread only.
/// </summary>
/// <remarks>
/// <para>The control is wired once, when the listener first becomes active (the frame after the script
/// step that added it, so fields assigned right after <c>Get</c> are in time). Only the first control
/// found in the order input field, slider, toggle, scroll view, dropdown is wired. An input field is
/// subscribed only for the functions set at that moment; the other controls read <see cref="onChange"/>
/// when they fire, so it may be set or replaced at any time.</para>
/// <para>The listener owns its function references: assigning one releases the one it replaces, and
/// destroying the node releases both and clears <see cref="data"/>.</para>
/// </remarks>
public class UIListener : Component
{
    private LuaFunction? _onChange;
    private LuaFunction? _onSubmit;
    private Action? _unwire;

    /// <summary>Called with (new value, <see cref="data"/>) when the control's value changes.</summary>
    public LuaFunction? onChange
    {
        get => _onChange;
        set => ListenerRefs.Replace(ref _onChange, value);
    }

    /// <summary>Called with (final text, <see cref="data"/>) when editing of the input field ends.</summary>
    public LuaFunction? onSubmit
    {
        get => _onSubmit;
        set => ListenerRefs.Replace(ref _onSubmit, value);
    }

    /// <summary>Any value, passed back unchanged as the last argument of every call.</summary>
    public object? data;

    /// <summary>The node's listener, added when it has none.</summary>
    /// <exception cref="ArgumentNullException">The node is missing or destroyed.</exception>
    public static UIListener Get(Node node) => ListenerRefs.Target(node).GetOrAddComponent<UIListener>();

    /// <summary>The listener of the transform's node.</summary>
    public static UIListener Get(Transform transform) => ListenerRefs.Target(transform).GetOrAddComponent<UIListener>();

    /// <summary>The listener of the component's node.</summary>
    public static UIListener Get(Component component) => ListenerRefs.Target(component).GetOrAddComponent<UIListener>();

    /// <summary>As <see cref="Get(Node)"/>, then sets <see cref="data"/> (also to nothing).</summary>
    public static UIListener Get(Node node, object? data) => With(Get(node), data);

    public static UIListener Get(Transform transform, object? data) => With(Get(transform), data);

    public static UIListener Get(Component component, object? data) => With(Get(component), data);

    private static UIListener With(UIListener listener, object? data)
    {
        listener.data = data;
        return listener;
    }

    protected override void Start()
    {
        if (GetComponent<InputField>() is { } input)
        {
            // The decision is taken from the functions present now; one assigned later is never wired.
            if (ListenerRefs.IsSet(_onChange)) input.OnValueChanged.AddListener(OnText);
            if (ListenerRefs.IsSet(_onSubmit)) input.OnEndEdit.AddListener(OnEndEdit);
            _unwire = () =>
            {
                input.OnValueChanged.RemoveListener(OnText);
                input.OnEndEdit.RemoveListener(OnEndEdit);
            };
        }
        else if (GetComponent<Slider>() is { } slider)
        {
            slider.OnValueChanged.AddListener(OnFloat);
            _unwire = () => slider.OnValueChanged.RemoveListener(OnFloat);
        }
        else if (GetComponent<Toggle>() is { } toggle)
        {
            toggle.OnValueChanged.AddListener(OnBool);
            _unwire = () => toggle.OnValueChanged.RemoveListener(OnBool);
        }
        else if (GetComponent<ScrollRect>() is { } scroll)
        {
            scroll.OnValueChanged.AddListener(OnVector);
            _unwire = () => scroll.OnValueChanged.RemoveListener(OnVector);
        }
        else if (GetComponent<Dropdown>() is { } dropdown)
        {
            dropdown.OnValueChanged.AddListener(OnInt);
            _unwire = () => dropdown.OnValueChanged.RemoveListener(OnInt);
        }
    }

    private void OnText(string text)
    {
        if (ListenerRefs.IsSet(_onChange)) _onChange!.Call(text, data);
    }

    private void OnEndEdit(string text)
    {
        if (ListenerRefs.IsSet(_onSubmit)) _onSubmit!.Call(text, data);
    }

    private void OnFloat(float value)
    {
        if (ListenerRefs.IsSet(_onChange)) _onChange!.Call(value, data);
    }

    private void OnBool(bool value)
    {
        if (ListenerRefs.IsSet(_onChange)) _onChange!.Call(value, data);
    }

    private void OnVector(Vector2 value)
    {
        if (ListenerRefs.IsSet(_onChange)) _onChange!.Call(value, data);
    }

    private void OnInt(int value)
    {
        if (ListenerRefs.IsSet(_onChange)) _onChange!.Call(value, data);
    }

    /// <summary>A copy of the node starts unwired and without the functions: each reference has one holder.</summary>
    protected override void OnCloned(Component source)
    {
        _onChange = null;
        _onSubmit = null;
        _unwire = null;
    }

    protected override void OnDestroy()
    {
        // The control may outlive the listener (a listener destroyed alone): it must not call back into
        // a released reference.
        _unwire?.Invoke();
        _unwire = null;
        onChange = null;
        onSubmit = null;
        data = null;
    }
}
