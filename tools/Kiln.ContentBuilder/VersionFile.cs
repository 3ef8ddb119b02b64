using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kiln.ContentBuilder;

/// <summary>Writes the version files "version.txt" and "xversion.txt": one "name|md5|size" line per file,
/// ending in "\n", names in ordinal order, the digest in lower-case hexadecimal of the file's bytes.</summary>
public static class VersionFile
{
    public static string Format(IEnumerable<(string Name, byte[] Bytes)> files)
    {
        var sb = new StringBuilder();
        foreach (var (name, bytes) in files.OrderBy(static f => f.Name, StringComparer.Ordinal))
        {
            if (name.Contains('|') || name.Contains('\n') || name.Contains('\r'))
                throw new ArgumentException($"The file name '{name}' cannot stand in a version file.", nameof(files));
            sb.Append(name).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('|')
              .Append(bytes.LongLength.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }
}
