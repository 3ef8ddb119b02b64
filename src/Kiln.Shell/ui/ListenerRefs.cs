using Kiln.Engine.Core;
using Kiln.Lua;

namespace Kiln.Shell.UI;

/// <summary>Shared helpers of the input listeners: the node a <c>Get</c> works on, and the hand-over of
/// an owned script function reference.</summary>
internal static class ListenerRefs
{
    /// <summary>Stores <paramref name="value"/> in <paramref name="field"/>, releasing the reference it replaces.</summary>
    public static void Replace(ref LuaFunction? field, LuaFunction? value)
    {
        if (ReferenceEquals(field, value)) return;
        field?.Dispose();
        field = value;
    }

    /// <summary>True when the reference is present and still alive in its script state.</summary>
    public static bool IsSet(LuaFunction? f) => f is not null && f != null;

    public static Node Target(Node? node) =>
        EngineObject.IsNull(node) ? throw new ArgumentNullException(nameof(node), "A listener needs a live node, transform or component; got nothing.") : node!;

    public static Node Target(Component? component) =>
        EngineObject.IsNull(component) ? throw new ArgumentNullException(nameof(component), "A listener needs a live node, transform or component; got nothing.") : component!.Node;
}
