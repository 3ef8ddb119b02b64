/*
 * Checks sheet, sprite, particle and text animations by stepping a headless world a known time and
 * reading what is shown after it. Tests build their own nodes, with the UI ones under a canvas
 * made in the constructor, and set up the animation before stepping. The expected frame follows
 * from elapsed time multiplied by rate, and completions are counted by callbacks that raise a
 * local counter.
 */
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Engine.WorldSpace;
using Kiln.Shell.UI;

namespace Kiln.Shell.Tests.UI;

/// <summary>The frame animations on a headless world with a hand-driven clock: engine frames of 1/30 s unless said.</summary>
public sealed class FrameAnimationTests : IDisposable
{
    private const double Frame = 1.0 / 30;
    private readonly HeadlessWorld _w = new();
    private readonly Node _canvas;

    public FrameAnimationTests()
    {
        _canvas = new Node("Canvas", typeof(RectTransform));
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _w.Dispose();

    private Node UINode(string name)
    {
        var n = new Node(name, typeof(RectTransform));
        n.SetParent(_canvas);
        return n;
    }

    /// <summary>
    /// Cuts n frames, each 16 pixels wide, from one sheet. Each is a pixel lower than the one
    /// before (frame 2 is 14 high), so a node's size tells which frame it was fitted to.
    /// </summary>
    private static Sprite[] Frames(int n)
    {
        var sheet = new Texture(16 * n, 16) { Name = "sheet" };
        return Enumerable.Range(0, n).Select(i => new Sprite(sheet, new Kiln.Engine.Rendering.RectInt(i * 16, 0, 16, 16 - i), new Vector2(0.5f, 0.5f), 100, default, "f" + i)).ToArray();
    }

    /// <summary>Runs engine frames and records each frame shown when it changes (the first one too).</summary>
    private List<int> Record(Func<int> shown, int frames, Func<bool>? stopWhen = null)
    {
        var seen = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            // Reads before stepping, so the frame shown at the start is kept and the effect of the
            // last step is not: 20 rounds see 19 steps.
            int f = shown();
            if (seen.Count == 0 || seen[^1] != f) seen.Add(f);
            if (stopWhen?.Invoke() == true) break;
            _w.Step(Frame);
        }
        return seen;
    }

    /// <summary>
    /// A negative count keeps looping, while 0 and 1 both give one run. The endless case ends on a
    /// fifth 0 because 61 frames last 2.03 s, just past the sixteenth advance.
    /// </summary>
    [Theory]
    [InlineData(-1, "0 1 2 3 0 1 2 3 0 1 2 3 0 1 2 3 0", 0)]
    [InlineData(0, "0 1 2 3", 1)]
    [InlineData(1, "0 1 2 3", 1)]
    [InlineData(2, "0 1 2 3 0 1 2 3", 1)]
    public void A_sheet_plays_its_row_as_many_times_as_times_says_then_stops_and_calls_back_once(int times, string expected, int completions)
    {
        var n = UINode("anim");
        var image = n.AddComponent<RawImage>();
        var anim = n.AddComponent<UIImageAnimation>();
        int done = 0;
        anim.onComplete = () => done++;
        anim.times = times;
        anim.vCount = 2;
        anim.dir = 1;
        anim.hCount = 4;
        anim.texture = new Texture(128, 64);
        _w.Step(Frame);
        // One cell of the 128 x 64 sheet: 128 / 4 columns by 64 / 2 rows.
        Assert.Equal(new Vector2(32, 32), ((RectTransform)n.Transform).SizeDelta);
        // 2 s at 8 fps is 16 frames: four runs of the row.
        var seen = Record(() => (int)MathF.Round(image.UvRect.X * 4), 61);
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(completions, done);
        Assert.Equal(0.5f, image.UvRect.Y); // row 1 counted from the bottom
        Assert.Equal(times < 0, anim.isPlay);
    }

