namespace Kiln.Engine.Backend;

/// <summary>Audio that plays nothing but keeps the bookkeeping, so that tests can see what was played.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly HashSet<int> _sounds = new();
    private readonly Dictionary<int, (int Sound, bool Loop, bool Paused, float Volume)> _voices = new();
    private int _next = 1;

    public IReadOnlyCollection<int> PlayingVoices => _voices.Keys;

    public SoundHandle LoadSound(ReadOnlySpan<byte> encoded, string nameForErrors)
    {
        int id = _next++;
        _sounds.Add(id);
        return new SoundHandle(id);
    }

    public void UnloadSound(SoundHandle sound) => _sounds.Remove(sound.Id);

    public VoiceHandle Play(SoundHandle sound, float volume, bool loop)
    {
        if (!_sounds.Contains(sound.Id)) return default;
        int id = _next++;
        _voices[id] = (sound.Id, loop, false, volume);
        return new VoiceHandle(id);
    }

    public void Stop(VoiceHandle voice) => _voices.Remove(voice.Id);

    public void Pause(VoiceHandle voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) _voices[voice.Id] = v with { Paused = true };
    }

    public void Resume(VoiceHandle voice)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) _voices[voice.Id] = v with { Paused = false };
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) _voices[voice.Id] = v with { Volume = volume };
    }

    public bool IsPlaying(VoiceHandle voice) => _voices.TryGetValue(voice.Id, out var v) && !v.Paused;

    public void Update()
    {
    }
}
