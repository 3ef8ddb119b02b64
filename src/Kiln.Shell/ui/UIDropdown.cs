using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Lua;

namespace Kiln.Shell.UI;

/// <summary>
/// The script side of a node's <see cref="ChinarDropdown"/>: a pending option list that scripts fill
/// with <see cref="AddOption"/> and <see cref="RemoveOption"/> and show with <see cref="Refresh"/>, and
/// a script function called with the chosen index. Main thread.
/// </summary>
public class UIDropdown : Component
{
    /// <summary>The node's dropdown, found when this component is created (or, when it was added later, on
    /// first use); null when the node has none.</summary>
    public ChinarDropdown? mDropdown;

    /// <summary>The pending options, shown by the next <see cref="Refresh"/>.</summary>
    public List<OptionData> mOptions = new();

    /// <summary>Called as <c>func(index)</c> (0-based) when the choice changes and by <see cref="ShowDropItem"/>;
    /// owned and released by this component.</summary>
    public LuaFunction? func;

    private bool _listening;

    protected override void Awake()
    {
        mOptions = new List<OptionData>();
        mDropdown = Node.GetComponent<ChinarDropdown>();
    }

    /// <summary>The live dropdown, or null.</summary>
    private ChinarDropdown? LiveDropdown
    {
        get
        {
            if (EngineObject.IsNull(mDropdown)) mDropdown = Node.GetComponent<ChinarDropdown>();
            return EngineObject.IsNull(mDropdown) ? null : mDropdown;
        }
    }

    /// <summary>Appends an option to the pending list; nothing shows until <see cref="Refresh"/>.</summary>
    public void AddOption(string text, Sprite? sprite = null) => mOptions.Add(new OptionData(text, sprite));

    /// <summary>Removes the first pending option with this text; an unknown text is ignored.</summary>
    public void RemoveOption(string text)
    {
        int i = mOptions.FindIndex(o => o.Text == text);
        if (i >= 0) mOptions.RemoveAt(i);
    }

    /// <summary>Replaces the dropdown's options with the pending list (a copy of it: later changes to
    /// the pending list wait for the next refresh). The choice goes back to the first option without
    /// calling <see cref="func"/>.</summary>
    public void Refresh()
    {
        if (LiveDropdown is not { } dropdown) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(mOptions.ToList());
    }

    /// <summary>Empties the pending list and the dropdown's options.</summary>
    public void Clear()
    {
        mOptions.Clear();
        LiveDropdown?.ClearOptions();
    }

    /// <summary>
    /// Sets the function called with the chosen index (0-based) whenever the dropdown's value changes,
    /// and hands <paramref name="brocast"/>, when given, to the dropdown, which calls it for each row of
    /// its list as it opens. Ignored when the node has no dropdown or <paramref name="func"/> is not set
    /// (the functions are then released). A later call replaces (and releases) the functions held before.
    /// </summary>
    public void AddEvent(LuaFunction? func, LuaFunction? brocast = null)
    {
        if (LiveDropdown is not { } dropdown || func is null || func == null)
        {
            func?.Dispose();
            brocast?.Dispose();
            return;
        }
        if (!ReferenceEquals(this.func, func)) this.func?.Dispose();
        this.func = func;
        if (brocast is not null) dropdown.SetBrocast(brocast);
        if (_listening) return;
        // One listener that calls whatever function is current, so that setting a new one does not
        // call the old one too.
        dropdown.OnValueChanged.AddListener(OnValueChanged);
        _listening = true;
    }

    /// <summary>Chooses option <paramref name="index"/> of the dropdown (0-based), which calls
    /// <see cref="func"/> through the value-changed event when the choice changes, and then calls
    /// <see cref="func"/> with the index directly. Nothing happens when the option does not exist.</summary>
    public void ShowDropItem(int index)
    {
        if (LiveDropdown is not { } dropdown || index < 0 || index >= dropdown.Options.Count) return;
        dropdown.Value = index;
        Call(index);
    }

    private void OnValueChanged(int index) => Call(index);

    private void Call(int index)
    {
        if (func is { } f && f != null) f.Call(index);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A script function has one holder: a copy of the node starts without one.
        func = null;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        if (_listening && !EngineObject.IsNull(mDropdown)) mDropdown!.OnValueChanged.RemoveListener(OnValueChanged);
        _listening = false;
        func?.Dispose();
        func = null;
    }
}
