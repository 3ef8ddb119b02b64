using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Animation;

/// <summary>
/// One armature read from a skeletal export: its bones (parents before children), slots (in drawing
/// order, back to front), the images each slot can show, and its animations. Everything is stored in
/// this engine's space: y up, angles counter-clockwise in degrees, lengths in the export's pixels.
/// </summary>
public sealed class SkeletonData
{
    public required string Name { get; init; }

    /// <summary>Key frames per second of the animations.</summary>
    public required float FrameRate { get; init; }

    public required IReadOnlyList<BoneData> Bones { get; init; }

    public required IReadOnlyList<SlotData> Slots { get; init; }

    public required IReadOnlyList<SkeletalAnimationData> Animations { get; init; }

    /// <summary>The animation the armature starts with (its default action, else its first), or null.</summary>
    public string? DefaultAnimation { get; init; }

    public int BoneIndex(string name)
    {
        for (int i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name) return i;
        return -1;
    }

    public int SlotIndex(string name)
    {
        for (int i = 0; i < Slots.Count; i++)
            if (Slots[i].Name == name) return i;
        return -1;
    }

    public SkeletalAnimationData? FindAnimation(string name)
    {
        foreach (var a in Animations)
            if (a.Name == name) return a;
        return null;
    }
}

/// <summary>A 2-D affine pose: position, rotation and skew angles (degrees), scale.</summary>
public record struct BoneTransform(float X, float Y, float Rotation, float Skew, float ScaleX, float ScaleY)
{
    public static readonly BoneTransform Identity = new(0, 0, 0, 0, 1, 1);

    /// <summary>The matrix that maps this bone's space into its parent's (row vectors: p' = p × M).</summary>
    public readonly Matrix3x2 ToMatrix()
    {
        const float k = MathF.PI / 180f;
        float r = Rotation * k, s = (Rotation + Skew) * k;
        return new Matrix3x2(MathF.Cos(r) * ScaleX, MathF.Sin(r) * ScaleX, -MathF.Sin(s) * ScaleY, MathF.Cos(s) * ScaleY, X, Y);
    }
}

public sealed class BoneData
{
    public required string Name { get; init; }

    /// <summary>Index of the parent bone, -1 for a root. Always lower than this bone's own index.</summary>
    public required int Parent { get; init; }

    /// <summary>The set-up pose, relative to the parent.</summary>
    public required BoneTransform Setup { get; init; }
}

public sealed class SlotData
{
    public required string Name { get; init; }

    public required int Bone { get; init; }

    /// <summary>Index into <see cref="Displays"/> shown at set-up; -1 shows nothing.</summary>
    public required int DisplayIndex { get; init; }

    public required Color Color { get; init; }

    /// <summary>The images this slot can show (from the default skin).</summary>
    public required IReadOnlyList<DisplayData> Displays { get; init; }
}

/// <summary>An image attachment: the atlas region's name and its pose in the slot's bone space.</summary>
public sealed class DisplayData
{
    public required string Name { get; init; }

    /// <summary>Name of the atlas region drawn (the display's path, else its name).</summary>
    public required string Region { get; init; }

    public required BoneTransform Transform { get; init; }

    /// <summary>Pivot as a fraction of the image, (0,0) bottom-left; the export's default is the centre.</summary>
    public required Vector2 Pivot { get; init; }
}

public sealed class SkeletalAnimationData
{
    public required string Name { get; init; }

    /// <summary>Length in key frames.</summary>
    public required float Duration { get; init; }

    /// <summary>Times the animation plays by default: 0 without end.</summary>
    public required int PlayTimes { get; init; }

    public required IReadOnlyList<BoneTimeline> Bones { get; init; }

    public required IReadOnlyList<SlotTimeline> Slots { get; init; }
}

/// <summary>One key frame: where it starts (in key frames), how long it lasts, whether the value
/// moves linearly to the next key frame (false: it holds until the next one).</summary>
public readonly record struct KeyFrame<T>(float Start, float Duration, bool Tweened, T Value);

public sealed class BoneTimeline
{
    public required int Bone { get; init; }

    /// <summary>Added to the set-up position.</summary>
    public required IReadOnlyList<KeyFrame<Vector2>> Translate { get; init; }

    /// <summary>Added to the set-up rotation (x: rotation, y: skew), in degrees; already unwrapped so that
    /// plain interpolation turns the way the export meant.</summary>
    public required IReadOnlyList<KeyFrame<Vector2>> Rotate { get; init; }

    /// <summary>Multiplies the set-up scale.</summary>
    public required IReadOnlyList<KeyFrame<Vector2>> Scale { get; init; }
}

public sealed class SlotTimeline
{
    public required int Slot { get; init; }

    /// <summary>Index of the display shown from each key frame on (-1: none). Never tweened.</summary>
    public required IReadOnlyList<KeyFrame<int>> Display { get; init; }

    public required IReadOnlyList<KeyFrame<Color>> Color { get; init; }
}
