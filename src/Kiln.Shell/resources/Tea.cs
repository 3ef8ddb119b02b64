using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Kiln.Shell.Resources;

/// <summary>
/// The TEA block cipher (32 rounds, delta 0x9E3779B9) on 64-bit blocks of two little-endian 32-bit
/// words, with a 128-bit key of four little-endian words. <see cref="Encode"/> pads with n bytes of
/// value n (1 to 8) before enciphering; <see cref="Decode"/> deciphers and removes that padding.
/// An instance is not safe for concurrent use while its key changes.
/// </summary>
public class Tea
{
    private const uint Delta = 0x9E3779B9;
    private const int Rounds = 32;

    private uint[]? _key;

    /// <summary>The key: exactly 16 bytes. Setting it keeps a copy.</summary>
    /// <exception cref="ArgumentException">"TEA key must be 16 bytes." followed by the given length.</exception>
    public byte[]? Key
    {
        get
        {
            if (_key is null) return null;
            var b = new byte[16];
            for (int i = 0; i < 4; i++) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(i * 4), _key[i]);
            return b;
        }
        set
        {
            int length = value?.Length ?? 0;
            if (value is null || length != 16) throw new ArgumentException("TEA key must be 16 bytes." + length);
            var k = new uint[4];
            for (int i = 0; i < 4; i++) k[i] = BinaryPrimitives.ReadUInt32LittleEndian(value.AsSpan(i * 4));
            _key = k;
        }
    }

    /// <summary>Pads and enciphers; the result is 1 to 8 bytes longer than the input, a multiple of 8.</summary>
    public byte[] Encode(byte[] data)
    {
        var k = _key ?? throw new InvalidOperationException("TEA key is null. Set 16 bytes key before encode.");
        if (data is null || data.Length == 0) throw new ArgumentException("TEA can't encode an empty buffer.");
        int pad = 8 - data.Length % 8;
        var output = new byte[data.Length + pad];
        data.CopyTo(output, 0);
        output.AsSpan(data.Length).Fill((byte)pad);
        for (int i = 0; i < output.Length; i += 8) Encipher(output.AsSpan(i, 8), k);
        return output;
    }

    /// <summary>Deciphers and removes the padding.</summary>
    /// <exception cref="CryptographicException">"TEA PKCS7 padding error." when the padding is not 1 to 8
    /// bytes of its own value, or the input is not whole blocks.</exception>
    public byte[] Decode(byte[] data)
    {
        var k = _key ?? throw new InvalidOperationException("TEA key is null. Set 16 bytes key before decode.");
        if (data is null || data.Length == 0) throw new ArgumentException("TEA can't decode an empty buffer.");
        if (data.Length % 8 != 0) throw new CryptographicException("TEA PKCS7 padding error.");
        var plain = (byte[])data.Clone();
        for (int i = 0; i < plain.Length; i += 8) Decipher(plain.AsSpan(i, 8), k);
        int pad = plain[^1];
        if (pad < 1 || pad > 8) throw new CryptographicException("TEA PKCS7 padding error.");
        for (int i = plain.Length - pad; i < plain.Length; i++)
            if (plain[i] != pad) throw new CryptographicException("TEA PKCS7 padding error.");
        return plain[..^pad];
    }

    private static void Encipher(Span<byte> block, uint[] k)
    {
        uint v0 = BinaryPrimitives.ReadUInt32LittleEndian(block), v1 = BinaryPrimitives.ReadUInt32LittleEndian(block[4..]);
        uint sum = 0;
        for (int r = 0; r < Rounds; r++)
        {
            sum += Delta;
            v0 += ((v1 << 4) + k[0]) ^ (v1 + sum) ^ ((v1 >> 5) + k[1]);
            v1 += ((v0 << 4) + k[2]) ^ (v0 + sum) ^ ((v0 >> 5) + k[3]);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(block, v0);
        BinaryPrimitives.WriteUInt32LittleEndian(block[4..], v1);
    }

    private static void Decipher(Span<byte> block, uint[] k)
    {
        uint v0 = BinaryPrimitives.ReadUInt32LittleEndian(block), v1 = BinaryPrimitives.ReadUInt32LittleEndian(block[4..]);
        uint sum = unchecked(Delta * Rounds);
        for (int r = 0; r < Rounds; r++)
        {
            v1 -= ((v0 << 4) + k[2]) ^ (v0 + sum) ^ ((v0 >> 5) + k[3]);
            v0 -= ((v1 << 4) + k[0]) ^ (v1 + sum) ^ ((v1 >> 5) + k[1]);
            sum -= Delta;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(block, v0);
        BinaryPrimitives.WriteUInt32LittleEndian(block[4..], v1);
    }
}
