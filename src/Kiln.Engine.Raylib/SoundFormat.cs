namespace Kiln.Engine.Raylib;

/// <summary>Recognises the encoded sound formats the native decoder handles, from their first bytes.</summary>
internal static class SoundFormat
{
    /// <summary>The file extension the native decoder expects (".wav", ".ogg", ".mp3"), or null
    /// when the bytes are none of these.</summary>
    public static string? Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return ".wav";
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return ".ogg";
        if (data.Length >= 3 && data[..3].SequenceEqual("ID3"u8)) return ".mp3";
        // A bare MPEG audio stream starts with a frame header: eleven set sync bits, then a layer
        // field that is not the reserved zero.
        if (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0 && (data[1] & 0x06) != 0) return ".mp3";
        return null;
    }
}
