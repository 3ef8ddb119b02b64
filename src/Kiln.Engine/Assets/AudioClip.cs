using Kiln.Engine.Backend;

namespace Kiln.Engine.Assets;

/// <summary>
/// A sound as encoded bytes (WAV, OGG or MP3). Nothing is decoded when the clip is loaded: the audio
/// backend decodes it the first time it is played (<see cref="GetSound"/>). The length, channel count
/// and sample rate are read when the clip is made (a WAV header, an OGG stream's last page, the frames
/// of an MP3); they are 0 for bytes that are none of these.
/// </summary>
public sealed class AudioClip : Asset
{
    private IAudioDevice? _device;
    private SoundHandle _sound;

    public AudioClip(byte[] encoded, string name = "")
    {
        EncodedBytes = encoded ?? throw new ArgumentNullException(nameof(encoded));
        Name = name;
        Format = Sniff(encoded);
        var info = AudioDecoder.Probe(encoded);
        Length = info.Length;
        Channels = info.Channels;
        Frequency = info.Frequency;
    }

    /// <summary>The encoded bytes as stored in the bundle.</summary>
    public byte[] EncodedBytes { get; }

    public AudioFormat Format { get; }

    /// <summary>Length in seconds; 0 when the bytes are not a readable sound.</summary>
    public float Length { get; }

    /// <summary>Channels; 0 when the bytes are not a readable sound.</summary>
    public int Channels { get; }

    /// <summary>Sample rate in hertz; 0 when the bytes are not a readable sound.</summary>
    public int Frequency { get; }

    /// <summary>True once a backend has decoded the clip.</summary>
    public bool IsDecoded => _device is not null;

    /// <summary>
    /// The backend's sound for this clip, decoding it on the first call for that device. Main thread.
    /// A clip that the backend cannot decode gives a handle of id 0, which plays nothing.
    /// </summary>
    public SoundHandle GetSound(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (IsDestroyed) return default;
        if (_device == device) return _sound;
        if (_device is not null && _sound.Id != 0) _device.UnloadSound(_sound);
        _device = device;
        _sound = device.LoadSound(EncodedBytes, Name);
        return _sound;
    }

    protected override void OnDestroyAsset()
    {
        if (_device is not null && _sound.Id != 0) _device.UnloadSound(_sound);
        _device = null;
        _sound = default;
    }

    /// <summary>The format of encoded audio bytes, from their signature.</summary>
    public static AudioFormat Sniff(ReadOnlySpan<byte> b) => AudioDecoder.Sniff(b);
}
