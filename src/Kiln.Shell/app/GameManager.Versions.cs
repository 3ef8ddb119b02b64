using System.Globalization;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

public partial class GameManager
{
    /// <summary>Reads a version file ("name|md5|size" lines) into name → digest and name → size maps.
    /// Lines with fewer than two fields are ignored; a missing size counts as 0; a repeated name keeps
    /// its first line and is logged.</summary>
    public static void DecodeVersionFile(string text, Dictionary<string, string> digests, Dictionary<string, ulong> sizes)
    {
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            var fields = line.Split('|');
            if (fields.Length < 2) continue;
            var name = fields[0];
            if (!digests.TryAdd(name, fields[1]))
            {
                Util.LogWarning("Same key name:" + name);
                continue;
            }
            ulong size = 0;
            if (fields.Length > 2 && !ulong.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out size))
            {
                Util.LogWarning($"Version line of '{name}' has a size that is not a number: '{fields[2]}'.");
                size = 0;
            }
            sizes[name] = size;
        }
    }

    /// <summary>Collects the resource files to fetch: for each remote entry not filtered out, the file is
    /// fetched when it is missing from the cache, or when neither the local list nor the file's own
    /// digest matches the remote digest.</summary>
    public static void CompareVersionFile(Dictionary<string, string> local, Dictionary<string, string>? packaged, Dictionary<string, string> remote, List<string> result)
    {
        foreach (var (name, digest) in remote)
        {
            if (FilterAssetBundle(name)) continue;
            if (NeedsFetch(name, digest, local)) result.Add(name);
        }
    }

    /// <summary>The same comparison for the data files (no file is filtered out).</summary>
    public static void CompareDataVersionFile(Dictionary<string, string> local, Dictionary<string, string> remote, List<string> result)
    {
        foreach (var (name, digest) in remote)
            if (NeedsFetch(name, digest, local)) result.Add(name);
    }

    private static bool NeedsFetch(string name, string digest, Dictionary<string, string> local)
    {
        if (!CachePaths.TryResolve(AppConst.CachePath, name, out var path))
        {
            Util.LogError($"Remote file name '{name}' is refused: it would leave the cache directory.");
            return false;
        }
        if (!File.Exists(path)) return true;
        if (local.TryGetValue(name, out var localDigest) && localDigest == digest) return false;
        return Util.MD5File(path) != digest;
    }

    /// <summary>True when the file is skipped: a script bundle of the other word size. "luaconfig.ab"
    /// always takes part.</summary>
    public static bool FilterAssetBundle(string name)
    {
        if (!name.StartsWith("lua", StringComparison.Ordinal) || name == "luaconfig.ab") return false;
        return AppConst.Is32Bit ? !name.StartsWith("lua32", StringComparison.Ordinal) : !name.StartsWith("lua64", StringComparison.Ordinal);
    }

    /// <summary>Splits a dotted version ("1.0.4") into its integer parts.</summary>
    public static int[] StringToInt(string text) =>
        (text ?? "").Split('.').Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0).ToArray();
}
