using System.Security.Cryptography;
using System.Text;
using Kiln.Shell.Resources;

namespace Kiln.ContentBuilder;

/// <summary>
/// Makes the packaged resources: every file is encrypted as a whole with the resource cipher and the
/// images are laid one after another into pack files ("pack0.bin", "pack1.bin", ...), a new pack being
/// started before one would pass the size limit; the asset map "manifest.ab" lists name, pack, offset
/// and length of each image and is itself one encrypted image. Files are taken in the order given, so
/// the same files in the same order give the same bytes. The layout follows from the files' lengths
/// alone (an image is the file padded to the next whole block), so the packs can be written one at a
/// time, each file streamed through the cipher.
/// </summary>
public static class PackedTree
{
    private const int Block = 16;

    /// <summary>The length of a file's encrypted image: PKCS#7 padding always adds 1 to 16 bytes.</summary>
    public static long ImageLength(long plainLength) => (plainLength / Block + 1) * Block;

    /// <summary>Where each file's image goes, for files given as (name, plain length), and the packs in order.</summary>
    public static (IReadOnlyList<AssetMapEntry> Entries, IReadOnlyList<string> Packs) Layout(IEnumerable<(string Name, long Length)> files, long packSizeLimit = 64L << 20)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentOutOfRangeException.ThrowIfLessThan(packSizeLimit, 16);
        var entries = new List<AssetMapEntry>();
        var packs = new List<string>();
        long current = -1;
        foreach (var (name, length) in files)
        {
            long image = ImageLength(length);
            if (current < 0 || (current > 0 && current + image > packSizeLimit))
            {
                packs.Add($"pack{packs.Count}.bin");
                current = 0;
            }
            entries.Add(new AssetMapEntry(name, packs[^1], current, image));
            current += image;
        }
        return (entries, packs);
    }

    /// <summary>The asset map's bytes (encrypted) for a layout.</summary>
    public static byte[] Manifest(IEnumerable<AssetMapEntry> entries, string passPhrase)
    {
        using var aes = AesTool.CreateAes(passPhrase);
        return aes.EncryptEcb(Encoding.UTF8.GetBytes(AssetMap.Format(entries)), PaddingMode.PKCS7);
    }

    /// <summary>Encrypts <paramref name="length"/> bytes of <paramref name="source"/> as one image onto
    /// <paramref name="output"/>, through a small buffer: the same bytes as encrypting the whole at once.</summary>
    /// <exception cref="InvalidDataException">The source holds more or fewer bytes than <paramref name="length"/>.</exception>
    public static void EncryptImage(Aes aes, Stream source, long length, Stream output, string name)
    {
        ArgumentNullException.ThrowIfNull(aes);
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(output);
        const int chunk = 1 << 16;
        var plain = System.Buffers.ArrayPool<byte>.Shared.Rent(chunk);
        var cipher = System.Buffers.ArrayPool<byte>.Shared.Rent(chunk + Block);
        try
        {
            EncryptImage(aes, source, length, output, name, plain.AsSpan(0, chunk), cipher);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(plain);
            System.Buffers.ArrayPool<byte>.Shared.Return(cipher);
        }
    }

    private static void EncryptImage(Aes aes, Stream source, long length, Stream output, string name, Span<byte> plain, byte[] cipher)
    {
        int chunk = plain.Length;
        long left = length;
        while (true)
        {
            int n = (int)Math.Min(chunk, left);
            if (source.ReadAtLeast(plain[..n], n, throwOnEndOfStream: false) != n)
                throw new InvalidDataException($"'{name}' ended before the {length} bytes it was planned with; it changed while the build read it.");
            left -= n;
            bool last = left == 0;
            int written = aes.EncryptEcb(plain[..n], cipher, last ? PaddingMode.PKCS7 : PaddingMode.None);
            output.Write(cipher, 0, written);
            if (last) break;
        }
        if (source.ReadByte() >= 0) throw new InvalidDataException($"'{name}' holds more than the {length} bytes it was planned with; it changed while the build read it.");
    }

    /// <summary>The asset map's bytes and the packs (name, bytes), for files given as (name, plain bytes), all in memory.</summary>
    public static (byte[] Manifest, IReadOnlyList<(string Name, byte[] Bytes)> Packs) Build(
        IEnumerable<(string Name, byte[] Bytes)> files, string passPhrase, long packSizeLimit = 64L << 20)
    {
        ArgumentNullException.ThrowIfNull(files);
        var list = files.ToList();
        var (entries, packNames) = Layout(list.Select(static f => (f.Name, (long)f.Bytes.Length)), packSizeLimit);
        using var aes = AesTool.CreateAes(passPhrase);
        var packs = new List<(string, byte[])>();
        foreach (var pack in packNames)
        {
            using var stream = new MemoryStream();
            for (int i = 0; i < list.Count; i++)
            {
                if (entries[i].Pack != pack) continue;
                using var source = new MemoryStream(list[i].Bytes, writable: false);
                EncryptImage(aes, source, list[i].Bytes.Length, stream, list[i].Name);
            }
            packs.Add((pack, stream.ToArray()));
        }
        return (Manifest(entries, passPhrase), packs);
    }
}
