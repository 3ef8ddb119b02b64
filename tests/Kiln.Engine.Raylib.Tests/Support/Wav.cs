/*
 * Writes a 44-byte header and then a sine tone, all in memory.
 */
namespace Kiln.Engine.Raylib.Tests.Support;

/// <summary>Makes small 16-bit mono PCM WAV files in memory.</summary>
public static class Wav
{
    public static byte[] Sine(double seconds, int sampleRate = 22050, double frequency = 440)
    {
        // The cast drops a partial sample: 0.5 s at 22050 Hz gives 11025 samples, or 22050 data
        // bytes.
        int samples = (int)(seconds * sampleRate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of header plus the data, so 22086 for that half
        // second.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
            w.Write((short)(Math.Sin(i * 2 * Math.PI * frequency / sampleRate) * 6000));
        w.Flush();
        return stream.ToArray();
    }
}
