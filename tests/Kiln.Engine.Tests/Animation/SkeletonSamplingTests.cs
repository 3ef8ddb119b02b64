/*
 * Checks how a skeleton export is parsed, sampled and played, using one embedded JSON rig with
 * hand-computed results. The sampling tests go through a helper that parses the rig and builds a
 * pose. They then call Sample for a time in seconds and read the bone and slot arrays by index, so
 * a pose holds meaningful values only after Sample. The remaining tests look at the parsed data
 * itself, at the errors for bad exports, and at a component that advances the same rig in fixed
 * time steps.
 */
using System.Numerics;
using Kiln.Engine.Animation;

namespace Kiln.Engine.Tests.Animation;

public class SkeletonSamplingTests
{
    // Ten key frames a second; the root turns 90 degrees clockwise (export's y-down sense) over one
    // second; the arm holds for five frames, then slides by (4, -2) over the last five.
    private const string Ske = """
    {
      "frameRate": 10, "name": "rig", "version": "5.5",
      "armature": [{
        "name": "rig", "frameRate": 10,
        "bone": [ { "name": "root" }, { "name": "arm", "parent": "root", "transform": { "x": 10 } } ],
        "slot": [ { "name": "hand", "parent": "arm" } ],
        "skin": [ { "slot": [ { "name": "hand", "display": [ { "name": "parts/hand", "transform": { "x": 1, "y": 2 } } ] } ] } ],
        "animation": [
          { "name": "turn", "duration": 10, "playTimes": 0,
            "bone": [
              { "name": "root", "rotateFrame": [ { "duration": 10, "tweenEasing": 0, "rotate": 0 }, { "duration": 0, "rotate": 90 } ] },
              { "name": "arm", "translateFrame": [ { "duration": 5 }, { "duration": 5, "tweenEasing": 0 }, { "duration": 0, "x": 4, "y": -2 } ] } ],
            "slot": [ { "name": "hand",
              "colorFrame": [ { "duration": 10, "tweenEasing": 0 }, { "duration": 0, "value": { "aM": 0 } } ],
              "displayFrame": [ { "duration": 6 }, { "duration": 4, "value": -1 } ] } ] },
          { "name": "wrap", "duration": 2,
            "bone": [ { "name": "root", "rotateFrame": [ { "duration": 2, "tweenEasing": 0, "rotate": 170 }, { "duration": 0, "rotate": -170 } ] } ] }
        ],
        "defaultActions": [ { "gotoAndPlay": "turn" } ]
      }]
    }
    """;

    /// <summary>
    /// Single() throws unless the export holds exactly one armature. Each call parses again, so no
    /// test sees a pose that another has sampled.
    /// </summary>
    private static SkeletonPose Pose(out SkeletonData data)
    {
        data = SkeletonReader.Parse(Ske, "rig_ske.json").Single();
        return new SkeletonPose(data);
    }

    /// <summary>
    /// At 0.75 s the time is frame 7.5. The arm's tween starts at frame 5 and lasts 5 frames, so it
    /// is half done: (2, -1) in the export, (2, 1) once y points up, and (12, 1) with the rest
    /// offset of 10. Turning that clockwise by 67.5 degrees gives x = 12 cos 67.5 + 1 sin 67.5 =
    /// 5.516 and y = -12 sin 67.5 + cos 67.5 = -10.704. The 3.0 s row shows that Sample holds the
    /// end and does not wrap, although the animation's playTimes is 0.
    /// </summary>
    [Theory]
    // seconds, arm world x, y (hand-computed: the arm's local point rotated by minus the root's turn)
    [InlineData(0.0f, 10f, 0f)]
    [InlineData(0.5f, 7.0710678f, -7.0710678f)]    // root 45 deg clockwise, arm still at (10, 0)
    [InlineData(0.75f, 5.5160763f, -10.703877f)]   // root 67.5 deg, arm at (12, 1)
    [InlineData(3.0f, 2f, -14f)]                   // past the end: the last key frame, root 90 deg, arm (14, 2)
    public void Bone_positions_at_given_times_match_hand_computed_values(float seconds, float x, float y)
    {
        var pose = Pose(out var data);
        pose.Sample(data.FindAnimation("turn")!, seconds);
        var arm = pose.World[data.BoneIndex("arm")];
        // M31 and M32 are the translation part of the world matrix, so this compares the bone's
        // origin only.
        Assert.Equal(x, arm.M31, 3);
        Assert.Equal(y, arm.M32, 3);
    }

