/*
 * Checks the Tea cipher purely from outside: key length, padded size, one known block, round trips
 * and the exact error texts. WithKey supplies a keyed cipher to the tests. Block cuts Encode's
 * output down to one enciphered block, so that the misuse cases can hand Decode a block whose
 * padding is wrong.
 */
using System.Security.Cryptography;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class TeaTests
{
    private static Tea WithKey(byte[]? key = null) => new() { Key = key ?? Enumerable.Range(1, 16).Select(i => (byte)i).ToArray() };

    [Fact]
    public void Eight_bytes_encode_to_sixteen()
    {
        // Input that already fills a block still gains a whole block of padding, so 8 bytes become
        // 16.
        Assert.Equal(16, WithKey().Encode(new byte[8]).Length);
    }

    [Fact]
    public void The_published_test_vector_holds()
    {
        // TEA of the zero block under the zero key is 41EA3A0A 94BAA940 (words, here little-endian).
        var encoded = WithKey(new byte[16]).Encode(new byte[8]);
        // Only the first block is compared, as the second holds enciphered padding. The word
        // 41EA3A0A is stored low byte first, as 0A 3A EA 41.
        Assert.Equal(Convert.FromHexString("0A3AEA4140A9BA94"), encoded[..8]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(1000)]
    public void Decoding_what_was_encoded_gives_the_input(int length)
    {
        var tea = WithKey();
        var data = Enumerable.Range(0, length).Select(i => (byte)(255 - i)).ToArray();
        var encoded = tea.Encode(data);
        // Padding adds 1 to 8 bytes, never 0: length 7 gives 8, 8 gives 16, 9 gives 16 and 1000
        // gives 1008.
        Assert.Equal(length + 8 - length % 8, encoded.Length);
        Assert.Equal(data, tea.Decode(encoded));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void A_key_of_the_wrong_length_is_refused_with_its_length(int length)
    {
        var ex = Assert.Throws<ArgumentException>(() => new Tea { Key = new byte[length] });
        // The length follows the full stop with no space, so 15 bytes read "TEA key must be 16
        // bytes.15".
        Assert.Equal("TEA key must be 16 bytes." + length, ex.Message);
    }

    public static TheoryData<string, string> Misuse => new()
    {
        { "encode without key", "TEA key is null. Set 16 bytes key before encode." },
        { "decode without key", "TEA key is null. Set 16 bytes key before decode." },
        { "encode empty", "TEA can't encode an empty buffer." },
        { "decode empty", "TEA can't decode an empty buffer." },
        { "padding byte 0", "TEA PKCS7 padding error." },
        { "padding byte 9", "TEA PKCS7 padding error." },
        { "padding bytes differ", "TEA PKCS7 padding error." },
        { "not whole blocks", "TEA PKCS7 padding error." },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_raises_the_documented_texts(string misuse, string text)
    {
        var keyed = WithKey();
        // Each name must match a row of Misuse; any other falls to the last arm, which decodes 12
        // bytes, one and a half blocks. A final byte of 0 or 9 lies outside the range 1 to 8, and
        // a final 3 would need three trailing 3s where the block ends in 6, 7, 3.
        Action act = misuse switch
        {
            "encode without key" => () => new Tea().Encode([1]),
            "decode without key" => () => new Tea().Decode(new byte[8]),
            "encode empty" => () => keyed.Encode([]),
            "decode empty" => () => keyed.Decode([]),
            "padding byte 0" => () => keyed.Decode(Block(keyed, [1, 2, 3, 4, 5, 6, 7, 0])),
            "padding byte 9" => () => keyed.Decode(Block(keyed, [9, 9, 9, 9, 9, 9, 9, 9])),
            "padding bytes differ" => () => keyed.Decode(Block(keyed, [1, 2, 3, 4, 5, 6, 7, 3])),
            _ => () => keyed.Decode(new byte[12]),
        };
        var ex = Record.Exception(act);
        Assert.NotNull(ex);
        Assert.Equal(text, ex.Message);
        Assert.True(ex is ArgumentException or InvalidOperationException or CryptographicException, ex.GetType().Name);
    }

    /// <summary>The encipherment of exactly one block of plaintext (no padding): the first block of Encode's output.</summary>
    private static byte[] Block(Tea tea, byte[] plain8) => tea.Encode(plain8)[..8];
}
