/*
 * Feeds short byte headers to SoundFormat.Sniff and compares the file extension it returns, with
 * null for unrecognised data.
 */
namespace Kiln.Engine.Raylib.Tests;

public sealed class SoundFormatTests
{
    /// <summary>
    /// RIFF alone is not enough: WAVE must follow at offset 8. Both 0xFF rows carry the MPEG sync
    /// bits, but 0xE0 has layer bits 00, which are reserved, while 0xFB has 01, Layer III.
    /// </summary>
    public static TheoryData<string, byte[], string?> Headers => new()
    {
        { "wav", "RIFF\x24\0\0\0WAVEfmt "u8.ToArray(), ".wav" },
        { "riff-not-wave", "RIFF\x24\0\0\0AVI LIST"u8.ToArray(), null },
        { "ogg", "OggS\0\x02"u8.ToArray(), ".ogg" },
        { "mp3-id3", "ID3\x04\0"u8.ToArray(), ".mp3" },
        { "mp3-frame", new byte[] { 0xFF, 0xFB, 0x90, 0x64 }, ".mp3" },
        { "mpeg-reserved-layer", new byte[] { 0xFF, 0xE0, 0x90, 0x64 }, null },
        { "short-riff", "RIFF"u8.ToArray(), null },
        { "empty", Array.Empty<byte>(), null },
        { "png", new byte[] { 0x89, 0x50, 0x4E, 0x47 }, null },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_format_is_recognised_from_the_first_bytes(string name, byte[] data, string? extension)
    {
        Assert.Equal(extension, SoundFormat.Sniff(data));
    }
}
