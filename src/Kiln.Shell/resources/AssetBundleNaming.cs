namespace Kiln.Shell.Resources;

/// <summary>
/// The rule that maps an asset path ("UI/Panels/Login/bg.png") to the name of the bundle that holds it,
/// driven by the asset config (directory key → naming type 1–4). The client's asset manager and the
/// content builder both use this one implementation, so the bundles a build writes are the bundles the
/// client asks for. Pure: no memo, no log.
/// </summary>
public static class AssetBundleNaming
{
    public const string Extension = ".ab";

    /// <summary>
    /// The bundle name for <paramref name="assetPath"/>, or null when the path has no config key (or the
    /// key's type cannot name it; <paramref name="problem"/> then says why).
    /// <list type="number">
    /// <item>With three or more segments and a key "S0/S1" of type t: t 1 or 4 → S0_S1; t 2 → the path before
    /// its first "." with "/" → "_"; t 3 → S0_S1 for three segments, else S0_S1_S2.</item>
    /// <item>Otherwise the key "S0" of type t: t 1 or 4 → S0; t 2 → as above; t 3 → S0_S1 (S1 whole, extension included).</item>
    /// <item>The name is the lower-case result followed by ".ab".</item>
    /// </list>
    /// Config keys are compared with the path's segments in the letter case given.
    /// </summary>
    public static string? GetBundleName(string assetPath, IReadOnlyDictionary<string, int> config, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(config);
        problem = null;
        var s = assetPath.Split('/');
        int n = s.Length;
        string? baseName = null;
        if (n >= 3 && config.TryGetValue(s[0] + "/" + s[1], out var t2))
        {
            baseName = t2 switch
            {
                1 or 4 => s[0] + "_" + s[1],
                2 => BeforeFirstDot(assetPath),
                3 => n == 3 ? s[0] + "_" + s[1] : s[0] + "_" + s[1] + "_" + s[2],
                _ => null,
            };
            if (baseName is null) problem = $"the asset config gives \"{s[0]}/{s[1]}\" the type {t2}, which is not 1 to 4";
        }
        else if (config.TryGetValue(s[0], out var t1))
        {
            baseName = t1 switch
            {
                1 or 4 => s[0],
                2 => BeforeFirstDot(assetPath),
                3 when n >= 2 => s[0] + "_" + s[1],
                _ => null,
            };
            if (baseName is null)
                problem = t1 == 3 ? $"the key \"{s[0]}\" has type 3, which needs a second path segment" : $"the asset config gives \"{s[0]}\" the type {t1}, which is not 1 to 4";
        }
        else
        {
            problem = $"no asset config key \"{s[0]}\"" + (n >= 3 ? $" or \"{s[0]}/{s[1]}\"" : "");
        }
        return baseName is null ? null : baseName.ToLowerInvariant() + Extension;
    }

    /// <summary>The bundle name, or null when the path cannot be named (see the other overload).</summary>
    public static string? GetBundleName(string assetPath, IReadOnlyDictionary<string, int> config) => GetBundleName(assetPath, config, out _);

    private static string BeforeFirstDot(string path)
    {
        int dot = path.IndexOf('.');
        return (dot < 0 ? path : path[..dot]).Replace('/', '_');
    }
}
