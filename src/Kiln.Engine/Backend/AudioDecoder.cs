using System.Buffers.Binary;
using NLayer;
using NVorbis;

namespace Kiln.Engine.Backend;

/// <summary>What is known of an encoded sound without playing it.</summary>
/// <param name="Length">Seconds; 0 when the bytes could not be read.</param>
public readonly record struct AudioInfo(float Length, int Channels, int Frequency);

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public sealed record PcmAudio(float[] Samples, int Channels, int Frequency)
{
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Channels == 0 ? 0 : Samples.Length / Channels;

    public float Length => Frequency == 0 ? 0 : (float)Frames / Frequency;
}

/// <summary>
/// Reads WAV (PCM 8, 16, 24, 32 bit and float), OGG Vorbis and MP3 bytes: their length before playing
/// (<see cref="Probe"/>) and their samples (<see cref="Decode"/>). Damaged or unknown data gives an empty
/// result, never an exception. Any thread.
/// </summary>
public static class AudioDecoder
{
    /// <summary>The format of encoded audio bytes, from their signature.</summary>
    public static AudioFormat Sniff(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        if (b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        if (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>
    /// Checks the page structure of OGG bytes: every page starts with its capture pattern, lies whole inside the
    /// bytes and matches its own check value, and the pages fill the bytes to the end. Null when it holds, else
    /// what is wrong. Native decoders trust these bytes and can crash the process on a damaged page, so they are
    /// handed only bytes that pass. Any thread.
    /// </summary>
    public static string? OggProblem(ReadOnlySpan<byte> b)
    {
        int pos = 0, page = 0;
        while (pos < b.Length)
        {
            if (b.Length - pos < 27 || !b.Slice(pos, 4).SequenceEqual("OggS"u8) || b[pos + 4] != 0)
                return $"no page header at byte {pos} (page {page})";
            int segments = b[pos + 26];
            if (b.Length - pos < 27 + segments) return $"page {page} is cut short";
            int size = 27 + segments;
            foreach (var lacing in b.Slice(pos + 27, segments)) size += lacing;
            if (b.Length - pos < size) return $"page {page} is cut short";
            uint stored = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 22, 4));
            if (OggCrc(b.Slice(pos, size), 22) != stored) return $"page {page} fails its check value";
            pos += size;
            page++;
        }
        return page == 0 ? "there is no page" : null;
    }

    private static readonly uint[] OggCrcTable = BuildOggCrcTable();

    private static uint[] BuildOggCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    // The page's CRC-32 (polynomial 0x04C11DB7, not reflected, starting at 0), its own four bytes taken as zero.
    private static uint OggCrc(ReadOnlySpan<byte> page, int crcAt)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte v = i >= crcAt && i < crcAt + 4 ? (byte)0 : page[i];
            crc = (crc << 8) ^ OggCrcTable[(crc >> 24) ^ v];
        }
        return crc;
    }

    /// <summary>Length, channels and rate. WAV reads its header; OGG its last page; MP3 walks its frames.</summary>
    public static AudioInfo Probe(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            switch (Sniff(bytes))
            {
                case AudioFormat.Wav:
                    return ReadWav(bytes, out _, out _, out _);
                case AudioFormat.Ogg:
                    {
                        using var r = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
                        return new AudioInfo((float)r.TotalTime.TotalSeconds, r.Channels, r.SampleRate);
                    }
                case AudioFormat.Mp3:
                    {
                        using var f = new MpegFile(new MemoryStream(bytes, writable: false));
                        return new AudioInfo((float)f.Duration.TotalSeconds, f.Channels, f.SampleRate);
                    }
                default:
                    return default;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            return default;
        }
    }

    /// <summary>All samples, or null when the bytes are not a sound this decoder reads. Sounds longer than
    /// <paramref name="maxSeconds"/> give null too (the caller only times them).</summary>
    public static PcmAudio? Decode(byte[] bytes, float maxSeconds = float.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            switch (Sniff(bytes))
            {
                case AudioFormat.Wav:
                    {
                        var info = ReadWav(bytes, out int dataStart, out int dataLength, out var format);
                        if (info.Frequency == 0 || info.Length > maxSeconds) return null;
                        return new PcmAudio(ConvertWav(bytes.AsSpan(dataStart, dataLength), format), info.Channels, info.Frequency);
                    }
                case AudioFormat.Ogg:
                    {
                        using var r = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
                        if (r.TotalTime.TotalSeconds > maxSeconds || r.Channels <= 0) return null;
                        return new PcmAudio(ReadAll((b, o, c) => r.ReadSamples(b, o, c), r.Channels), r.Channels, r.SampleRate);
                    }
                case AudioFormat.Mp3:
                    {
                        using var f = new MpegFile(new MemoryStream(bytes, writable: false));
                        if (f.Duration.TotalSeconds > maxSeconds || f.Channels <= 0) return null;
                        return new PcmAudio(ReadAll((b, o, c) => f.ReadSamples(b, o, c), f.Channels), f.Channels, f.SampleRate);
                    }
                default:
                    return null;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            return null;
        }
    }

    private static float[] ReadAll(Func<float[], int, int, int> read, int channels)
    {
        var chunk = new float[4096 * channels];
        var all = new List<float>();
        int n;
        while ((n = read(chunk, 0, chunk.Length)) > 0) all.AddRange(chunk.AsSpan(0, n));
        int whole = all.Count - all.Count % channels;
        return all.GetRange(0, whole).ToArray();
    }

    private readonly record struct WavFormat(int Tag, int Bits, int BlockAlign, int Channels);

    // Walks the RIFF chunks for "fmt " and "data"; a damaged header gives zeros.
    private static AudioInfo ReadWav(ReadOnlySpan<byte> b, out int dataStart, out int dataLength, out WavFormat format)
    {
        dataStart = dataLength = 0;
        format = default;
        int pos = 12;
        int channels = 0, rate = 0, blockAlign = 0, bits = 0, tag = 0;
        while (pos <= b.Length - 8)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body <= b.Length - 16)
            {
                tag = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                if (tag == 0xFFFE && size >= 40 && body <= b.Length - 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) return default;
                long available = Math.Min(size, (long)b.Length - body);
                long frames = available / blockAlign;
                dataStart = body;
                dataLength = (int)(frames * blockAlign);
                format = new WavFormat(tag, bits, blockAlign, channels);
                return new AudioInfo((float)frames / rate, channels, rate);
            }
            long next = (long)body + size + (size & 1);
            if (next > b.Length) return default;
            pos = (int)next;
        }
        return default;
    }

    private static float[] ConvertWav(ReadOnlySpan<byte> data, WavFormat f)
    {
        int bytesPer = f.BlockAlign / f.Channels;
        int frames = data.Length / f.BlockAlign;
        var samples = new float[frames * f.Channels];
        if (bytesPer == 0) return [];
        bool isFloat = f.Tag == 3;
        if ((isFloat && bytesPer != 4) || (!isFloat && f.Tag != 1) || bytesPer > 4) return [];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            samples[i] = isFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bytesPer switch
                {
                    1 => (s[0] - 128) / 128f,
                    2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    3 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return samples;
    }
}