    [Fact]
    public void At_8_fps_on_frames_of_a_thirtieth_a_frame_advances_on_the_fourth_engine_frame_and_the_surplus_carries()
    {
        var n = UINode("anim");
        n.AddComponent<RawImage>();
        var anim = n.AddComponent<UIImageAnimation>();
        anim.hCount = 8;
        anim.texture = new Texture(64, 8);
        // The first engine frame starts it (frame 0 shown) and already counts its time.
        var advancedAt = new List<int>();
        // A sheet frame lasts 0.125 s. Three engine frames give 0.1 s and four 0.133 s, which
        // leaves 0.008 s over; eight give 0.267 s, past 0.25 s.
        for (int f = 1; f <= 8; f++)
        {
            int before = anim.m_Index;
            _w.Step(Frame);
            if (anim.m_Index != before) advancedAt.Add(f);
            if (f == 4) Assert.Equal(4f / 30 - 0.125f, anim.m_DeltaTime, 4);
        }
        Assert.Equal([4, 8], advancedAt);
        // A long frame still advances one frame only; the rest waits for the next frames.
        _w.Step(0.3);
        // The carried 0.017 s plus 0.3 s less one advance leaves 0.192 s, enough for the next
        // advance, which even a 0.001 s step then sets off.
        Assert.Equal(3, anim.m_Index);
        Assert.True(anim.m_DeltaTime > 0.125f);
        _w.Step(0.001);
        Assert.Equal(4, anim.m_Index);
    }

    [Fact]
    public void Counts_and_rates_of_zero_do_not_divide_by_zero_and_advance_nothing()
    {
        var n = UINode("anim");
        var image = n.AddComponent<RawImage>();
        var anim = n.AddComponent<UIImageAnimation>();
        anim.hCount = 0;
        anim.vCount = 0;
        anim.fps = 0;
        anim.texture = new Texture(32, 32);
        _w.Steps(30, Frame);
        // Zero counts were raised to 1, so the single cell covers the full texture.
        Assert.Equal((1, 1), (anim.hCount, anim.vCount));
        Assert.Equal(new Rect(0, 0, 1, 1), image.UvRect);
        Assert.Equal(0, anim.m_Index);

        var s = UINode("sprites").AddComponent<Image>().Node.AddComponent<UISpriteAnimation>();
        s.SetSprites(Frames(3));
        s.fps = 0;
        // Length is the number of sprites over the rate, 3 / 4 = 0.75 s below, with 0 given for a
        // rate of 0.
        Assert.Equal(0f, s.Length);
        s.fps = 4;
        Assert.Equal(0.75f, s.Length);
    }

    [Theory]
    [InlineData(true, "0 1 2 0 1 2 0", 0)]
    [InlineData(false, "0 1 2", 1)]
    public void A_sprite_list_loops_or_stops_on_its_last_frame_with_one_completion(bool loop, string expected, int completions)
    {
        var n = UINode("anim");
        var image = n.AddComponent<Image>();
        var anim = n.AddComponent<UISpriteAnimation>();
        var frames = Frames(3);
        anim.isLoop = loop;
        anim.fps = 10;
        anim.SetSprites(frames);
        int done = 0;
        // A callback with another node would add 100, so one counter checks both the argument and
        // the number of calls.
        anim.onComplete = node => done += node == n ? 1 : 100;
        // Nineteen steps last 0.63 s, six advances at 10 fps.
        var seen = Record(() => Array.IndexOf(frames, image.Sprite), 20);
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(completions, done);
        Assert.Equal(new Vector2(16, 16 - seen[^1]), ((RectTransform)n.Transform).SizeDelta); // snapped to the sprite
    }

    [Fact]
    public void A_world_sprite_list_that_ends_calls_back_before_its_node_is_destroyed()
    {
        var n = new Node("fx");
        var renderer = n.AddComponent<SpriteRenderer>();
        var anim = n.AddComponent<UISpriteRenderAnimation>();
        anim.isLoop = false;
        anim.isDestroyOnFinish = true;
        anim.SetSprites(Frames(2));
        bool aliveInCallback = false;
        // The state must be taken inside the callback, since the node is gone by the time the
        // steps return.
        anim.onComplete = node => aliveInCallback = !node.IsDestroyed && node.ActiveInHierarchy;
        _w.Steps(12, Frame);
        Assert.True(aliveInCallback);
        Assert.True(n.IsDestroyed);
        Assert.Same(renderer, anim.Renderer ?? renderer);
    }

