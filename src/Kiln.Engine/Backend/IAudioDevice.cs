namespace Kiln.Engine.Backend;

/// <summary>A decoded sound that lives in the audio backend.</summary>
public readonly record struct SoundHandle(int Id);

/// <summary>One playing instance of a sound.</summary>
public readonly record struct VoiceHandle(int Id);

/// <summary>Sound output. Main thread only. Failures to decode return a handle of id 0 that plays nothing.</summary>
public interface IAudioDevice
{
    /// <summary>Decodes WAV, OGG or MP3 bytes (the format is sniffed from the bytes).</summary>
    SoundHandle LoadSound(ReadOnlySpan<byte> encoded, string nameForErrors);
    void UnloadSound(SoundHandle sound);
    VoiceHandle Play(SoundHandle sound, float volume, bool loop);
    void Stop(VoiceHandle voice);
    void Pause(VoiceHandle voice);
    void Resume(VoiceHandle voice);
    void SetVolume(VoiceHandle voice, float volume);
    /// <summary>Playback speed (1 normal; it also raises or lowers the tone), kept within
    /// <see cref="SilentAudioDevice.MinPitch"/> and <see cref="SilentAudioDevice.MaxPitch"/>.</summary>
    void SetPitch(VoiceHandle voice, float pitch);
    bool IsPlaying(VoiceHandle voice);
    /// <summary>Called once per frame so that streaming and looping can be served.</summary>
    void Update();
}
