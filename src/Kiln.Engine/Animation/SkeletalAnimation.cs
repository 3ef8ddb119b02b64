using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.Services;
using Kiln.Engine.WorldSpace;

namespace Kiln.Engine.Animation;

/// <summary>
/// Plays an armature of a skeletal export on a world node: the bones move as the animation's key frames
/// say, the slots' images are drawn by the world pass in slot order, one batch for the atlas image.
/// The export's pixels become local units through <see cref="PixelsPerUnit"/>. Time is the game's
/// (scaled) frame time. "Complete" fires once when a play of a given number of times has ended.
/// </summary>
public sealed class SkeletalAnimation : Renderer2D
{
    private SkeletonData? _data;
    private SkeletonPose? _pose;
    private Sprite?[][]? _regions;
    private SkeletalAnimationData? _current;
    private float _time;
    private int _times;
    private bool _loaded;

    /// <summary>The skeleton file of the export (its "_ske.json" text).</summary>
    public TextAsset? Skeleton { get; set; }

    /// <summary>Asset path of the export's atlas image ("_tex.png"), whose sprites are the regions.</summary>
    public string Atlas { get; set; } = "";

    /// <summary>Armature shown (empty: the file's first).</summary>
    public string Armature { get; set; } = "";

    /// <summary>The animation played by default and by <see cref="Play(string, int)"/> without a name (empty: the armature's default).</summary>
    public string Animation { get; set; } = "";

    public float PixelsPerUnit { get; set; } = 100f;

    public Color Color { get; set; } = Color.white;

    /// <summary>Start the default animation, looping, when the component starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current play (across loops).</summary>
    public float PlayTime => _time;

    public SkeletonData? Data
    {
        get
        {
            EnsureLoaded();
            return _data;
        }
    }

    public SkeletonPose? Pose => _pose;

    /// <summary>Name of the animation playing or last played.</summary>
    public string? CurrentAnimation => _current?.Name;

    /// <summary>Raised when a play of a given number of times has run them all.</summary>
    public event Action? Complete;