    /// <summary>
    /// Alpha runs from its default of 1 to 0 over ten frames, so frame 5 gives 0.5. The display
    /// changes at frame 6 without blending: frame 5 still shows display 0, and frame 7.5 shows -1.
    /// </summary>
    [Fact]
    public void Slot_colour_tweens_and_display_holds_until_its_key_frame()
    {
        var pose = Pose(out var data);
        var turn = data.FindAnimation("turn")!;
        int hand = data.SlotIndex("hand");
        pose.Sample(turn, 0.5f);
        Assert.Equal(0.5f, pose.SlotColor[hand].a, 4);
        Assert.Equal(0, pose.SlotDisplay[hand]);
        pose.Sample(turn, 0.75f);
        Assert.Equal(-1, pose.SlotDisplay[hand]);
    }

    [Fact]
    public void Rotation_takes_the_short_way_across_180_degrees()
    {
        var pose = Pose(out var data);
        // The animation lasts 2 frames at 10 a second, so 0.1 s is exactly halfway. Plain
        // interpolation from 170 to -170 would give 0 here.
        pose.Sample(data.FindAnimation("wrap")!, 0.1f);
        // 170 -> -170 clockwise-sense is +20 degrees: halfway is 180, stored counter-clockwise as -180.
        Assert.Equal(-180f, pose.Local[data.BoneIndex("root")].Rotation, 3);
    }

    [Fact]
    public void Reader_keeps_skin_defaults_and_the_default_action()
    {
        var data = SkeletonReader.Parse(Ske, "rig_ske.json")[0];
        var display = data.Slots[0].Displays.Single();
        Assert.Equal("parts/hand", display.Region);
        // The export's y of 2 becomes -2 because the reader turns y-down into y-up. The same flip
        // applies to the bone offsets above.
        Assert.Equal(new Vector2(1, -2), new Vector2(display.Transform.X, display.Transform.Y));
        Assert.Equal("turn", data.DefaultAnimation);
    }

    /// <summary>
    /// Each row breaks one rule: an armature must exist, a parent, slot or animation track must
    /// name a known bone, numbers must not be strings, and the text must be complete JSON. Names
    /// that cannot be resolved fail in Parse, before anything is sampled.
    /// </summary>
    [Theory]
    [InlineData("""{"armature": []}""", "holds no armature")]
    [InlineData("""{"armature": [{"name": "a", "bone": [{"name": "b", "parent": "nope"}]}]}""", "parent \"nope\"")]
    [InlineData("""{"armature": [{"name": "a", "bone": [{"name": "b"}], "slot": [{"name": "s", "parent": "x"}]}]}""", "no bone \"x\"")]
    [InlineData("""{"armature": [{"name": "a", "bone": [{"name": "b", "transform": {"x": "1"}}]}]}""", "expected a number")]
    [InlineData("""{"armature": [{"name": "a", "bone": [{"name": "b"}], "animation": [{"name": "n", "bone": [{"name": "q"}]}]}]}""", "no bone \"q\"")]
    [InlineData("""{"armature": """, "not valid JSON")]
    public void Bad_exports_fail_naming_the_file_and_the_problem(string json, string problem)
    {
        var ex = Assert.Throws<InvalidDataException>(() => SkeletonReader.Parse(json, "bad_ske.json"));
        Assert.Contains("bad_ske.json", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    /// <summary>
    /// The animation lasts one second, so two plays end at 2.0 s: at 1.75 s nothing has completed,
    /// and running on to 5.0 s must not raise Complete again.
    /// </summary>
    [Theory]
    // times asked, seconds run in 0.25 s steps, completions expected, still playing
    [InlineData(2, 1.75f, 0, true)]
    [InlineData(2, 2.0f, 1, false)]
    [InlineData(2, 5.0f, 1, false)]
    [InlineData(0, 5.0f, 0, true)]
    [InlineData(-1, 5.0f, 0, true)]   // the animation's own play count: 0, without end
    public void Playing_a_number_of_times_completes_once(int times, float seconds, int completions, bool playing)
    {
        using var w = new Kiln.Engine.Backend.HeadlessWorld();
        var anim = new Kiln.Engine.Core.Node("rig").AddComponent<SkeletalAnimation>();
        anim.Skeleton = Kiln.Engine.Assets.TextAsset.FromText(Ske, "rig_ske");
        // Only the explicit Play call below may start the animation, otherwise the play count
        // under test would not be the one in force.
        anim.PlayOnStart = false;
        int done = 0;
        anim.Complete += () => done++;
        Assert.True(anim.Play("turn", times));
        // 0.25 is exact in binary, so the sum does not drift: 2.0 s makes eight steps and 1.75 s
        // makes seven.
        for (float t = 0; t < seconds - 1e-4f; t += 0.25f) anim.Advance(0.25f);
        Assert.Equal(completions, done);
        Assert.Equal(playing, anim.IsPlaying);
        // An unknown name gives false and no exception. It comes last so that it cannot affect the
        // state asserted above.
        Assert.False(anim.Play("missing"));
    }
}
