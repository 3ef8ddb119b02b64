/*
 * Checks four small components, each built on bare nodes: a delayed call, a content sizer, a depth
 * override and a follower. Those that work by frame are stepped through the shell world, while the
 * sizer is called directly.
 */
using System.Numerics;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_delayed_call_counts_real_time_even_when_the_game_is_paused()
    {
        var delay = UIDelayCall.Get(new Node("d"));
        delay.delayTime = 0.5f;
        Time.TimeScale = 0f;
        // 20 frames of 0.05 s make one second, past the 0.5 s delay. With the time scale at 0, a
        // scaled clock would not move and the component would stay enabled.
        _w.Headless.Steps(20, 0.05);
        Assert.False(delay.Enabled);
        Time.TimeScale = 1f;
        // Get reuses the component already on the node and enables it again.
        Assert.Same(delay, UIDelayCall.Get(delay.Node));
        Assert.True(delay.Enabled);
    }

    [Fact]
    public void The_content_size_sums_active_children_with_a_minimum_height()
    {
        var target = new Node("t", typeof(RectTransform)).Transform as RectTransform;
        var sizer = new Node("s").AddComponent<UIContentSize>();
        sizer.targetRect = target;
        foreach (var h in new[] { 100f, 50f, 70f })
        {
            var child = (RectTransform)new Node("c", typeof(RectTransform)).Transform;
            child.SizeDelta = new Vector2(10, h);
            sizer.AddRect(child);
        }
        // Leaves 100 + 50 = 150 from the active children, and the offset of 5 set next gives 155.
        sizer.childRect[2].Node.SetActive(false);
        sizer.heigthOffset = 5;
        sizer.Caculate();
        Assert.Equal(155f, target!.SizeDelta.Y);
        sizer.elideFirst = true;
        sizer.firstHight = 300;
        sizer.Caculate();
        // The children and the offset come to 155 at most, so 300 can only be the minimum.
        Assert.Equal(300f, target.SizeDelta.Y);
        sizer.elideWidth = true;
        sizer.Caculate();
        // Two active children, 10 wide each.
        Assert.Equal(20f, target.SizeDelta.X);
    }

    [Fact]
    public void The_depth_component_gives_its_node_an_overriding_canvas_that_stays_clickable()
    {
        var n = new Node("popup", typeof(RectTransform));
        var depth = n.AddComponent<UIDepth>();
        depth.order = 7;
        _w.Step();
        var canvas = n.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(7, canvas.SortingOrder);
        Assert.NotNull(n.GetComponent<GraphicRaycaster>());
    }

    [Fact]
    public void The_follower_keeps_an_offset_from_its_target_and_its_own_depth()
    {
        var target = new Node("target");
        var follower = new Node("f").AddComponent<UIFollower>();
        follower.Transform.LocalPosition = new Vector3(0, 0, 9);
        follower.follow = target.Transform;
        follower.offset = new Vector3(1, 2, 100);
        target.Transform.LocalPosition = new Vector3(10, 20, 0);
        _w.Step();
        // x and y are target plus offset, 10 + 1 and 20 + 2. z stays at the follower's own 9,
        // although the offset asks for 100.
        Assert.Equal(new Vector3(11, 22, 9), follower.Transform.Position);
    }
}
