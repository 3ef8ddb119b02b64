using Kiln.Engine.Animation;
using Kiln.Engine.Core;

namespace Kiln.Shell.Resources;

public partial class Util
{
    /// <summary>Plays the default animation of the node's skeletal animation, looping without end. Nothing
    /// happens on a node without one.</summary>
    public static void PlayDragonBones(Node? node)
    {
        if (Skeletal(node) is { } anim) anim.Play(anim.Animation.Length > 0 ? anim.Animation : anim.Data?.DefaultAnimation, 0);
    }

    /// <summary>Plays the node's current skeletal animation <paramref name="times"/> times (0: without end) and
    /// calls <paramref name="callback"/> once on its "complete" event.</summary>
    public static void PlayDragonBones(Node? node, int times, Action? callback)
    {
        if (Skeletal(node) is not { } anim) return;
        if (callback is not null)
        {
            void Once()
            {
                anim.Complete -= Once;
                callback();
            }
            anim.Complete += Once;
        }
        anim.Play(anim.CurrentAnimation, times);
    }

    /// <summary>Stops the node's skeletal animation; nothing happens on a node without one.</summary>
    public static void StopDragonBones(Node? node) => Skeletal(node)?.Stop();

    /// <summary>Drops the skeleton data and the atlas read under <paramref name="name"/> (the skeleton file's name).</summary>
    public static void RemoveDragonBones(string name)
    {
        if (World.HasCurrent && !string.IsNullOrEmpty(name)) SkeletalFactory.For(World.Current).Remove(name);
    }

    private static SkeletalAnimation? Skeletal(Node? node) =>
        node is null || EngineObject.IsNull(node) ? null : node.GetComponent<SkeletalAnimation>() ?? node.GetComponentInChildren<SkeletalAnimation>();
}
