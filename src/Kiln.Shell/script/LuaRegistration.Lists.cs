/*
 * Adds the input listeners, the virtualised list base and the scrolling widgets to the registry
 * during Create. All but Scrollbar pass through Only, so a new member of one of these classes
 * reaches scripts only after its name joins the list here.
 */
using Kiln.Engine.UI;
using Kiln.Lua.Binding;
using Kiln.Shell.UI;

namespace Kiln.Shell.Script;

public static partial class LuaRegistration
{
    /// <summary>
    /// Input listeners, virtualised lists and scrolling widgets. The concrete list layouts are reached
    /// through <see cref="UILayout"/>.
    /// </summary>
    private static void AddLists(LuaTypeRegistry r)
    {
        r.Add<UIListener>(Only(false, "Get", "data", "onChange", "onSubmit"));
        // Names are matched ordinally, so OnBeginDrag and onBeginDrag are two separate members and
        // both must be listed; dropping one spelling hides just that one.
        r.Add<DragListener>(Only(false, "Get", "OnBeginDrag", "OnDrag", "OnDrop", "OnEndDrag", "onBeginDrag", "onDrag", "onDrop", "onEndDrag"));
        r.Add<PointerListener>(Only(false, "Get", "OnPointerDown", "OnPointerUp", "PointerDown", "PointerUp", "data"));
        r.Add<UILayout>(Only(false, "Clear", "InvalidateBounds", "InvalidateData", "InvalidateRender", "Rebuild", "Refresh", "SetDataCount",
            "DataCount", "ItemRenderer", "onCreate", "onUpdate", "padding"));
        r.Add<UIScrollRect>(Only(false, "SetPosition"));
        r.Add<UIInfiniteScroller>(Only(false, "Play", "Stop", "speed"));
        r.Add<UIScrollPage>(Only(false, "MoveToPage", "OnBeginDrag", "OnEndDrag", "currentPage", "isAbsolute", "nextPageThreshold", "offset",
            "onBegin", "onEnd", "onFinish", "springStrength"));
        r.Add<UIScrollNumber>(Only(false, "Clear", "Play", "count", "ease", "time"));
        r.Add<Scrollbar>();
    }
}