    /// <summary>Plays <paramref name="name"/> (null or empty: the current one, else the default) <paramref name="times"/>
    /// times (0: without end; below 0: as often as the animation says). False when there is no such animation.</summary>
    public bool Play(string? name = null, int times = 0)
    {
        EnsureLoaded();
        if (_data is null || _pose is null) return false;
        var anim = string.IsNullOrEmpty(name)
            ? _current ?? _data.FindAnimation(Animation.Length > 0 ? Animation : _data.DefaultAnimation ?? "")
            : _data.FindAnimation(name);
        if (anim is null)
        {
            EngineLog.Warning($"Skeletal animation on '{Node.Name}' has no animation \"{name ?? Animation}\".");
            return false;
        }
        _current = anim;
        _times = times < 0 ? anim.PlayTimes : times;
        _time = 0;
        IsPlaying = true;
        _pose.Sample(anim, 0);
        return true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>A copy reads its own pose (the factory's data stay shared) and starts where the original was.</summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _loaded = false;
        _data = null;
        _pose = null;
        _regions = null;
        var playing = _current?.Name;
        _current = null;
        Complete = null;
        if (IsPlaying && playing is not null)
        {
            IsPlaying = false;
            Play(playing, _times);
        }
    }

    protected override void Start()
    {
        if (PlayOnStart && !IsPlaying) Play(null, 0);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the play on by <paramref name="dt"/> seconds and poses the armature.</summary>
    public void Advance(float dt)
    {
        if (!IsPlaying || _current is null || _pose is null || _data is null) return;
        _time += Math.Max(0, dt);
        float length = _current.Duration / _data.FrameRate;
        if (_times > 0 && _time >= length * _times)
        {
            _pose.Sample(_current, length);
            IsPlaying = false;
            Complete?.Invoke();
            return;
        }
        _pose.Sample(_current, length > 0 ? _time % length : 0);
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (Skeleton is null || EngineObject.IsNull(Skeleton))
        {
            EngineLog.Error($"Skeletal animation on '{Node.Name}' has no skeleton file.");
            return;
        }
        var factory = SkeletalFactory.For(Node.World);
        string key = Skeleton.Name;
        var armatures = factory.GetSkeleton(key);
        if (armatures is null)
        {
            try
            {
                armatures = SkeletonReader.Parse(Skeleton.Text, key + ".json");
            }
            catch (InvalidDataException ex)
            {
                EngineLog.Error($"Skeletal animation on '{Node.Name}' cannot read its skeleton: {ex.Message}");
                return;
            }
            factory.AddSkeleton(key, armatures);
        }
        _data = Armature.Length == 0 ? armatures[0] : armatures.FirstOrDefault(a => a.Name == Armature);
        if (_data is null)
        {
            EngineLog.Error($"Skeletal animation on '{Node.Name}': the skeleton '{key}' has no armature \"{Armature}\".");
            return;
        }
        _pose = new SkeletonPose(_data);
        var atlas = factory.GetAtlas(key);
        if (atlas is null)
        {
            atlas = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            var resolver = Node.World.AssetResolver;
            foreach (var slot in _data.Slots)
            {
                foreach (var d in slot.Displays)
                {
                    if (d.Region.Length > 0 && !atlas.ContainsKey(d.Region) && resolver?.ResolveAsset(Atlas, typeof(Sprite), d.Region) is Sprite s)
                        atlas[d.Region] = s;
                }
            }
            factory.AddAtlas(key, atlas);
        }
        _regions = _data.Slots.Select(s => s.Displays.Select(d => atlas.GetValueOrDefault(d.Region)).ToArray()).ToArray();
    }

    /// <summary>The atlas image, once the regions are known; null when there is nothing to draw.</summary>
    public override Texture? DrawTexture
    {
        get
        {
            EnsureLoaded();
            if (_regions is null) return null;
            foreach (var slot in _regions)
            {
                foreach (var s in slot)
                    if (s is not null && !s.IsDestroyed) return s.Texture;
            }
            return null;
        }
    }

    internal override int QuadCount
    {
        get
        {
            EnsureLoaded();
            return _data?.Slots.Count ?? 0;
        }
    }

    internal override int WriteQuads(in Matrix4x4 worldToScreen, Span<Vertex> dst, out float worldZ)
    {
        var world = Transform.LocalToWorldMatrix;
        worldZ = world.M43;
        return Write(world * worldToScreen, dst);
    }

    /// <summary>Writes a quad per shown slot image into <paramref name="dst"/> (room for one a slot), back to front,
    /// placed by <paramref name="localToScreen"/> (this node's local space to window pixels). Returns the quads written.</summary>
    public int Write(in Matrix4x4 localToScreen, Span<Vertex> dst)
    {
        EnsureLoaded();
        if (_data is null || _pose is null || _regions is null) return 0;
        float k = 1f / (PixelsPerUnit > 0 ? PixelsPerUnit : 100f);
        var toLocal = Matrix3x2.CreateScale(k);
        int n = 0;
        for (int i = 0; i < _data.Slots.Count; i++)
        {
            int d = _pose.SlotDisplay[i];
            var slot = _data.Slots[i];
            if ((uint)d >= (uint)slot.Displays.Count || _regions[i][d] is not { IsDestroyed: false } sprite) continue;
            var color = (Color * _pose.SlotColor[i]).ToColor32();
            if (color.A == 0) continue;
            var display = slot.Displays[d];
            var m2 = display.Transform.ToMatrix() * _pose.World[slot.Bone] * toLocal;
            var m = new Matrix4x4(m2.M11, m2.M12, 0, 0, m2.M21, m2.M22, 0, 0, 0, 0, 1, 0, m2.M31, m2.M32, 0, 1) * localToScreen;
            float w = sprite.Rect.Width, h = sprite.Rect.Height;
            var min = new Vector2(-display.Pivot.X * w, -display.Pivot.Y * h);
            var (tl, br) = sprite.UV;
            WriteQuad(dst.Slice(n * 4, 4), m, min, min + new Vector2(w, h), tl, br, color);
            n++;
        }
        return n;
    }
}
