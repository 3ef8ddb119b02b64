using System.Runtime.InteropServices;
using Kiln.Engine.Backend;
using Kiln.Engine.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiln.Engine.Raylib;

/// <summary>
/// Sound output through the native library. The audio device is opened on the first
/// <see cref="LoadSound"/>, not with the window, so that a game without sound never touches it.
/// When no device can be opened (a machine without a sound card) one warning is logged and the
/// device behaves from then on like <see cref="SilentAudioDevice"/>: the calls keep their
/// bookkeeping and nothing is heard. Short sounds are decoded whole and every
/// <see cref="Play"/> gets its own voice; long ones (see
/// <see cref="RaylibBackendOptions.StreamingThresholdBytes"/>) are decoded while they play, one
/// voice at a time. Main thread only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private enum DeviceState
    {
        NotOpened,
        Open,
        Silent,
    }

    private sealed class LoadedSound
    {
        public Sound Sound;
        public Music Music;
        public bool IsStream;
        public unsafe byte* EncodedCopy;
        public int StreamVoice;
    }

    private sealed class Voice
    {
        public required int SoundId;
        public Sound Alias;
        public bool IsStream;
        public bool Loop;
        public bool Paused;
    }

    private readonly MainThreadGuard _guard;
    private readonly int _streamingThreshold;
    private readonly bool _verboseNativeLog;
    private readonly SilentAudioDevice _silent = new(mix: false);
    // The silent stand-in keeps voices of an unloaded sound alive; these let them end as real ones do.
    private readonly Dictionary<int, List<VoiceHandle>> _silentVoices = new();
    private readonly Dictionary<int, LoadedSound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private DeviceState _state;
    private Thread? _opening;
    private volatile bool _openedReady;
    private int _nextId = 1;

    internal RaylibAudioDevice(MainThreadGuard guard, int streamingThresholdBytes, bool verboseNativeLog)
    {
        _guard = guard;
        _streamingThreshold = streamingThresholdBytes;
        _verboseNativeLog = verboseNativeLog;
    }

    /// <summary>True once the audio device was opened and sound is really heard.</summary>
    public bool IsOpen => _state == DeviceState.Open;

    /// <summary>True once opening the audio device failed: everything plays silently from then on.</summary>
    public bool IsSilent => _state == DeviceState.Silent;

    /// <inheritdoc/>
    /// <remarks>Bytes that are not WAV, OGG or MP3, or that fail to decode, log a warning naming
    /// <paramref name="nameForErrors"/> and give the handle of id 0.</remarks>
    public unsafe SoundHandle LoadSound(ReadOnlySpan<byte> encoded, string nameForErrors)
    {
        _guard.Check(nameof(LoadSound));
        string name = string.IsNullOrEmpty(nameForErrors) ? "(unnamed sound)" : nameForErrors;
        string? extension = SoundFormat.Sniff(encoded);
        if (extension is null)
        {
            EngineLog.Warning($"Sound '{name}' is not WAV, OGG or MP3 data ({encoded.Length} bytes); it will not play.");
            return default;
        }

        if (extension == ".ogg" && AudioDecoder.OggProblem(encoded) is { } damage)
        {
            // The native OGG decoder reads damaged pages out of bounds: such bytes never reach it (nor the silent
            // device, so that a damaged clip plays nowhere).
            EngineLog.Warning($"Sound '{name}' is damaged OGG data ({damage}); it will not play.");
            return default;
        }
        EnsureOpened();
        if (_state == DeviceState.Silent) return _silent.LoadSound(encoded, name);

        var loaded = new LoadedSound();
        byte[] ext = System.Text.Encoding.ASCII.GetBytes(extension + "\0");
        fixed (byte* extPtr = ext)
        {
            if (encoded.Length >= _streamingThreshold)
            {
                // The stream decoder reads the encoded bytes for as long as the sound lives, so
                // they are copied to memory that the garbage collector does not move.
                loaded.EncodedCopy = (byte*)NativeMemory.Alloc((nuint)encoded.Length);
                encoded.CopyTo(new Span<byte>(loaded.EncodedCopy, encoded.Length));
                loaded.Music = Rl.LoadMusicStreamFromMemory((sbyte*)extPtr, loaded.EncodedCopy, encoded.Length);
                loaded.IsStream = true;
                if (!Rl.IsMusicValid(loaded.Music))
                {
                    NativeMemory.Free(loaded.EncodedCopy);
                    return DecodeFailed(name, extension);
                }
            }
            else
            {
                Wave wave;
                fixed (byte* data = encoded)
                    wave = Rl.LoadWaveFromMemory((sbyte*)extPtr, data, encoded.Length);
                if (!Rl.IsWaveValid(wave)) return DecodeFailed(name, extension);
                loaded.Sound = Rl.LoadSoundFromWave(wave);
                Rl.UnloadWave(wave);
                if (!Rl.IsSoundValid(loaded.Sound)) return DecodeFailed(name, extension);
            }
        }
        int id = _nextId++;
        _sounds[id] = loaded;
        return new SoundHandle(id);
    }

    /// <inheritdoc/>
    public void UnloadSound(SoundHandle sound)
    {
        _guard.Check(nameof(UnloadSound));
        if (_state == DeviceState.Silent)
        {
            if (_silentVoices.Remove(sound.Id, out var voices))
                foreach (var v in voices) _silent.Stop(v);
            _silent.UnloadSound(sound);
            return;
        }
        if (!_sounds.TryGetValue(sound.Id, out var loaded)) return;
        foreach (var (voiceId, voice) in _voices)
            if (voice.SoundId == sound.Id) _finished.Add(voiceId);
        ReleaseFinished();
        _sounds.Remove(sound.Id);
        Free(loaded);
    }

    /// <inheritdoc/>
    /// <remarks>An unknown sound gives the voice of id 0. Volume is clamped to 0..1.</remarks>
    public VoiceHandle Play(SoundHandle sound, float volume, bool loop)
    {
        _guard.Check(nameof(Play));
        if (_state == DeviceState.Silent)
        {
            var silentVoice = _silent.Play(sound, volume, loop);
            if (silentVoice.Id != 0)
            {
                if (!_silentVoices.TryGetValue(sound.Id, out var list)) _silentVoices[sound.Id] = list = new List<VoiceHandle>();
                list.RemoveAll(v => !_silent.PlayingVoices.Contains(v.Id));
                list.Add(silentVoice);
            }
            return silentVoice;
        }
        if (!_sounds.TryGetValue(sound.Id, out var loaded)) return default;
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

        var voice = new Voice { SoundId = sound.Id, IsStream = loaded.IsStream, Loop = loop };
        if (loaded.IsStream)
        {
            // A stream has one playback position, so its earlier voice ends here.
            if (loaded.StreamVoice != 0) Stop(new VoiceHandle(loaded.StreamVoice));
            loaded.Music.Looping = loop;
            Rl.SetMusicVolume(loaded.Music, volume);
            Rl.PlayMusicStream(loaded.Music);
        }
        else
        {
            voice.Alias = Rl.LoadSoundAlias(loaded.Sound);
            Rl.SetSoundVolume(voice.Alias, volume);
            Rl.PlaySound(voice.Alias);
        }
        int id = _nextId++;
        _voices[id] = voice;
        if (loaded.IsStream) loaded.StreamVoice = id;
        return new VoiceHandle(id);
    }

    /// <inheritdoc/>
    public void Stop(VoiceHandle voice)
    {
        _guard.Check(nameof(Stop));
        if (_state == DeviceState.Silent)
        {
            _silent.Stop(voice);
            return;
        }
        if (!_voices.ContainsKey(voice.Id)) return;
        _finished.Add(voice.Id);
        ReleaseFinished();
    }

    /// <inheritdoc/>
    public void Pause(VoiceHandle voice)
    {
        _guard.Check(nameof(Pause));
        if (_state == DeviceState.Silent)
        {
            _silent.Pause(voice);
            return;
        }
        if (!_voices.TryGetValue(voice.Id, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsStream) Rl.PauseMusicStream(_sounds[v.SoundId].Music);
        else Rl.PauseSound(v.Alias);
    }

    /// <inheritdoc/>
    public void Resume(VoiceHandle voice)
    {
        _guard.Check(nameof(Resume));
        if (_state == DeviceState.Silent)
        {
            _silent.Resume(voice);
            return;
        }
        if (!_voices.TryGetValue(voice.Id, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsStream) Rl.ResumeMusicStream(_sounds[v.SoundId].Music);
        else Rl.ResumeSound(v.Alias);
    }

    /// <inheritdoc/>
    public void SetVolume(VoiceHandle voice, float volume)
    {
        _guard.Check(nameof(SetVolume));
        if (_state == DeviceState.Silent)
        {
            _silent.SetVolume(voice, volume);
            return;
        }
        if (!_voices.TryGetValue(voice.Id, out var v)) return;
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (v.IsStream) Rl.SetMusicVolume(_sounds[v.SoundId].Music, volume);
        else Rl.SetSoundVolume(v.Alias, volume);
    }

    /// <inheritdoc/>
    public void SetPitch(VoiceHandle voice, float pitch)
    {
        _guard.Check(nameof(SetPitch));
        if (_state == DeviceState.Silent)
        {
            _silent.SetPitch(voice, pitch);
            return;
        }
        if (!_voices.TryGetValue(voice.Id, out var v)) return;
        pitch = SilentAudioDevice.ClampPitch(pitch);
        if (v.IsStream) Rl.SetMusicPitch(_sounds[v.SoundId].Music, pitch);
        else Rl.SetSoundPitch(v.Alias, pitch);
    }

    /// <inheritdoc/>
    /// <remarks>False for a paused, stopped, finished or unknown voice; a looping voice counts as
    /// playing until it is stopped.</remarks>
    public bool IsPlaying(VoiceHandle voice)
    {
        _guard.Check(nameof(IsPlaying));
        if (_state == DeviceState.Silent) return _silent.IsPlaying(voice);
        if (!_voices.TryGetValue(voice.Id, out var v) || v.Paused) return false;
        if (v.IsStream) return Rl.IsMusicStreamPlaying(_sounds[v.SoundId].Music);
        return v.Loop || Rl.IsSoundPlaying(v.Alias);
    }

    /// <inheritdoc/>
    /// <remarks>Feeds the streams, restarts looping sounds that reached their end and frees the
    /// voices that finished.</remarks>
    public void Update()
    {
        _guard.Check(nameof(Update));
        if (_state == DeviceState.Silent) _silent.Update();
        if (_state != DeviceState.Open) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            if (v.IsStream)
            {
                var music = _sounds[v.SoundId].Music;
                Rl.UpdateMusicStream(music);
                if (!Rl.IsMusicStreamPlaying(music)) _finished.Add(id);
            }
            else if (!Rl.IsSoundPlaying(v.Alias))
            {
                if (v.Loop) Rl.PlaySound(v.Alias);
                else _finished.Add(id);
            }
        }
        ReleaseFinished();
    }

    internal void Dispose()
    {
        if (_opening is not null) EnsureOpened();
        if (_state != DeviceState.Open) return;
        _finished.AddRange(_voices.Keys);
        ReleaseFinished();
        foreach (var loaded in _sounds.Values) Free(loaded);
        _sounds.Clear();
        Rl.CloseAudioDevice();
        _state = DeviceState.NotOpened;
    }

    /// <summary>Starts opening the audio device on a thread of its own, so that the first sound does not
    /// hold up a frame (opening takes a tenth of a second or more, and a click made meanwhile would be lost).
    /// The first <see cref="LoadSound"/> waits for it if it is still under way.</summary>
    internal void BeginOpening()
    {
        if (_state != DeviceState.NotOpened || _opening is not null) return;
        _opening = new Thread(() => _openedReady = OpenNative()) { IsBackground = true, Name = "audio device" };
        _opening.Start();
    }

    private void EnsureOpened()
    {
        bool ready;
        if (_opening is { } opening)
        {
            opening.Join();
            _opening = null;
            ready = _openedReady;
        }
        else
        {
            if (_state != DeviceState.NotOpened) return;
            ready = OpenNative();
        }
        if (ready)
        {
            _state = DeviceState.Open;
            return;
        }
        _state = DeviceState.Silent;
        EngineLog.Warning("No audio output device could be opened; sound is off for this run.");
    }

    private bool OpenNative()
    {
        // The native library's own warning and ALSA's configuration noise would say the same
        // thing as the one line below, many times over.
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        bool muted = AlsaErrorSilencer.Mute();
        try
        {
            Rl.InitAudioDevice();
        }
        finally
        {
            if (muted) AlsaErrorSilencer.Restore();
            Rl.SetTraceLogLevel(_verboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        }
        return Rl.IsAudioDeviceReady();
    }

    private static SoundHandle DecodeFailed(string name, string extension)
    {
        EngineLog.Warning($"Sound '{name}' looks like {extension.TrimStart('.').ToUpperInvariant()} but could not be decoded; it will not play.");
        return default;
    }

    private void ReleaseFinished()
    {
        foreach (int id in _finished)
        {
            if (!_voices.Remove(id, out var v)) continue;
            if (v.IsStream)
            {
                if (_sounds.TryGetValue(v.SoundId, out var loaded))
                {
                    Rl.StopMusicStream(loaded.Music);
                    if (loaded.StreamVoice == id) loaded.StreamVoice = 0;
                }
            }
            else
            {
                Rl.StopSound(v.Alias);
                Rl.UnloadSoundAlias(v.Alias);
            }
        }
        _finished.Clear();
    }

    private static unsafe void Free(LoadedSound loaded)
    {
        if (loaded.IsStream)
        {
            Rl.UnloadMusicStream(loaded.Music);
            NativeMemory.Free(loaded.EncodedCopy);
            loaded.EncodedCopy = null;
        }
        else
        {
            Rl.UnloadSound(loaded.Sound);
        }
    }
}
