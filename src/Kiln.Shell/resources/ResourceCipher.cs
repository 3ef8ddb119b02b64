using System.Security.Cryptography;

namespace Kiln.Shell.Resources;

/// <summary>
/// The resource cipher for one pass phrase, with its key derived once: built by the product settings
/// (<see cref="Kiln.Shell.App.ProductSettings.Cipher"/>) and handed to everything that decrypts packaged
/// resources (the worker thread's unpacking, the zip reader, the asset manager). It holds only the key, so
/// it is safe from any thread; each user makes its own AES object with <see cref="CreateAes"/> (one per
/// thread) or uses the one-shot <see cref="Encrypt"/> and <see cref="Decrypt"/>.
/// <para>A pass phrase that gives no AES-256 key (not ASCII) is reported where the cipher is used, with the
/// message of <see cref="AesTool.DeriveKey"/>, as it would be if each use derived the key itself.</para>
/// </summary>
public sealed class ResourceCipher
{
    private readonly byte[]? _key;
    private readonly string _passPhrase;

    public ResourceCipher(string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(passPhrase);
        _passPhrase = passPhrase;
        try
        {
            _key = AesTool.DeriveKey(passPhrase);
        }
        catch (ArgumentException)
        {
            // Raised again at each use, where callers expect it.
        }
    }

    /// <summary>An AES object with this key, set for ECB and PKCS#7, for the span-based one-shot operations.
    /// The caller owns and disposes it; one per thread.</summary>
    /// <exception cref="ArgumentException">The pass phrase gives no 32-byte key.</exception>
    public Aes CreateAes()
    {
        var key = _key ?? AesTool.DeriveKey(_passPhrase);
        var aes = Aes.Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        return aes;
    }

    /// <summary>Encrypts the whole buffer, adding the padding (a 16-byte input gives 32 bytes).</summary>
    public byte[] Encrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = CreateAes();
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts one whole encrypted image and removes its padding.</summary>
    /// <exception cref="CryptographicException">The padding is wrong: a wrong pass phrase, a damaged image,
    /// or a length that is not a positive multiple of 16.</exception>
    public byte[] Decrypt(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = CreateAes();
        if (data.Length == 0 || data.Length % 16 != 0)
            throw new CryptographicException($"An encrypted image must be a positive multiple of 16 bytes long; this one has {data.Length}.");
        return aes.DecryptEcb(data, PaddingMode.PKCS7);
    }
}
