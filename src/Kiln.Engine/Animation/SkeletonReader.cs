/*
 * Turns skeleton JSON into SkeletonData that SkeletonPose can sample by index, with names resolved
 * and the y axis and angles flipped into the engine's space. Parse reads the root and hands each
 * armature to ReadArmature, which reads bones, then the skin, slots and animations, because each
 * step looks up names gathered by an earlier one. Objects, Num and Str do the typed access and
 * fall back on defaults for missing values. The first value that breaks a rule ends the whole read
 * through Fail; no partial result is returned.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Animation;

/// <summary>
/// Reads the JSON export of the common 2-D skeletal tools (the "_ske.json" file): every armature with
/// its bones, slots, default skin and animations. What is read and what is not is listed in
/// docs/formats.md ("Skeletal animation"). A malformed file fails with an
/// <see cref="InvalidDataException"/> naming the file and the place.
/// </summary>
public static class SkeletonReader
{
    /// <summary>
    /// A repeated property is a JsonException instead of a silent last-one-wins, and Parse turns it
    /// into the same InvalidDataException as other syntax errors.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };

    /// <summary>
    /// The list returned holds at least one armature, in file order; SkeletalAnimation takes the
    /// first without a count check when no armature name is set.
    /// </summary>
    public static IReadOnlyList<SkeletonData> Parse(string json, string source)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: Options) as JsonObject ?? throw Fail(source, "/", "expected a JSON object");
        }
        catch (JsonException ex)
        {
            throw Fail(source, $"line {(ex.LineNumber ?? 0) + 1}", "not valid JSON: " + ex.Message.Split(" Path:")[0]);
        }
        // The file's rate is only a fallback for armatures without their own, so it is checked for
        // being above 0 in ReadArmature, where it is used.
        float topRate = Num(root, "frameRate", 24, source, "frameRate");
        var armatures = root["armature"] as JsonArray ?? throw Fail(source, "armature", "an array of armatures is required");
        var result = new List<SkeletonData>();
        for (int i = 0; i < armatures.Count; i++)
        {
            var a = armatures[i] as JsonObject ?? throw Fail(source, $"armature[{i}]", "expected an object");
            result.Add(ReadArmature(a, topRate, source, $"armature[{i}]"));
        }
        if (result.Count == 0) throw Fail(source, "armature", "holds no armature");
        return result;
    }

    private static SkeletonData ReadArmature(JsonObject a, float topRate, string src, string where)
    {
        string name = Str(a, "name", null, src, where + ".name") ?? throw Fail(src, where + ".name", "a name is required");
        where = $"armature '{name}'";
        float rate = Num(a, "frameRate", topRate, src, where + ".frameRate");
        // SkeletalAnimation.Advance divides an animation's duration by this rate to get seconds,
        // so 0 must not get through.
        if (!(rate > 0)) throw Fail(src, where + ".frameRate", "must be above 0");

        var bones = new List<BoneData>();
        var boneNames = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (b, i) in Objects(a["bone"], src, where + ".bone"))
        {
            string bw = $"{where}.bone[{i}]";
            string bn = Str(b, "name", null, src, bw + ".name") ?? throw Fail(src, bw + ".name", "a name is required");
            string? parent = Str(b, "parent", null, src, bw + ".parent");
            int p = -1;
            // The parent is looked up before the bone's own name is added, so a bone cannot be its
            // own parent and Parent is below the bone's index. SkeletonPose.UpdateWorld depends on
            // this, as it multiplies by the parent's matrix in a single forward pass. For "root"
            // followed by "arm" under it, the parents are -1 and 0.
            if (parent is not null && !boneNames.TryGetValue(parent, out p))
                throw Fail(src, bw, $"its parent \"{parent}\" is not a bone listed before it");
            if (!boneNames.TryAdd(bn, bones.Count)) throw Fail(src, bw, $"a second bone is named \"{bn}\"");
            bones.Add(new BoneData { Name = bn, Parent = p, Setup = Transform(b["transform"], src, bw + ".transform") });
        }
        if (bones.Count == 0) throw Fail(src, where + ".bone", "an armature needs at least one bone");

        // Read ahead of the slots so that each can pick up its images by name. A skin entry whose
        // name matches no slot is simply not used.
        var skinSlots = ReadDefaultSkin(a, src, where);
        var slots = new List<SlotData>();
        var slotNames = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (s, i) in Objects(a["slot"], src, where + ".slot"))
        {
            string sw = $"{where}.slot[{i}]";
            string sn = Str(s, "name", null, src, sw + ".name") ?? throw Fail(src, sw + ".name", "a name is required");
            string bone = Str(s, "parent", null, src, sw + ".parent") ?? throw Fail(src, sw + ".parent", "the slot's bone is required");
            if (!boneNames.TryGetValue(bone, out int bi)) throw Fail(src, sw + ".parent", $"there is no bone \"{bone}\"");
            if (!slotNames.TryAdd(sn, slots.Count)) throw Fail(src, sw, $"a second slot is named \"{sn}\"");
            // List order is drawing order. DisplayIndex is not checked against the number of
            // displays: SkeletalAnimation.Write skips a slot whose index lies outside its list,
            // which is also how -1 shows nothing.
            slots.Add(new SlotData
            {
                Name = sn, Bone = bi, DisplayIndex = (int)Num(s, "displayIndex", 0, src, sw + ".displayIndex"),
                Color = ColorOf(s["color"], src, sw + ".color"),
                Displays = skinSlots.TryGetValue(sn, out var d) ? d : [],
            });
        }

        var animations = new List<SkeletalAnimationData>();
        foreach (var (an, i) in Objects(a["animation"], src, where + ".animation"))
            animations.Add(ReadAnimation(an, boneNames, slotNames, src, $"{where}.animation[{i}]"));

        string? defaultAnimation = null;
        if (a["defaultActions"] is JsonArray actions)
        {
            foreach (var act in actions)
            {
                // The first action that names an animation as a string wins, and gotoAndPlay comes
                // before gotoAndStop within one action. The name is not checked against the
                // animations; if it is unknown, SkeletalAnimation.Play finds nothing, logs a
                // warning and returns false.
                if (act is JsonObject ao && (ao["gotoAndPlay"] ?? ao["gotoAndStop"]) is JsonValue gv && gv.TryGetValue<string>(out var play))
                {
                    defaultAnimation = play;
                    break;
                }
            }
        }
        defaultAnimation ??= animations.Count > 0 ? animations[0].Name : null;
        return new SkeletonData { Name = name, FrameRate = rate, Bones = bones, Slots = slots, Animations = animations, DefaultAnimation = defaultAnimation };
    }

    /// <summary>
    /// Maps slot names to their displays. Without a skin the map is empty and the slots get no
    /// images; if the skin lists a slot twice, the later entry replaces the earlier one.
    /// </summary>
    private static Dictionary<string, IReadOnlyList<DisplayData>> ReadDefaultSkin(JsonObject a, string src, string where)
    {
        var result = new Dictionary<string, IReadOnlyList<DisplayData>>(StringComparer.Ordinal);
        // Made into a list because it is counted, searched and indexed, while Objects yields its
        // items lazily.
        var skins = Objects(a["skin"], src, where + ".skin").ToList();
        if (skins.Count == 0) return result;
        // The skin named "" or "default" is the one shown; otherwise the first.
        var skin = skins.FirstOrDefault(s => Str(s.Item1, "name", "", src, where) is "" or "default").Item1 ?? skins[0].Item1;
        foreach (var (slot, i) in Objects(skin["slot"], src, where + ".skin.slot"))
        {
            string sw = $"{where}.skin.slot[{i}]";
            string sn = Str(slot, "name", null, src, sw + ".name") ?? throw Fail(src, sw + ".name", "a name is required");
            var displays = new List<DisplayData>();
            foreach (var (d, j) in Objects(slot["display"], src, sw + ".display"))
            {
                string dw = $"{sw}.display[{j}]";
                string type = Str(d, "type", "image", src, dw + ".type")!;
                string dn = Str(d, "name", null, src, dw + ".name") ?? throw Fail(src, dw + ".name", "a name is required");
                // Only images are drawn; other kinds keep their place in the list and show nothing.
                var pivot = d["pivot"] is JsonObject po ? new Vector2(Num(po, "x", 0.5f, src, dw), 1 - Num(po, "y", 0.5f, src, dw)) : new Vector2(0.5f, 0.5f);
                // The list position is what displayIndex and the display key frames refer to, so
                // no entry may be dropped or moved. The pivot's y has been turned from top-down to
                // bottom-up: 0.25 in the file becomes 0.75.
                displays.Add(new DisplayData
                {
                    Name = dn, Region = type == "image" ? Str(d, "path", dn, src, dw + ".path")! : "",
                    Transform = Transform(d["transform"], src, dw + ".transform"), Pivot = pivot,
                });
            }
            result[sn] = displays;
        }
        return result;
    }

    /// <summary>
    /// Resolves bone and slot names to indices through the two maps, so both must be complete
    /// before the call. An unknown name is an error, which lets SkeletonPose.Sample index its
    /// arrays directly.
    /// </summary>
    private static SkeletalAnimationData ReadAnimation(JsonObject an, Dictionary<string, int> bones, Dictionary<string, int> slots, string src, string where)
    {
        string name = Str(an, "name", null, src, where + ".name") ?? throw Fail(src, where + ".name", "a name is required");
        where = $"{where} '{name}'";
        float duration = Num(an, "duration", 1, src, where + ".duration");
        if (!(duration >= 0)) throw Fail(src, where + ".duration", "must be 0 or more");
        var boneLines = new List<BoneTimeline>();
        foreach (var (b, i) in Objects(an["bone"], src, where + ".bone"))
        {
            string bw = $"{where}.bone[{i}]";
            string bn = Str(b, "name", null, src, bw + ".name") ?? throw Fail(src, bw + ".name", "a name is required");
            if (!bones.TryGetValue(bn, out int bi)) throw Fail(src, bw, $"there is no bone \"{bn}\"");
            // Defaults are the neutral values for how SkeletonPose.Sample combines them with the
            // set-up pose: 0 for offsets it adds, and 1 for the scale it multiplies by.
            var translate = Frames(b["translateFrame"], src, bw + ".translateFrame", (f, w) => new Vector2(Num(f, "x", 0, src, w), -Num(f, "y", 0, src, w)));
            var scale = Frames(b["scaleFrame"], src, bw + ".scaleFrame", (f, w) => new Vector2(Num(f, "x", 1, src, w), Num(f, "y", 1, src, w)));
            // The turn count travels as the third component only as far as Unwrap, which uses it
            // up and returns plain rotation and skew.
            var rotate = Unwrap(Frames(b["rotateFrame"], src, bw + ".rotateFrame",
                (f, w) => new Vector3(Num(f, "rotate", 0, src, w), Num(f, "skew", 0, src, w), Num(f, "clockwise", 0, src, w))));
            // When this array is present, it replaces all three timelines read above, even if it
            // is empty. Transform has already flipped y and the angles, so the components are
            // copied without a further sign change.
            if (b["frame"] is JsonArray)
            {
                // The older form: one transform per key frame, offsets from the set-up pose.
                var frames = Frames(b["frame"], src, bw + ".frame", (f, w) => Transform(f["transform"], src, w + ".transform"));
                translate = frames.Select(static k => new KeyFrame<Vector2>(k.Start, k.Duration, k.Tweened, new Vector2(k.Value.X, k.Value.Y))).ToList();
                rotate = frames.Select(static k => new KeyFrame<Vector2>(k.Start, k.Duration, k.Tweened, new Vector2(k.Value.Rotation, k.Value.Skew))).ToList();
                scale = frames.Select(static k => new KeyFrame<Vector2>(k.Start, k.Duration, k.Tweened, new Vector2(k.Value.ScaleX, k.Value.ScaleY))).ToList();
            }
            boneLines.Add(new BoneTimeline { Bone = bi, Translate = translate, Rotate = rotate, Scale = scale });
        }
        var slotLines = new List<SlotTimeline>();
        foreach (var (s, i) in Objects(an["slot"], src, where + ".slot"))
        {
            string sw = $"{where}.slot[{i}]";
            string sn = Str(s, "name", null, src, sw + ".name") ?? throw Fail(src, sw + ".name", "a name is required");
            if (!slots.TryGetValue(sn, out int si)) throw Fail(src, sw, $"there is no slot \"{sn}\"");
            // An index cannot be blended, so tweening is switched off whatever the frame says and
            // SkeletonPose.Value holds each index until the next key frame.
            var display = Frames(s["displayFrame"], src, sw + ".displayFrame", (f, w) => (int)Num(f, "value", 0, src, w))
                .Select(static k => k with { Tweened = false }).ToList();
            var color = Frames(s["colorFrame"], src, sw + ".colorFrame", (f, w) => ColorOf(f["value"], src, w + ".value"));
            slotLines.Add(new SlotTimeline { Slot = si, Display = display, Color = color });
        }
        return new SkeletalAnimationData
        {
            Name = name, Duration = duration, PlayTimes = (int)Num(an, "playTimes", 1, src, where + ".playTimes"),
            Bones = boneLines, Slots = slotLines,
        };
    }

    /// <summary>Rotation key frames (degrees in the export's clockwise, y-down sense, plus the turn
    /// direction) as running totals in this engine's counter-clockwise sense.</summary>
    private static List<KeyFrame<Vector2>> Unwrap(List<KeyFrame<Vector3>> frames)
    {
        var result = new List<KeyFrame<Vector2>>(frames.Count);
        float total = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            if (i == 0)
            {
                // The first rotation is taken as it stands; later ones are added to it as
                // differences.
                total = f.Value.X;
            }
            else
            {
                var prev = frames[i - 1];
                float delta = f.Value.X - prev.Value.X;
                // The turn count belongs to the key frame being left, so it governs the stretch
                // from there to this one.
                int turns = (int)prev.Value.Z;
                // With no turns the shorter way is taken: 170 to -170 is a difference of -340,
                // which becomes 20, so the total runs on to 190. Otherwise the sign sets the
                // direction and each turn past the first adds a full circle: a difference of -90
                // gives 270 for 1, 630 for 2, -90 for -1 and -450 for -2.
                if (turns == 0) delta = Normalize(delta);
                else if (turns > 0) delta = PositiveTurn(delta) + 360f * (turns - 1);
                else delta = -PositiveTurn(-delta) - 360f * (-turns - 1);
                total += delta;
            }
            // The sign changes only here, so the sums above stay in the export's clockwise sense.
            // Skew is negated but not accumulated.
            result.Add(new KeyFrame<Vector2>(f.Start, f.Duration, f.Tweened, new Vector2(-total, -f.Value.Y)));
        }
        return result;
    }

    /// <summary>
    /// Brings an angle into the range above -180 up to 180, so 190 gives -170 and -180 gives 180.
    /// The remainder keeps the sign of its left operand, hence a correction on both sides.
    /// </summary>
    private static float Normalize(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg <= -180f) deg += 360f;
        return deg;
    }

    /// <summary>
    /// Gives the same direction as a turn that is not negative: -90 becomes 270 and 450 becomes 90.
    /// A whole circle gives 0.
    /// </summary>
    private static float PositiveTurn(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    /// <summary>
    /// The file stores only durations, so each start is the sum of those before it: 5, 0 and 10
    /// give starts of 0, 5 and 5. A missing node gives an empty list, which SkeletonPose.Sample
    /// skips, leaving the set-up value.
    /// </summary>
    private static List<KeyFrame<T>> Frames<T>(JsonNode? node, string src, string where, Func<JsonObject, string, T> value)
    {
        var result = new List<KeyFrame<T>>();
        float start = 0;
        foreach (var (f, i) in Objects(node, src, where))
        {
            string fw = $"{where}[{i}]";
            float duration = Num(f, "duration", 1, src, fw + ".duration");
            // A negative duration would put a start before the previous one and break the binary
            // search in SkeletonPose.Value. Zero is fine, as Value returns such a frame's own
            // value without dividing.
            if (!(duration >= 0)) throw Fail(src, fw + ".duration", "must be 0 or more");
            // A frame tweens to the next when it has an easing (0: linear) or a curve; otherwise it holds.
            bool tweened = f["tweenEasing"] is JsonValue || f["curve"] is JsonArray;
            result.Add(new KeyFrame<T>(start, duration, tweened, value(f, fw)));
            start += duration;
        }
        return result;
    }

    private static BoneTransform Transform(JsonNode? node, string src, string where)
    {
        if (node is null) return BoneTransform.Identity;
        var t = node as JsonObject ?? throw Fail(src, where, "expected an object");
        // BoneTransform.ToMatrix turns the x axis by Rotation and the y axis by Rotation + Skew,
        // so skY becomes the rotation and the difference becomes the skew. With skX 30 and skY 10
        // that is -10 and -20, which puts the y axis at -30, the negated skX.
        float skX = Num(t, "skX", 0, src, where), skY = Num(t, "skY", 0, src, where);
        return new BoneTransform(Num(t, "x", 0, src, where), -Num(t, "y", 0, src, where), -skY, -(skX - skY),
            Num(t, "scX", 1, src, where), Num(t, "scY", 1, src, where));
    }

    /// <summary>
    /// Channels are percentages, so 50 gives 0.5; a missing channel counts as 100, and a missing
    /// node as plain white.
    /// </summary>
    private static Color ColorOf(JsonNode? node, string src, string where)
    {
        if (node is null) return Color.white;
        var c = node as JsonObject ?? throw Fail(src, where, "expected an object");
        return new Color(Num(c, "rM", 100, src, where) / 100f, Num(c, "gM", 100, src, where) / 100f, Num(c, "bM", 100, src, where) / 100f, Num(c, "aM", 100, src, where) / 100f);
    }

    /// <summary>
    /// Being an iterator, it checks nothing until it is enumerated, and a bad element throws only
    /// when the loop reaches it. A missing node counts as an empty array.
    /// </summary>
    private static IEnumerable<(JsonObject, int)> Objects(JsonNode? node, string src, string where)
    {
        if (node is null) yield break;
        var arr = node as JsonArray ?? throw Fail(src, where, "expected an array");
        for (int i = 0; i < arr.Count; i++)
            yield return (arr[i] as JsonObject ?? throw Fail(src, $"{where}[{i}]", "expected an object"), i);
    }

    private static float Num(JsonObject o, string key, float fallback, string src, string where)
    {
        var v = o[key];
        // An explicit JSON null reads as null here as well, so it takes the fallback just like a
        // missing key.
        if (v is null) return fallback;
        // Finiteness is tested after narrowing, because a number such as 1e300 fits a double but
        // becomes infinite as a float.
        if (v is JsonValue jv && jv.TryGetValue<double>(out var d) && float.IsFinite((float)d)) return (float)d;
        // Some callers pass a place that already ends in the key, others only the object that
        // holds it. The key is added when it is not there yet, so "bone[0].transform" with scX is
        // reported as "bone[0].transform.scX".
        throw Fail(src, where + (where.EndsWith(key, StringComparison.Ordinal) ? "" : "." + key), "expected a number");
    }

    /// <summary>
    /// Returns null only when the fallback is null, which callers use to raise their own "required"
    /// error; with a non-null fallback the result can be taken as non-null. A value of another type
    /// fails instead of being converted.
    /// </summary>
    private static string? Str(JsonObject o, string key, string? fallback, string src, string where)
    {
        var v = o[key];
        if (v is null) return fallback;
        if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) return s;
        throw Fail(src, where, "expected a string");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// conditional expressions. SkeletalAnimation catches this type and logs its message. The
    /// closing full stop is added here, so problem texts come without one.
    /// </summary>
    internal static InvalidDataException Fail(string source, string where, string problem) => new($"{source}: {where}: {problem}.");
}
