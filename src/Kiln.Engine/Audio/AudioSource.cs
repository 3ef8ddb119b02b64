using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;

namespace Kiln.Engine.Audio;

/// <summary>
/// Plays a clip on the world's audio device: one voice at a time, with volume, pitch and loop that apply
/// to the playing voice at once. <see cref="Play"/> restarts from the beginning; <see cref="Pause"/> and
/// <see cref="UnPause"/> hold and continue. The voice stops when the component is disabled or destroyed.
/// Main thread.
/// </summary>
public class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private VoiceHandle _voice;
    private IAudioDevice? _device;
    private bool _paused;

    /// <summary>The clip that <see cref="Play"/> starts. Changing it stops the voice of the old one.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_device is not null) _device.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Playback speed: 1 is normal, 2 twice as fast and an octave up. The device plays it within
    /// <see cref="SilentAudioDevice.MinPitch"/> and <see cref="SilentAudioDevice.MaxPitch"/>; the value read
    /// back is the one written.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_device is not null) _device.SetPitch(_voice, value);
        }
    }

    /// <summary>Whether the clip starts again at its end. Applies from the next <see cref="Play"/>.</summary>
    public bool loop { get; set; }

    /// <summary>True while a voice plays (false when paused, stopped or finished).</summary>
    public bool isPlaying => _device is not null && _device.IsPlaying(_voice);

    /// <summary>Starts the clip from its beginning; without a clip (or one that cannot be played) nothing.</summary>
    public void Play()
    {
        Stop();
        if (_clip is null || _clip.IsDestroyed || !World.HasCurrent) return;
        var device = World.Current.Backend.Audio;
        var sound = _clip.GetSound(device);
        if (sound.Id == 0) return;
        _voice = device.Play(sound, _volume, loop);
        if (_voice.Id == 0) return;
        _device = device;
        if (_pitch != 1f) device.SetPitch(_voice, _pitch);
    }

    /// <summary>Ends the voice; a later <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        if (_device is not null) _device.Stop(_voice);
        _device = null;
        _voice = default;
        _paused = false;
    }

    public void Pause()
    {
        if (_device is null) return;
        _device.Pause(_voice);
        _paused = true;
    }

    /// <summary>Continues a paused voice.</summary>
    public void UnPause()
    {
        if (_device is null || !_paused) return;
        _device.Resume(_voice);
        _paused = false;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component source)
    {
        _device = null;
        _voice = default;
        _paused = false;
    }
}
