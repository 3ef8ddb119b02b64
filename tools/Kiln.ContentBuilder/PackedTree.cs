using System.Text;
using Kiln.Shell.Resources;

namespace Kiln.ContentBuilder;

/// <summary>
/// Makes the packaged resources: every file is encrypted as a whole with the resource cipher and the
/// images are laid one after another into pack files ("pack0.bin", "pack1.bin", ...), a new pack being
/// started before one would pass the size limit; the asset map "manifest.ab" lists name, pack, offset
/// and length of each image and is itself one encrypted image. Files are taken in the order given, so
/// the same files in the same order give the same bytes.
/// </summary>
public static class PackedTree
{
    /// <summary>The asset map's bytes and the packs (name, bytes), for files given as (name, plain bytes).</summary>
    public static (byte[] Manifest, IReadOnlyList<(string Name, byte[] Bytes)> Packs) Build(
        IEnumerable<(string Name, byte[] Bytes)> files, string passPhrase, long packSizeLimit = 64L << 20)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentOutOfRangeException.ThrowIfLessThan(packSizeLimit, 16);
        var packs = new List<(string, byte[])>();
        var entries = new List<AssetMapEntry>();
        using var aes = AesTool.CreateAes(passPhrase);
        MemoryStream? current = null;
        string currentName = "";
        foreach (var (name, bytes) in files)
        {
            var image = aes.EncryptEcb(bytes, System.Security.Cryptography.PaddingMode.PKCS7);
            if (current is null || (current.Length > 0 && current.Length + image.Length > packSizeLimit))
            {
                if (current is not null) packs.Add((currentName, current.ToArray()));
                currentName = $"pack{packs.Count}.bin";
                current = new MemoryStream();
            }
            entries.Add(new AssetMapEntry(name, currentName, current.Length, image.Length));
            current.Write(image);
        }
        if (current is not null) packs.Add((currentName, current.ToArray()));
        var manifest = aes.EncryptEcb(Encoding.UTF8.GetBytes(AssetMap.Format(entries)), System.Security.Cryptography.PaddingMode.PKCS7);
        return (manifest, packs);
    }
}
