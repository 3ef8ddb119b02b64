using System.Buffers.Binary;

namespace Kiln.Tests.Shared;

/// <summary>Makes mono 16-bit PCM WAV files in memory, for tests and benchmarks that need a sound to play.</summary>
public static class WavFile
{
    /// <summary>A file of <paramref name="samples"/> samples at <paramref name="rate"/> Hz, sample i given by <paramref name="sample"/>.</summary>
    public static byte[] Mono16(int rate, int samples, Func<int, short> sample)
    {
        var b = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples * 2);
        for (int i = 0; i < samples; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), sample(i));
        return b;
    }

    /// <summary>A sine tone of <paramref name="hz"/> at <paramref name="amplitude"/> (of 32767).</summary>
    public static byte[] Sine(double seconds, int rate = 22050, double hz = 440, double amplitude = 6000) =>
        Mono16(rate, (int)(seconds * rate), i => (short)(Math.Sin(2 * Math.PI * hz * i / rate) * amplitude));
}
