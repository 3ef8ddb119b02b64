/*
 * Checks easing curves, single tweens and sequences in a headless world. Tweens start by
 * themselves when created, are moved on by each Step, and are held by the world's TweenManager,
 * whose Count shows whether finished ones were let go. Settings such as ease, delay and loops are
 * chained before the first step, since some are refused once a tween has started. The time steps
 * are mostly binary fractions such as 0.125, so that sums land exactly on loop ends.
 */
using System.Numerics;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Tweens;

namespace Kiln.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Taken from the enum, so an ease added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_stays_near_the_line_in_between(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held to the ends, so a late frame cannot push a value past its
        // target.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 2f));
        // Continuous near the ends: no jump at 0 or at 1 (elastic and back overshoot, but only a little there).
        Assert.InRange(EaseFunctions.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        for (float t = 0.05f; t < 1f; t += 0.05f) Assert.InRange(EaseFunctions.Evaluate(ease, t), -0.5f, 1.5f);
    }

    [Theory]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Eases_have_their_usual_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Back_overshoots_below_zero_and_out_back_above_one()
    {
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.2f) > 1f);
    }

    [Fact]
    public void A_move_starts_from_where_the_node_is_after_its_delay_and_lands_exactly_with_one_completion()
    {
        var n = new Node("n");
        n.Transform.LocalPosition = new Vector3(1, 0, 0);
        int done = 0;
        Tween.LocalMove(n.Transform, new Vector3(3, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done++);
        n.Transform.LocalPosition = new Vector3(2, 0, 0); // moved before the tween started: the start is read late
        _w.Steps(3, 0.25); // 0.75 s: 0.25 s into the loop
        // A quarter of the way from 2 to 3. Had the start been read when the tween was made, it
        // would be 1.5, a quarter of the way from 1 to 3.
        Assert.Equal(2.25f, n.Transform.LocalPosition.X, 4);
        _w.Steps(3, 0.25); // 1.5 s: at the end
        // Compared without tolerance: the last frame must set the target itself, not a rounded
        // sum.
        Assert.Equal(3f, n.Transform.LocalPosition.X);
        Assert.Equal(1, done);
        _w.Steps(4, 0.25);
        Assert.Equal(1, done);
        // A finished tween is removed by default, so the extra steps cannot complete it again.
        Assert.Equal(0, TweenManager.For(_w.World).Count);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2.5f, 0.5f)]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 3f, 1f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, float at, float expected)
    {
        float value = 0;
        int steps = 0, done = 0;
        Tween.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++).OnComplete(() => done++);
        // For example, 1.25 s is 10 frames of 0.125 s.
        int frames = (int)Math.Round(at / 0.125f);
        _w.Steps(frames, 0.125);
        Assert.Equal(expected, value, 4);
        // The last loop counts as a step as well, so at 3 s there are three step callbacks and one
        // completion.
        Assert.Equal((int)Math.Min(3, Math.Floor(at)), steps);
        Assert.Equal(at >= 3f ? 1 : 0, done);
    }

    [Fact]
    public void A_tween_that_loops_for_ever_never_completes_and_a_yoyo_of_two_loops_ends_where_it_began()
    {
        // Starts at -1, so the final 0 must have been written by the tween.
        float forever = 0, yoyo = -1;
        int foreverDone = 0, yoyoDone = 0;
        Tween.Value(0f, 1f, 0.5f, v => forever = v).SetLoops(-1).OnComplete(() => foreverDone++);
        Tween.Value(0f, 1f, 0.5f, v => yoyo = v).SetLoops(2, LoopType.Yoyo).OnComplete(() => yoyoDone++);
        // Four seconds: eight rounds of the endless tween, and well past the single second of the
        // yoyo.
        _w.Steps(120, 1.0 / 30);
        Assert.Equal(0, foreverDone);
        Assert.Equal(1, yoyoDone);
        Assert.Equal(0f, yoyo);
        // What remains is the endless tween.
        Assert.Equal(1, TweenManager.For(_w.World).Count);
    }

    [Fact]
    public void Scaled_time_stops_with_the_time_scale_and_unscaled_time_does_not()
    {
        float scaled = 0, unscaled = 0;
        Tween.Value(0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        Tween.Value(0f, 1f, 1f, v => unscaled = v).SetEase(Ease.Linear).SetIgnoreTimeScale(true);
        _w.World.Time.TimeScale = 0f;
        _w.Steps(2, 0.25);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
        _w.World.Time.TimeScale = 0.5f;
        _w.Steps(2, 0.25);
        // Half a second of frames at half speed adds 0.25 to the scaled tween, while the other one
        // gains the full 0.5 and reaches its end.
        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void A_tween_is_killed_with_its_node_without_completing()
    {
        var n = new Node("panel");
        int done = 0, killed = 0;
        var t = Tween.Scale(n.Transform, 2f, 1f).OnComplete(() => done++).OnKill(() => killed++);
        // Half a second, so the scale is caught between 1 and 2 before the node goes.
        _w.Steps(10, 0.05);
        var midway = n.Transform.LocalScale;
        EngineObject.Destroy(n);
        // Runs well past the time at which the tween would have completed, to show that OnComplete
        // stays silent.
        _w.Steps(30, 0.05);
        Assert.False(t.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(1, killed);
        Assert.True(midway.X > 1f && midway.X < 2f);
        Assert.Equal(0, TweenManager.For(_w.World).Count);
    }

    [Fact]
    public void A_sequence_plays_its_tweens_in_turn_with_joins_intervals_and_callbacks_and_fires_them_again_each_loop()
    {
        var n = new Node("n");
        var log = new List<string>();
        var s = Tween.Sequence();
        s.Append(Tween.LocalMoveX(n.Transform, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("x")))
         .Join(Tween.Scale(n.Transform, 3f, 0.5f).SetEase(Ease.Linear))
         .AppendInterval(0.25f)
         .AppendCallback(() => log.Add("call"))
         .Append(Tween.LocalMoveY(n.Transform, 2f, 0.25f).SetEase(Ease.Linear));
        s.SetLoops(2).OnComplete(() => log.Add("done"));
        // The joined scale runs beside the first move and adds nothing: 0.5 + 0.25 + 0.25, with
        // the callback taking no time.
        Assert.Equal(1f, s.Duration, 4);
        Assert.Equal(1, TweenManager.For(_w.World).Count); // the parts play inside the sequence, not on their own

        _w.Steps(2, 0.125);
        // At 0.25 s the first move is half done, and so is the scale from 1 to 3 running beside
        // it.
        Assert.Equal(new Vector3(0.5f, 0, 0), n.Transform.LocalPosition);
        Assert.Equal(2f, n.Transform.LocalScale.X, 4);
        _w.Steps(4, 0.125); // 0.75 s
        // "x" came at 0.5 s; the callback stands at exactly 0.75 s and must fire in the frame that
        // reaches it.
        Assert.Equal(["x", "call"], log);
        _w.Steps(1, 0.125); // 0.875 s: half way through the last part
        Assert.Equal(new Vector3(1f, 1f, 0), n.Transform.LocalPosition);
        _w.Steps(2, 0.125); // into the second loop: back to the starts the tweens read first
        // At 1.125 s the second loop is 0.125 s old, a quarter of the first move. Y is back at 0
        // although its own tween has not begun again in this loop.
        Assert.Equal(0.25f, n.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, n.Transform.LocalPosition.Y, 4);
        // Brings the time to 2.375 s, past both loops, so each callback has fired twice and "done"
        // once.
        _w.Steps(10, 0.125);
        Assert.Equal(["x", "call", "x", "call", "done"], log);
        Assert.Equal(new Vector3(1f, 2f, 0), n.Transform.LocalPosition);
    }

    [Fact]
    public void A_frame_that_jumps_past_the_end_of_a_loop_still_shows_the_end_and_calls_back()
    {
        var calls = 0;
        float y = 0;
        var s = Tween.Sequence();
        s.Append(Tween.Value(0f, 5f, 0.5f, v => y = v)).AppendCallback(() => calls++).SetLoops(-1);
        _w.Steps(1, 0.3);
        _w.Steps(1, 0.3); // 0.6 s: crossed the end of loop one (callback at 0.5) into loop two
        Assert.Equal(1, calls);
        // The frame ends 0.1 s into the second loop, so the value must have gone back from 5.
        Assert.True(y < 5f);
    }

    [Fact]
    public void Kill_with_complete_lands_on_the_end_and_a_finished_tween_can_restart_when_kept()
    {
        var n = new Node("n");
        int done = 0;
        // Without automatic removal the tween stays active after completing, which Restart needs.
        var t = Tween.LocalMove(n.Transform, new Vector3(4, 0, 0), 1f).SetAutoKill(false).OnComplete(() => done++);
        _w.Steps(3, 0.5);
        Assert.True(t.IsActive && t.IsComplete);
        t.Restart();
        _w.Step(0.25);
        // A wide range, because the ease is left at its default and the exact value does not
        // matter.
        Assert.InRange(n.Transform.LocalPosition.X, 0.1f, 3.9f);
        t.Kill(true);
        Assert.Equal(4f, n.Transform.LocalPosition.X);
        // Once from running out and once from Kill(true), which jumps to the end and completes.
        Assert.Equal(2, done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Fade_changes_only_the_alpha_and_a_throwing_callback_does_not_stop_the_others()
    {
        var canvasNode = new Node("c", typeof(Kiln.Engine.UI.RectTransform));
        canvasNode.AddComponent<Kiln.Engine.UI.Canvas>();
        var g = new Node("img", typeof(Kiln.Engine.UI.RectTransform));
        g.SetParent(canvasNode);
        var image = g.AddComponent<Kiln.Engine.UI.Image>();
        image.Color = new Rendering.Color(1f, 0.5f, 0.25f, 1f);
        int other = 0;
        // Throws at each update, and yet this tween must reach alpha 0 and the next one must go
        // on.
        Tween.Fade(image, 0f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween.Value(0, 1, 0.5f, _ => other++);
        _w.Steps(5, 0.125);
        Assert.Equal(new Rendering.Color(1f, 0.5f, 0.25f, 0f), image.Color);
        // The half second takes four frames of 0.125 s; a fifth update is allowed but not
        // required.
        Assert.True(other >= 4);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_clear_error()
    {
        var n = new Node("n");
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.LocalMove(n.Transform, Vector3.One, float.NaN));
        var t = Tween.LocalMove(n.Transform, Vector3.One, 1f);
        // Starts the tween; from here on neither a new delay nor a place in a sequence is
        // accepted.
        _w.Step();
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
        var s = Tween.Sequence();
        Assert.Throws<ArgumentException>(() => s.Append(t)); // started already
        Assert.Throws<ArgumentException>(() => s.Append(s));
        // Destroyed at once, because Destroy would leave the node alive until a step.
        EngineObject.DestroyImmediate(n);
        Assert.Throws<ArgumentException>(() => Tween.Scale(n.Transform, 1f, 1f));
    }
}
