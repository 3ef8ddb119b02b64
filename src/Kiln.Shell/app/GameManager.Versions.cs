using System.Globalization;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

public partial class GameManager
{
    /// <summary>Reads a version file ("name|md5|size" lines, <see cref="VersionList"/>) into name → digest
    /// and name → size maps. A name whose line gives no usable size has no entry in the size map (it counts
    /// 0 in the total and its download is checked by its digest alone); a repeated name keeps its first
    /// line and is logged.</summary>
    public static void DecodeVersionFile(string text, Dictionary<string, string> digests, Dictionary<string, ulong> sizes)
    {
        foreach (var e in VersionList.Parse(text, Util.LogWarning))
        {
            if (!digests.TryAdd(e.Name, e.Digest))
            {
                Util.LogWarning("Same key name:" + e.Name);
                continue;
            }
            if (e.Size is { } size) sizes[e.Name] = size;
        }
    }

    /// <summary>Collects the resource files to fetch: for each remote entry not filtered out, the file is
    /// fetched when it is missing from the cache, or when neither the local list nor the file's own
    /// digest matches the remote digest.</summary>
    public static void CompareVersionFile(Dictionary<string, string> local, Dictionary<string, string>? packaged, Dictionary<string, string> remote, List<string> result) =>
        CollectFetches(AppConst.CachePath, local, remote, result);

    /// <summary>The same comparison for the data files, with the same filter: a 64-bit process fetches no
    /// "lua32…" data file and a 32-bit one no "lua64…".</summary>
    public static void CompareDataVersionFile(Dictionary<string, string> local, Dictionary<string, string> remote, List<string> result) =>
        CollectFetches(AppConst.CachePath, local, remote, result);

    /// <summary>The comparison of both lists against the cache folder <paramref name="cachePath"/>.</summary>
    internal static void CollectFetches(string cachePath, Dictionary<string, string> local, Dictionary<string, string> remote, List<string> result)
    {
        foreach (var (name, digest) in remote)
        {
            if (FilterAssetBundle(name)) continue;
            if (NeedsFetch(cachePath, name, digest, local)) result.Add(name);
        }
    }

    private static bool NeedsFetch(string cachePath, string name, string digest, Dictionary<string, string> local)
    {
        if (!CachePaths.TryResolve(cachePath, name, out var path))
        {
            Util.LogError($"Remote file name '{name}' is refused: it would leave the cache directory.");
            return false;
        }
        if (!File.Exists(path)) return true;
        if (local.TryGetValue(name, out var localDigest) && localDigest == digest) return false;
        try
        {
            return Util.MD5File(path) != digest;
        }
        catch (IOException ex)
        {
            // Held open or unreadable: fetch it, and let the download's retries deal with a file that stays in the way.
            Util.LogWarning($"Cache file '{name}' cannot be read and is fetched again: {ex.Message}");
            return true;
        }
    }

    /// <summary>True when the file is skipped: a script bundle of the other word size. "luaconfig.ab"
    /// always takes part.</summary>
    public static bool FilterAssetBundle(string name)
    {
        return ScriptNaming.IsSkippedByVersionCheck(name, AppConst.Is32Bit);
    }

    /// <summary>Splits a dotted version ("1.0.4") into its integer parts.</summary>
    public static int[] StringToInt(string text) =>
        (text ?? "").Split('.').Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0).ToArray();
}
