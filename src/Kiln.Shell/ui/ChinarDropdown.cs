using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Engine.UI;
using Kiln.Lua;

namespace Kiln.Shell.UI;

/// <summary>
/// A dropdown that lets a script decorate each row of its list as the list opens: for the n-th row it
/// makes (counted in <see cref="count"/> from 0), it calls <see cref="brocast"/> with option n's text
/// and the row, when that option exists and the function is set. The count goes back to 0 when the
/// list closes (when its click blocker is destroyed). Main thread.
/// </summary>
public class ChinarDropdown : Dropdown
{
    /// <summary>Rows made since the list last opened.</summary>
    public int count;

    /// <summary>Called as <c>brocast(text, item)</c> for each row made; owned (and released) by this
    /// component. Replacing it through <see cref="SetBrocast"/> releases the previous one.</summary>
    public LuaFunction? brocast;

    /// <summary>Stores a new row function, releasing the one held before (unless it is the same).</summary>
    public void SetBrocast(LuaFunction? function)
    {
        if (ReferenceEquals(brocast, function)) return;
        brocast?.Dispose();
        brocast = function;
    }

    protected override DropdownItem? CreateItem(DropdownItem itemTemplate)
    {
        var item = base.CreateItem(itemTemplate);
        int n = count++;
        if (item is not null && n < Options.Count && brocast is { } f && f != null)
        {
            // A failing script must not leave the list half made: the error is logged and the rows go on.
            try
            {
                f.Call(Options[n].Text, item);
            }
            catch (LuaException ex)
            {
                EngineLog.Exception(ex, $"the row function of dropdown '{Node.Name}'");
            }
        }
        return item;
    }

    protected override void DestroyBlocker(Node blocker)
    {
        count = 0;
        base.DestroyBlocker(blocker);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A script function has one holder: a copy of the node starts without one.
        brocast = null;
        count = 0;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        brocast?.Dispose();
        brocast = null;
    }
}
