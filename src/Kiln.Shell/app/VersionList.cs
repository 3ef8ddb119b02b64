using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kiln.Shell.App;

/// <summary>One line of a version file: the file's name relative to the cache directory, the MD5
/// digest of its bytes (lower-case hexadecimal) and its size, null when the line gives none or one
/// that is not a number.</summary>
public sealed record VersionEntry(string Name, string Digest, ulong? Size);

/// <summary>
/// The version-file format of "version.txt" and "xversion.txt", written by the content builder and
/// read by the client: UTF-8 text, one file per line, lines ending in "\n", fields "name|md5|size".
/// Fields after the third are ignored, lines with fewer than two fields are ignored, and a line with
/// two fields (or a size that does not parse) has no size: such a file is checked by its digest alone.
/// </summary>
public static class VersionList
{
    /// <summary>Reads the lines of a list in their order. A repeated name keeps its first line and is
    /// reported to <paramref name="warn"/> as "Same key name:" and the name.</summary>
    public static List<VersionEntry> Parse(string? text, Action<string>? warn = null)
    {
        var entries = new List<VersionEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var fields = raw.TrimEnd('\r').Split('|');
            if (fields.Length < 2) continue;
            var name = fields[0];
            if (!seen.Add(name))
            {
                warn?.Invoke("Same key name:" + name);
                continue;
            }
            ulong? size = null;
            if (fields.Length > 2)
            {
                if (ulong.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var s)) size = s;
                else warn?.Invoke($"Version line of '{name}' has a size that is not a number: '{fields[2]}'; the file is checked by its digest alone.");
            }
            entries.Add(new VersionEntry(name, fields[1], size));
        }
        return entries;
    }

    /// <summary>Writes a list: names in ordinal order, every line with its size.</summary>
    /// <exception cref="ArgumentException">A name holds "|" or a line break, or two entries share a name.</exception>
    public static string Format(IEnumerable<VersionEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var sb = new StringBuilder();
        string? previous = null;
        foreach (var e in entries.OrderBy(static e => e.Name, StringComparer.Ordinal))
        {
            if (e.Name.Length == 0 || e.Name.Contains('|') || e.Name.Contains('\n') || e.Name.Contains('\r'))
                throw new ArgumentException($"The file name '{e.Name}' cannot stand in a version file.", nameof(entries));
            if (e.Name == previous) throw new ArgumentException($"The file name '{e.Name}' is listed twice.", nameof(entries));
            previous = e.Name;
            sb.Append(e.Name).Append('|').Append(e.Digest);
            if (e.Size is { } size) sb.Append('|').Append(size.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The entry that describes these bytes under this name.</summary>
    public static VersionEntry Describe(string name, ReadOnlySpan<byte> bytes) =>
        new(name, Convert.ToHexStringLower(MD5.HashData(bytes)), (ulong)bytes.Length);

    /// <summary>Name → digest of a list's text.</summary>
    public static Dictionary<string, string> Digests(string? text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in Parse(text)) map[e.Name] = e.Digest;
        return map;
    }
}
