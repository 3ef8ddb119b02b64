/*
 * Pins down the encryption used for resource files: AES-256 in ECB mode with padding, under a key
 * made from a pass phrase. Round trips check that both directions agree, and the fixed vectors
 * check them against an outside implementation. Further tests cover the key rule (cut to 32
 * characters, filled up with X, ASCII only), the inputs that must fail, and the transforms and
 * settings cipher, which have to match the one-shot calls.
 */
using System.Security.Cryptography;
using System.Text;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class AesToolTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(100_000)]
    public void Decrypting_what_was_encrypted_gives_the_input_padded_to_whole_blocks(int length)
    {
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var encrypted = AesTool.Encrypt(data, ResourceFixtures.Key);
        // Padding always adds at least one byte, so a full last block grows by a whole one: 0 and
        // 15 bytes give 16, 16 and 17 give 32, and 100000 gives 100016.
        Assert.Equal((length / 16 + 1) * 16, encrypted.Length);
        Assert.Equal(data, AesTool.Decrypt(encrypted, ResourceFixtures.Key));
    }

    // Vectors made by another implementation (OpenSSL's aes-256-ecb with the key bytes given in hex): a
    // change of mode, padding or key rule that stays self-consistent still fails here.
    [Theory]
    [InlineData(ResourceFixtures.Key, "Kiln resources", "3ec1918a17132653486603893c3a8354")]
    [InlineData(ResourceFixtures.Key, "0123456789abcdef", "3b9a0e19ae729ce53d50d2d2af4cd674142b712828a4023dc2a8e1b258f906cd")]
    [InlineData("abcde", "Kiln resources", "ad36a7f4a448c974a15fd9e79416819e")]
    public void Encryption_matches_known_answers(string passPhrase, string plain, string cipherHex)
    {
        Assert.Equal(cipherHex, Convert.ToHexStringLower(AesTool.Encrypt(Encoding.UTF8.GetBytes(plain), passPhrase)));
        Assert.Equal(plain, Encoding.UTF8.GetString(AesTool.Decrypt(Convert.FromHexString(cipherHex), passPhrase)));
    }

    [Fact]
    public void A_16_byte_plaintext_encrypts_to_32_bytes()
    {
        Assert.Equal(32, AesTool.Encrypt(new byte[16], "k").Length);
    }

    [Fact]
    public void Only_the_first_32_characters_of_a_pass_phrase_count()
    {
        const string key33 = ":Vtr5064#pq93051[#[wemxoturgcwe]]";
        Assert.Equal(33, key33.Length);
        // Dropping the last of the 33 characters must leave the derived key unchanged.
        Assert.Equal(AesTool.DeriveKey(key33), AesTool.DeriveKey(key33[..32]));
        var data = Encoding.UTF8.GetBytes("same key either way");
        Assert.Equal(data, AesTool.Decrypt(AesTool.Encrypt(data, key33), key33[..32]));
    }

    [Fact]
    public void A_short_pass_phrase_is_filled_up_with_X()
    {
        // Five characters and 27 fillers make the 32 bytes of an AES-256 key.
        Assert.Equal(Encoding.ASCII.GetBytes("abcde" + new string('X', 27)), AesTool.DeriveKey("abcde"));
        Assert.Equal(Encoding.ASCII.GetBytes(new string('X', 32)), AesTool.DeriveKey(""));
    }

    [Fact]
    public void The_transforms_use_the_same_key_as_the_one_shot_calls()
    {
        var data = Encoding.UTF8.GetBytes("through a transform");
        using var enc = AesTool.CreateEncryptor("pass");
        // The whole input goes through the final call, which also adds the padding, so the result
        // can equal that of the one-shot Encrypt.
        var encrypted = enc.TransformFinalBlock(data, 0, data.Length);
        Assert.Equal(AesTool.Encrypt(data, "pass"), encrypted);
        using var dec = AesTool.CreateDecryptor("pass");
        Assert.Equal(data, dec.TransformFinalBlock(encrypted, 0, encrypted.Length));
    }

    [Fact]
    public void A_wrong_pass_phrase_fails_on_the_padding()
    {
        var encrypted = AesTool.Encrypt(Encoding.UTF8.GetBytes("asset map text"), ResourceFixtures.Key);
        // ECB uses no random start value, so with these fixed inputs the padding check fails the
        // same way on each run.
        Assert.ThrowsAny<CryptographicException>(() => AesTool.Decrypt(encrypted, "not the pass phrase"));
    }

    /// <summary>
    /// Length 0 is a multiple of 16 but still fails, because even an empty plaintext encrypts to
    /// one block of padding.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(33)]
    public void An_image_that_is_not_whole_blocks_fails(int length)
    {
        Assert.ThrowsAny<CryptographicException>(() => AesTool.Decrypt(new byte[length], "k"));
    }

    [Fact]
    public void A_pass_phrase_that_gives_no_32_byte_key_is_refused()
    {
        // These letters lie outside ASCII, so the phrase cannot give one key byte per character.
        var ex = Assert.Throws<ArgumentException>(() => AesTool.DeriveKey("ключ"));
        Assert.Contains("ASCII", ex.Message);
        // The settings build their cipher before anything reads a pack: the bad key is reported where it is used.
        var cipher = new ProductSettings { KEY = "ключ" }.Cipher;
        Assert.Contains("ASCII", Assert.Throws<ArgumentException>(() => cipher.Decrypt(new byte[16])).Message);
    }

    [Fact]
    public void The_settings_cipher_reads_what_the_pass_phrase_wrote_from_any_thread()
    {
        var cipher = new ProductSettings { KEY = ResourceFixtures.Key }.Cipher;
        var images = Enumerable.Range(1, 64).Select(i => AesTool.Encrypt(new byte[i * 7], ResourceFixtures.Key)).ToArray();
        // One cipher object is shared by the parallel calls. The range starts at 1, so index i
        // holds (i + 1) * 7 bytes, from 7 up to 448.
        Parallel.For(0, images.Length, i => Assert.Equal(new byte[(i + 1) * 7], cipher.Decrypt(images[i])));
    }
}
