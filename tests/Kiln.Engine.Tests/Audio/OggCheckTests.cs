/*
 * Feeds whole and deliberately damaged copies of one OGG file to AudioDecoder.OggProblem, which
 * returns null for sound data or a text naming the fault. Each damage is a name in a table, turned
 * into bytes by the switch in the test.
 */
using Kiln.Engine.Backend;

namespace Kiln.Engine.Tests.Audio;

/// <summary>The page check that stands between OGG bytes and the native decoder, which crashes on damaged pages.</summary>
public class OggCheckTests
{
    private static byte[] Tone() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));

    [Fact]
    public void Whole_ogg_files_pass()
    {
        Assert.Null(AudioDecoder.OggProblem(Tone()));
    }

    /// <summary>
    /// A new row needs its own arm in the switch below, because the last arm takes any name it does
    /// not know.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "there is no page" },
        { "cut inside the last page", "is cut short" },
        { "cut inside the first page's header", "page 0 is cut short" },
        { "a byte changed in the first page", "page 0 fails its check value" },
        { "a byte changed in the last page", "fails its check value" },
        { "a byte after the last page", "no page header at byte" },
        { "not ogg at all", "no page header at byte 0" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_ogg_bytes_say_what_is_wrong(string damage, string words)
    {
        var b = Tone();
        b = damage switch
        {
            "empty" => [],
            "cut inside the last page" => b[..^5],
            "cut inside the first page's header" => b[..30],
            "a byte changed in the first page" => Changed(b, 40),
            "a byte changed in the last page" => Changed(b, b.Length - 3),
            "a byte after the last page" => [.. b, 0],
            _ => "RIFF....WAVE"u8.ToArray(),
        };
        // The words are matched as a part of the message, so rows for the last page need not know
        // its number.
        var problem = AudioDecoder.OggProblem(b);
        Assert.NotNull(problem);
        Assert.Contains(words, problem, StringComparison.Ordinal);
    }

    private static byte[] Changed(byte[] b, int at)
    {
        // XOR with 0x20 flips one bit, so the byte is sure to change whatever it held. The array
        // is edited in place, which is fine because Tone reads the file anew for each call.
        b[at] ^= 0x20;
        return b;
    }
}
