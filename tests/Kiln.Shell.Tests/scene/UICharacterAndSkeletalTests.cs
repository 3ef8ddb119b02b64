/*
 * Checks the timing of UICharacter moves and the skeleton helpers in Util. Each test makes its own
 * HeadlessWorld and steps it in seconds, so the moment a move or an animation ends follows from
 * distance over speed or frames over frame rate.
 */
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;

namespace Kiln.Shell.Tests.Scene;

public class UICharacterAndSkeletalTests
{
    [Fact]
    public void A_UI_figure_carries_its_overshoot_into_the_next_move()
    {
        using var w = new HeadlessWorld();
        var fig = new Node("figure").AddComponent<UICharacter>();
        var legs = new Queue<Vector3>([new Vector3(2, 0, 0)]);
        // Runs inside the frame in which a leg ends, so the next leg starts there and can take
        // over the unused time. With the queue empty, the second finish starts nothing.
        fig.onFinish = () =>
        {
            if (legs.Count > 0) fig.MoveTo(legs.Dequeue(), 10);
        };
        fig.MoveTo(new Vector3(1, 0, 0), 10);   // 0.1 s
        Assert.Equal(Status.Right, fig.status);
        w.Step(0.15);                             // arrives 0.05 s early and starts the next leg
        Assert.Equal(new Vector3(1, 0, 0), fig.Transform.LocalPosition);
        Assert.Equal(0.05f, fig.m_SmoothTime, 4);
        w.Step(0.05);                             // 0.05 s + the 0.05 s carried: the second leg is done
        Assert.Equal(new Vector3(2, 0, 0), fig.Transform.LocalPosition);
        Assert.False(fig.IsMoving);
    }

    /// <summary>
    /// Five frames at 10 a second make one play 0.5 s long. A playTimes of 0 loops without end, so
    /// the limit of two plays has to come from the call.
    /// </summary>
    private const string Ske = """
    { "frameRate": 10, "armature": [ { "name": "a", "bone": [ { "name": "root" } ],
      "animation": [ { "name": "idle", "duration": 5, "playTimes": 0 } ] } ] }
    """;

    [Fact]
    public void Util_plays_a_skeleton_a_number_of_times_calls_back_once_and_removes_its_data()
    {
        using var w = new HeadlessWorld();
        var node = new Node("prop");
        var anim = node.AddComponent<SkeletalAnimation>();
        anim.Skeleton = TextAsset.FromText(Ske, "prop_ske");
        // Off, so that the Util calls alone start the animation.
        anim.PlayOnStart = false;
        int done = 0;
        Util.PlayDragonBones(node);
        Assert.True(anim.IsPlaying);
        // Replaces the endless play that is still running; the callback belongs to this call.
        Util.PlayDragonBones(node, 2, () => done++);
        w.Steps(20, 0.1);                       // 2 s: two plays of 0.5 s are over
        Assert.Equal(1, done);
        Assert.False(anim.IsPlaying);
        Util.PlayDragonBones(node);
        Util.StopDragonBones(node);
        Assert.False(anim.IsPlaying);
        Util.PlayDragonBones(new Node("bare"));  // no skeleton there: nothing happens
        Assert.Contains("prop_ske", SkeletalFactory.For(w.World).SkeletonNames);
        // Removal goes by the name of the data, not by node.
        Util.RemoveDragonBones("prop_ske");
        Assert.DoesNotContain("prop_ske", SkeletalFactory.For(w.World).SkeletonNames);
    }
}
