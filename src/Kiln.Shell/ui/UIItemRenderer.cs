using Kiln.Engine.Core;
using Kiln.Lua;

namespace Kiln.Shell.UI;

/// <summary>
/// A companion of a list's item template that reports its own life to script functions: on its first
/// activation the data assigned before it (<see cref="UIBaseBehaviour.Data"/>) is committed through
/// <see cref="onCommit"/> and then <see cref="onStart"/> is called; data assigned later is committed at
/// once; <see cref="onDestroy"/> is called when it goes. Each call gets the node first.
/// </summary>
/// <remarks>Every copy of a template holds the references it was copied with; each copy counts as a
/// holder and releases them when it is destroyed, so the functions go when the last item does.</remarks>
public class UIItemRenderer : UIBaseBehaviour
{
    /// <summary>Kept for templates that carry it; nothing calls it.</summary>
    public LuaFunction? eventHandler;
    public LuaFunction? onStart;
    public LuaFunction? onCommit;
    public LuaFunction? onDestroy;

    protected override void Start()
    {
        base.Start();
        if (ListenerRefs.IsSet(onStart)) onStart!.Call(Node);
    }

    protected override void CommitData()
    {
        if (ListenerRefs.IsSet(onCommit)) onCommit!.Call(Node, Data);
    }

    protected override void OnCloned(Component source)
    {
        eventHandler?.AddRef();
        onStart?.AddRef();
        onCommit?.AddRef();
        onDestroy?.AddRef();
    }

    protected override void OnDestroy()
    {
        try
        {
            if (ListenerRefs.IsSet(onDestroy)) onDestroy!.Call(Node);
        }
        finally
        {
            eventHandler?.Dispose();
            onStart?.Dispose();
            onCommit?.Dispose();
            onDestroy?.Dispose();
            eventHandler = onStart = onCommit = onDestroy = null;
        }
    }
}
