using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.UI;
using Color = Kiln.Engine.Rendering.Color;

namespace Kiln.Engine.Animation;

/// <summary>
/// A small particle emitter. While it plays it emits <see cref="EmissionRate"/> particles a second and
/// <see cref="BurstCount"/> at the start of each cycle of <see cref="Duration"/> seconds (every cycle when
/// <see cref="Looping"/>, else one). A particle leaves the node's origin at <see cref="StartSpeed"/> in a direction
/// inside the cone of <see cref="ConeAngle"/> degrees around <see cref="Direction"/>, falls with
/// <see cref="Gravity"/>, goes from <see cref="StartColor"/> to <see cref="EndColor"/> and from its start size to
/// start size × <see cref="EndSizeFactor"/> over its <see cref="StartLifetime"/>, and is drawn with
/// <see cref="Sprite"/> (a plain square without one).
/// </summary>
/// <remarks>
/// Particles live in the node's local space: moving, turning or scaling the node moves the particles that are
/// already out. On a UI node (a rectangle under a canvas) they are drawn by a <see cref="ParticleGraphic"/> in
/// layout units; elsewhere by a world <see cref="ParticleRenderer"/> in world units. The matching one
/// is added at start when the node has neither. The system advances in the world's animation step with the
/// scaled frame time (real time with <see cref="UseUnscaledTime"/>). Randomness comes from <see cref="Seed"/>, so a
/// run can be repeated.
/// </remarks>
public sealed class ParticleSystem : Component, IFrameAnimation
{
    private static int s_nextSeed = 1;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private bool _emitting;
    private bool _burstDone;
    private uint _random;
    private int _seed;
    private int _maxParticles = 1000;

    public ParticleSystem()
    {
        Seed = s_nextSeed++;
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Cycles repeat while playing; otherwise emission stops after one.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays as soon as the component starts, and afresh each time it is enabled again (its node shown).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Units a second at emission.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Each particle's speed is <see cref="StartSpeed"/> times a random factor from 1 − this to 1 + this.</summary>
    public float SpeedVariation { get; set; }

    /// <summary>Size at emission in units (world units, or layout units on a UI node).</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Size at the end of its life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Direction of emission in degrees, counter-clockwise from the node's x axis (90: up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the cone of directions in degrees (0: all along <see cref="Direction"/>, 360: all round).</summary>
    public float ConeAngle { get; set; } = 30f;

    /// <summary>Acceleration in units a second squared, in the node's space (y up).</summary>
    public Vector2 Gravity { get; set; }

    public Color StartColor { get; set; } = Color.white;

    public Color EndColor { get; set; } = Color.white;

    /// <summary>The picture of a particle; null draws a plain square.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>At most this many particles live at once; further ones are not emitted.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    /// <summary>Advances on real time, whatever the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Seed of the particle randomness; setting it starts the sequence again.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = (uint)value * 2654435761u | 1u;
        }
    }

    /// <summary>True while the system emits (from <see cref="Play"/> until <see cref="Stop()"/> or the end of a
    /// cycle that does not loop).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>True while the system emits or any of its particles lives.</summary>
    public bool IsAlive() => _emitting || _count > 0;

    /// <summary>Starts emitting from the start of a cycle (with its burst). Live particles stay.</summary>
    public void Play()
    {
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _burstDone = false;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and, with <paramref name="clear"/>, removes the particles too.</summary>
    public void Stop(bool clear)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        if (_count > 0) GetComponent<ParticleGraphic>()?.SetVerticesDirty();
        _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < _maxParticles; i++) Spawn();
    }

    /// <summary>Advances the system by <paramref name="seconds"/>, as a frame would.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f)) return;
        Step(seconds);
    }

    protected override void Start()
    {
        if (Node.Transform is RectTransform)
        {
            if (GetComponent<ParticleGraphic>() is null) Node.AddComponent<ParticleGraphic>();
        }
        else if (GetComponent<ParticleRenderer>() is null)
        {
            Node.AddComponent<ParticleRenderer>();
        }
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable()
    {
        AnimationSystem.For(Node.World).Add(this);
        // Shown again (its node activated): a system that plays by itself starts afresh.
        if (State == ComponentState.Started && PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.For(Node.World).Remove(this);
        _emitting = false;
        _count = 0;
    }

    void IFrameAnimation.AdvanceFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (State != ComponentState.Started) return;
        float dt = UseUnscaledTime ? unscaledDeltaTime : deltaTime;
        if (dt > 0f) Step(dt);
    }

    private void Step(float dt)
    {
        int before = _count;
        StepParticles(dt);
        if ((before > 0 || _count > 0) && (_graphic ??= GetComponent<ParticleGraphic>()) is { } g) g.SetVerticesDirty();
    }

    private ParticleGraphic? _graphic;

    private void StepParticles(float dt)
    {
        // Age and move what is out, dropping the particles whose life is over (order kept: oldest first).
        int w = 0;
        var g = Gravity;
        for (int r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            if (w != r) _particles[w] = p;
            w++;
        }
        _count = w;

        if (!_emitting) return;
        if (!_burstDone)
        {
            _burstDone = true;
            Emit(BurstCount);
        }
        float cycle = Math.Max(1e-4f, Duration);
        float left = dt;
        while (left > 0f && _emitting)
        {
            float toEnd = cycle - _cycleTime;
            float part = Math.Min(left, toEnd);
            EmitOver(part);
            _cycleTime += part;
            left -= part;
            if (_cycleTime >= cycle)
            {
                if (!Looping)
                {
                    _emitting = false;
                    break;
                }
                _cycleTime = 0f;
                _burstDone = true;
                Emit(BurstCount);
                // A very short cycle with a long frame would loop here for long; one cycle a frame is enough.
                if (left > cycle) left = left % cycle;
            }
        }
    }

    private void EmitOver(float seconds)
    {
        if (!(EmissionRate > 0f)) return;
        _emitCarry += EmissionRate * seconds;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
    }

    private void Spawn()
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(16, _maxParticles)));
        float angle = (Direction + (NextFloat() - 0.5f) * ConeAngle) * (MathF.PI / 180f);
        float speed = StartSpeed * (1f + (NextFloat() * 2f - 1f) * SpeedVariation);
        _particles[_count++] = new Particle
        {
            Position = Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0f,
            Lifetime = Math.Max(1e-4f, StartLifetime),
            StartSize = StartSize,
        };
    }

    /// <summary>The colour of a particle at a share of its life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    /// <summary>The size of a particle at a share of its life.</summary>
    public float SizeAt(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.Life01);

    private float NextFloat()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
