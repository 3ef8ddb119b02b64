
namespace Kiln.Engine.Backend;

/// <summary>
/// Audio with no speaker: sounds are decoded and their voices mixed into a stereo buffer at
/// <see cref="OutputRate"/> as the frames' unscaled time passes, so that one-shot voices end after
/// their length (divided by their pitch) just as heard ones do, and tests can look at what was mixed.
/// Sounds longer than <see cref="MaxMixedSeconds"/> are not decoded: their voices are timed only.
/// Main thread.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <summary>Frames per second of the mix.</summary>
    public const int OutputRate = 44100;

    /// <summary>Longest sound whose samples are mixed; longer ones are timed without samples.</summary>
    public const float MaxMixedSeconds = 30f;

    private sealed class LoadedSound
    {
        public required float Length;
        public PcmAudio? Pcm;
    }

    private sealed class Voice
    {
        public required int Sound;
        public bool Loop;
        public bool Paused;
        public float Volume;
        public float Pitch = 1f;
        // Source frames for a mixed sound, seconds for a timed one.
        public double Position;
    }

    private readonly Dictionary<int, LoadedSound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private float[] _buffer = new float[2048];
    private double _carry;
    private int _next = 1;
    private readonly bool _mix;

    /// <summary>A device that mixes (<paramref name="mix"/> true) or only times its voices; a stand-in for a
    /// speaker that could not be opened has no use for the samples and skips decoding them.</summary>
    public SilentAudioDevice(bool mix = true) => _mix = mix;

    /// <summary>The voices that have not ended or been stopped (paused ones included).</summary>
    public IReadOnlyCollection<int> PlayingVoices => _voices.Keys;

    /// <summary>Seconds of sound mixed so far.</summary>
    public double MixedSeconds { get; private set; }

    /// <summary>The largest absolute sample of the last mix (0 for silence).</summary>
    public float LastPeak { get; private set; }

    /// <summary>Loads a sound; bytes that are not a readable WAV, OGG or MP3 give the handle of id 0.</summary>
    public SoundHandle LoadSound(ReadOnlySpan<byte> encoded, string nameForErrors)
    {
        var bytes = encoded.ToArray();
        var info = AudioDecoder.Probe(bytes);
        if (info.Length <= 0) return default;
        int id = _next++;
        _sounds[id] = new LoadedSound { Length = info.Length, Pcm = _mix && info.Length <= MaxMixedSeconds ? AudioDecoder.Decode(bytes, MaxMixedSeconds) : null };
        return new SoundHandle(id);
    }

    public void UnloadSound(SoundHandle sound)
    {
        if (!_sounds.Remove(sound.Id)) return;
        foreach (var (id, v) in _voices)
            if (v.Sound == sound.Id) _ended.Add(id);
        RemoveEnded();
    }

    public VoiceHandle Play(SoundHandle sound, float volume, bool loop)
    {
        if (!_sounds.ContainsKey(sound.Id)) return default;
        int id = _next++;
        _voices[id] = new Voice { Sound = sound.Id, Loop = loop, Volume = ClampVolume(volume) };
        return new VoiceHandle(id);
    }

    public void Stop(VoiceHandle voice) => _voices.Remove(voice.Id);

    public void Pause(VoiceHandle voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) v.Paused = true;
    }

    public void Resume(VoiceHandle voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) v.Paused = false;
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) v.Volume = ClampVolume(volume);
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) v.Pitch = ClampPitch(pitch);
    }

    /// <summary>The volume a voice plays at, or -1 for an unknown voice.</summary>
    public float GetVolume(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) ? v.Volume : -1f;

    public bool IsPlaying(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) && !v.Paused;

    /// <summary>Mixes the unscaled time of the frame that just ran.</summary>
    public void Update()
    {
        if (!Core.World.HasCurrent) return;
        Advance(Core.World.Current.Time.UnscaledDeltaTime);
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound (whole output frames; the rest carries over).</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0) return;
        double exact = seconds * OutputRate + _carry;
        int frames = (int)exact;
        _carry = exact - frames;
        if (frames == 0) return;
        if (_buffer.Length < frames * 2) _buffer = new float[frames * 2];
        Mix(_buffer.AsSpan(0, frames * 2));
    }

    /// <summary>Mixes every playing voice into <paramref name="stereo"/> (left, right interleaved),
    /// overwriting it, and moves the voices on; one-shot voices that reach their end are removed.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            var sound = _sounds[v.Sound];
            bool ended = sound.Pcm is { } pcm ? MixVoice(v, pcm, stereo, frames) : TimeVoice(v, sound.Length, frames);
            if (ended) _ended.Add(id);
        }
        RemoveEnded();
        float peak = 0;
        foreach (float s in stereo) peak = MathF.Max(peak, MathF.Abs(s));
        LastPeak = peak;
        MixedSeconds += (double)frames / OutputRate;
    }

    private static bool MixVoice(Voice v, PcmAudio pcm, Span<float> stereo, int frames)
    {
        var samples = pcm.Samples;
        int channels = pcm.Channels, count = pcm.Frames;
        if (count == 0) return !v.Loop;
        double step = v.Pitch * pcm.Frequency / (double)OutputRate;
        double pos = v.Position;
        float vol = v.Volume;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            if (i >= count)
            {
                if (!v.Loop) return true;
                pos -= count;
                i = (int)pos;
            }
            int at = i * channels;
            float left = samples[at];
            float right = channels > 1 ? samples[at + 1] : left;
            stereo[2 * f] += left * vol;
            stereo[2 * f + 1] += right * vol;
            pos += step;
        }
        v.Position = pos;
        return !v.Loop && (int)pos >= count;
    }

    private static bool TimeVoice(Voice v, float length, int frames)
    {
        v.Position += v.Pitch * frames / (double)OutputRate;
        if (v.Position < length) return false;
        if (!v.Loop) return true;
        v.Position %= length;
        return false;
    }

    private void RemoveEnded()
    {
        foreach (int id in _ended) _voices.Remove(id);
        _ended.Clear();
    }

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Pitch is kept within what a device can play; 0, negatives and NaN would never end.</summary>
    public static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);

    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;
}
