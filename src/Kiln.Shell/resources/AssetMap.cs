using System.Globalization;
using System.Text;

namespace Kiln.Shell.Resources;

/// <summary>
/// The packaged asset map "manifest.ab": one encrypted image of UTF-8 text, lines separated by "\n",
/// each line "name|pack|offset|length" (offset and length decimal). Reading is strict: every non-empty
/// line must have the four fields with numbers where numbers belong, and a name may appear once; an
/// error names the file and the line. Names are not checked against a directory here; whoever writes
/// files from them does that.
/// </summary>
public static class AssetMap
{
    public const string FileName = "manifest.ab";

    /// <summary>Parses the decrypted text of an asset map.</summary>
    /// <exception cref="InvalidDataException">A malformed or repeated line.</exception>
    public static List<AssetMapEntry> Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = new List<AssetMapEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var f = line.Split('|');
            string where = $"Asset map '{sourceName}', line {i + 1}";
            if (f.Length < 4) throw new InvalidDataException($"{where}: expected name|pack|offset|length, found \"{line}\".");
            if (f[0].Length == 0 || f[1].Length == 0) throw new InvalidDataException($"{where}: the entry name and the pack name cannot be empty.");
            if (!long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var offset))
                throw new InvalidDataException($"{where}: the offset \"{f[2]}\" of '{f[0]}' is not a decimal number.");
            if (!long.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out var length))
                throw new InvalidDataException($"{where}: the length \"{f[3]}\" of '{f[0]}' is not a decimal number.");
            if (!names.Add(f[0])) throw new InvalidDataException($"{where}: '{f[0]}' is listed a second time.");
            list.Add(new AssetMapEntry(f[0], f[1], offset, length));
        }
        return list;
    }

    /// <summary>The text of an asset map, one line per entry in the order given, no line break at the end.</summary>
    public static string Format(IEnumerable<AssetMapEntry> entries) =>
        string.Join('\n', entries.Select(static e => string.Join('|', e.ToFields())));

    /// <summary>Reads, decrypts and parses the asset map in the packaged "assets/" folder.</summary>
    /// <exception cref="FileNotFoundException">There is no asset map.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">Wrong pass phrase or damaged file.</exception>
    /// <exception cref="InvalidDataException">Malformed text.</exception>
    public static List<AssetMapEntry> Load(string assetsDirectory, ResourceCipher cipher)
    {
        var path = Path.Combine(assetsDirectory, FileName);
        return Decode(File.ReadAllBytes(path), cipher, path);
    }

    /// <summary>Decrypts and parses the bytes of an asset map.</summary>
    public static List<AssetMapEntry> Decode(byte[] encrypted, ResourceCipher cipher, string sourceName)
    {
        byte[] plain;
        try
        {
            ArgumentNullException.ThrowIfNull(cipher);
            plain = cipher.Decrypt(encrypted);
        }
        catch (System.Security.Cryptography.CryptographicException ex)
        {
            throw new System.Security.Cryptography.CryptographicException($"Asset map '{sourceName}' cannot be decrypted (wrong pass phrase or damaged file): {ex.Message}", ex);
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"Asset map '{sourceName}' is not UTF-8 text once decrypted.");
        }
        return Parse(text, sourceName);
    }
}