    [Fact]
    public void Play_after_Stop_resumes_a_world_animation_and_restarts_a_UI_one_showing_frame_0_at_once()
    {
        var frames = Frames(4);
        var world = new Node("walker");
        var renderer = world.AddComponent<SpriteRenderer>();
        var walk = world.AddComponent<UISpriteRenderAnimation>();
        walk.SetSprites(frames);
        var ui = UINode("icon");
        var image = ui.AddComponent<Image>();
        var icon = ui.AddComponent<UISpriteAnimation>();
        icon.SetSprites(frames);
        _w.Steps(9, Frame); // two advances at 8 fps: both on frame 2
        Assert.Same(frames[2], renderer.Sprite);
        Assert.Same(frames[2], image.Sprite);
        walk.Stop();
        icon.Stop();
        _w.Steps(20, Frame);
        Assert.Same(frames[2], renderer.Sprite);
        walk.Play();
        icon.Play();
        Assert.Same(frames[0], image.Sprite);
        Assert.Same(frames[2], renderer.Sprite);
        // Four frames add 0.133 s, one advance for each whether or not 0.05 s was left over from
        // before the stop.
        _w.Steps(4, Frame);
        Assert.Same(frames[1], image.Sprite);
        Assert.Same(frames[3], renderer.Sprite);
        walk.Alpha = 0.25f;
        Assert.Equal(new Kiln.Engine.Rendering.Color(1, 1, 1, 0.25f), renderer.Color);
    }

    [Fact]
    public void A_particle_animation_hides_its_node_after_its_time_once_and_a_looping_one_never_completes()
    {
        var n = UINode("burst");
        var fx = UINode("sparks");
        fx.SetParent(n);
        var system = fx.AddComponent<ParticleSystem>();
        var anim = n.AddComponent<UIParticleAnimation>();
        anim.duration = 0.5f;
        int done = 0;
        anim.onComplete = _ => done++;
        // Fourteen frames are 0.467 s, short of the 0.5 s duration, and sixteen are 0.533 s, past
        // it.
        _w.Steps(14, Frame);
        Assert.True(n.ActiveSelf);
        _w.Steps(2, Frame);
        Assert.False(n.ActiveSelf);
        Assert.Equal(1, done);
        _w.Steps(30, Frame);
        Assert.Equal(1, done);
        // Play works on the hidden node and starts a full new run that completes again.
        anim.Play();
        Assert.True(system.IsEmitting);
        _w.Steps(16, Frame);
        Assert.Equal(2, done);

        anim.SetScale(2f);
        anim.SetScale(2f);
        anim.SetScale(3f);
        // Scales multiply, but a repeated value is not applied again: 1 * 2 * 3 = 6, not 12.
        Assert.Equal(new Vector3(6f), fx.Transform.LocalScale);

        var loop = UINode("aura").AddComponent<UIParticleAnimation>();
        loop.isLoop = true;
        loop.duration = 0.1f;
        // Adding 100 would make any completion of the looping one show in done.
        loop.onComplete = _ => done += 100;
        _w.Steps(60, Frame);
        Assert.False(loop.Enabled);
        Assert.True(loop.Node.ActiveSelf);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// The count is how many characters at the end are hidden and brought back; 0 means the whole
    /// text. After the full text comes the bare head, "Loading" for 3, and the cycle repeats.
    /// </summary>
    [Theory]
    [InlineData("Hello", 0, "Hello|H|He|Hel|Hell|Hello||H|He")]
    [InlineData("Loading...", 3, "Loading...|Loading.|Loading..|Loading...|Loading|Loading.|Loading..|Loading...|Loading")]
    [InlineData("ab", 5, "ab|a|ab||a|ab||a|ab")] // longer than the text: counts as the text
    public void A_text_reveals_its_tail_one_character_a_step(string text, int count, string expected)
    {
        var n = UINode("label");
        var label = n.AddComponent<Text>();
        label.Value = text;
        var anim = n.AddComponent<UITextAnimation>();
        anim.count = count;
        anim.time = 0.25f;
        // Starts half a 0.25 s step off, so that each later read falls midway between two text
        // changes.
        _w.Step(0.125);
        var shown = new List<string> { label.Value };
        for (int i = 0; i < 8; i++)
        {
            _w.Steps(2, 0.125);
            shown.Add(label.Value);
        }
        Assert.Equal(expected, string.Join('|', shown));
    }
}
