using System.Security.Cryptography;
using System.Text;

namespace Kiln.Shell.Resources;

/// <summary>
/// The resource cipher: AES with a 256-bit key in ECB mode with PKCS#7 padding and no
/// initialisation vector. The key comes from a pass phrase (normally <c>AppConst.KEY</c>): shorter
/// than 32 characters it is filled up with "X", longer it is cut to its first 32 characters, and the
/// key is the UTF-8 encoding of those 32 characters. Safe from any thread. These helpers derive the key
/// at each call; the client's readers share one <see cref="ResourceCipher"/> instead.
/// </summary>
public static class AesTool
{
    public const int KeyCharacters = 32;

    /// <summary>The 32 key bytes for <paramref name="passPhrase"/>.</summary>
    /// <exception cref="ArgumentException">The first 32 characters do not encode to 32 bytes (they are not
    /// all ASCII), which gives no AES-256 key.</exception>
    public static byte[] DeriveKey(string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(passPhrase);
        var chars = passPhrase.Length >= KeyCharacters ? passPhrase[..KeyCharacters] : passPhrase.PadRight(KeyCharacters, 'X');
        var key = Encoding.UTF8.GetBytes(chars);
        if (key.Length != KeyCharacters)
            throw new ArgumentException($"The resource pass phrase gives a key of {key.Length} bytes; its first {KeyCharacters} characters must be ASCII so that they make a 32-byte AES key.", nameof(passPhrase));
        return key;
    }

    /// <summary>An AES object with the key of <paramref name="passPhrase"/>, set for ECB and PKCS#7, for the
    /// span-based one-shot operations. The caller disposes it.</summary>
    public static Aes CreateAes(string passPhrase) => new ResourceCipher(passPhrase).CreateAes();

    /// <summary>An encrypting transform for the key of <paramref name="passPhrase"/>.</summary>
    public static ICryptoTransform CreateEncryptor(string passPhrase)
    {
        using var aes = CreateAes(passPhrase);
        return aes.CreateEncryptor();
    }

    /// <summary>A decrypting transform for the key of <paramref name="passPhrase"/>.</summary>
    public static ICryptoTransform CreateDecryptor(string passPhrase)
    {
        using var aes = CreateAes(passPhrase);
        return aes.CreateDecryptor();
    }

    /// <summary>Encrypts the whole buffer, adding the padding (a 16-byte input gives 32 bytes).</summary>
    public static byte[] Encrypt(byte[] data, string passPhrase) => new ResourceCipher(passPhrase).Encrypt(data);

    /// <summary>Decrypts one whole encrypted image and removes its padding.</summary>
    /// <exception cref="CryptographicException">The padding is wrong: a wrong pass phrase, a damaged image,
    /// or a length that is not a positive multiple of 16.</exception>
    public static byte[] Decrypt(byte[] data, string passPhrase) => new ResourceCipher(passPhrase).Decrypt(data);
}
