using System.Buffers.Binary;
using Kiln.Engine.Backend;

namespace Kiln.Engine.Assets;

/// <summary>
/// A sound as encoded bytes (WAV, OGG or MP3). Nothing is decoded when the clip is loaded: the audio
/// backend decodes it the first time it is played (<see cref="GetSound"/>). For WAV files the length,
/// channel count and sample rate are read from the header; for the other formats they are 0 until a
/// backend reports them.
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
        if (Format == AudioFormat.Wav) ReadWavHeader(encoded);
    }

    /// <summary>The encoded bytes as stored in the bundle.</summary>
    public byte[] EncodedBytes { get; }

    public AudioFormat Format { get; }

    /// <summary>Length in seconds; 0 when it is not known without decoding.</summary>
    public float Length { get; private set; }

    /// <summary>Channels; 0 when not known without decoding.</summary>
    public int Channels { get; private set; }

    /// <summary>Sample rate in hertz; 0 when not known without decoding.</summary>
    public int Frequency { get; private set; }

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
    public static AudioFormat Sniff(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        if (b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        if (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    // Walks the RIFF chunks for "fmt " and "data"; a damaged header leaves the figures at 0.
    private void ReadWavHeader(ReadOnlySpan<byte> b)
    {
        int pos = 12;
        int channels = 0, rate = 0, blockAlign = 0;
        while (pos <= b.Length - 8)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body <= b.Length - 16)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels > 0 && rate > 0 && blockAlign > 0)
                {
                    long available = Math.Min(size, (long)b.Length - body);
                    Channels = channels;
                    Frequency = rate;
                    Length = (float)(available / blockAlign) / rate;
                }
                return;
            }
            long next = (long)body + size + (size & 1);
            if (next > b.Length) return;
            pos = (int)next;
        }
    }
}
