using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Animation;

/// <summary>
/// The pose of one armature at one moment: each bone's transform relative to its parent and in the
/// armature's space, each slot's colour and shown display. <see cref="Sample"/> poses it from the
/// set-up and one animation at a time given in seconds; allocation-free.
/// </summary>
public sealed class SkeletonPose
{
    public SkeletonPose(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Local = new BoneTransform[data.Bones.Count];
        World = new Matrix3x2[data.Bones.Count];
        SlotColor = new Color[data.Slots.Count];
        SlotDisplay = new int[data.Slots.Count];
        SetToSetup();
    }

    public SkeletonData Data { get; }

    public BoneTransform[] Local { get; }

    /// <summary>Bone to armature space (row vectors: p_armature = p_bone × World[i]).</summary>
    public Matrix3x2[] World { get; }

    public Color[] SlotColor { get; }

    public int[] SlotDisplay { get; }

    public void SetToSetup()
    {
        for (int i = 0; i < Local.Length; i++) Local[i] = Data.Bones[i].Setup;
        for (int i = 0; i < SlotColor.Length; i++)
        {
            SlotColor[i] = Data.Slots[i].Color;
            SlotDisplay[i] = Data.Slots[i].DisplayIndex;
        }
        UpdateWorld();
    }

    /// <summary>Poses the armature as <paramref name="animation"/> has it <paramref name="seconds"/> after
    /// its start (clamped to its length; looping is the player's business).</summary>
    public void Sample(SkeletalAnimationData animation, float seconds)
    {
        ArgumentNullException.ThrowIfNull(animation);
        float frame = Math.Clamp(seconds * Data.FrameRate, 0, animation.Duration);
        for (int i = 0; i < Local.Length; i++) Local[i] = Data.Bones[i].Setup;
        for (int i = 0; i < SlotColor.Length; i++)
        {
            SlotColor[i] = Data.Slots[i].Color;
            SlotDisplay[i] = Data.Slots[i].DisplayIndex;
        }
        foreach (var line in animation.Bones)
        {
            ref var t = ref Local[line.Bone];
            if (line.Translate.Count > 0)
            {
                var d = Value(line.Translate, frame, Vector2.Lerp);
                t.X += d.X;
                t.Y += d.Y;
            }
            if (line.Rotate.Count > 0)
            {
                var r = Value(line.Rotate, frame, Vector2.Lerp);
                t.Rotation += r.X;
                t.Skew += r.Y;
            }
            if (line.Scale.Count > 0)
            {
                var s = Value(line.Scale, frame, Vector2.Lerp);
                t.ScaleX *= s.X;
                t.ScaleY *= s.Y;
            }
        }
        foreach (var line in animation.Slots)
        {
            if (line.Display.Count > 0) SlotDisplay[line.Slot] = Value(line.Display, frame, static (a, _, _) => a);
            if (line.Color.Count > 0) SlotColor[line.Slot] = Value(line.Color, frame, Color.Lerp);
        }
        UpdateWorld();
    }

    /// <summary>Recomputes the armature-space matrices from the local transforms (parents come first).</summary>
    public void UpdateWorld()
    {
        for (int i = 0; i < Local.Length; i++)
        {
            var m = Local[i].ToMatrix();
            int p = Data.Bones[i].Parent;
            World[i] = p < 0 ? m : m * World[p];
        }
    }

    /// <summary>The value of a timeline at a key-frame position: the key frame's own, or moved linearly
    /// toward the next key frame's when it tweens.</summary>
    public static T Value<T>(IReadOnlyList<KeyFrame<T>> frames, float frame, Func<T, T, float, T> lerp)
    {
        int lo = 0, hi = frames.Count - 1;
        if (frame <= frames[0].Start) return frames[0].Value;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (frames[mid].Start <= frame) lo = mid;
            else hi = mid - 1;
        }
        var k = frames[lo];
        if (!k.Tweened || lo + 1 >= frames.Count || k.Duration <= 0) return k.Value;
        float t = Math.Clamp((frame - k.Start) / k.Duration, 0, 1);
        return lerp(k.Value, frames[lo + 1].Value, t);
    }
}
