using System.Security.Cryptography;

namespace Kiln.Shell.Resources;

/// <summary>
/// Decrypts encrypted images of known length from a stream into another, in chunks, with one AES
/// object: ECB blocks are independent, so every chunk but the last is decrypted without padding and
/// the last one removes the PKCS#7 padding. One instance per thread; it owns its buffers.
/// </summary>
public sealed class ImageDecryptor : IDisposable
{
    private readonly Aes _aes;
    private readonly byte[] _in;
    private readonly byte[] _out;

    /// <param name="cipher">The resource cipher.</param>
    /// <param name="bufferSize">Chunk size in bytes, rounded down to whole 16-byte blocks (at least one block).</param>
    public ImageDecryptor(ResourceCipher cipher, int bufferSize = 1 << 20)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        _aes = cipher.CreateAes();
        int size = Math.Max(16, bufferSize / 16 * 16);
        _in = new byte[size];
        _out = new byte[size];
    }

    /// <summary>
    /// Reads exactly <paramref name="length"/> encrypted bytes from <paramref name="source"/> and writes
    /// their plaintext to <paramref name="destination"/>; returns the plaintext length.
    /// </summary>
    /// <exception cref="CryptographicException">The length is not a positive multiple of 16, or the padding
    /// is wrong (wrong pass phrase or damaged image).</exception>
    /// <exception cref="EndOfStreamException">The source ends before <paramref name="length"/> bytes.</exception>
    public long Decrypt(Stream source, long length, Stream destination)
    {
        if (length <= 0 || length % 16 != 0)
            throw new CryptographicException($"An encrypted image must be a positive multiple of 16 bytes long; this one has {length}.");
        long remaining = length, written = 0;
        while (remaining > 0)
        {
            int n = (int)Math.Min(_in.Length, remaining);
            source.ReadExactly(_in, 0, n);
            remaining -= n;
            int w = _aes.DecryptEcb(_in.AsSpan(0, n), _out, remaining == 0 ? PaddingMode.PKCS7 : PaddingMode.None);
            destination.Write(_out, 0, w);
            written += w;
        }
        return written;
    }

    public void Dispose() => _aes.Dispose();
}
