using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Lua;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Script;

/// <summary>
/// The script reader of the shell: every script the Lua state asks for ("main.lua", or a module
/// path such as "logic/login") is read from the script bundles that <see cref="InitBundles"/>
/// registered, or, for modules under "database", from a single data file. The bytes go to the state
/// exactly as stored (source or precompiled chunk); nothing is decrypted here.
/// </summary>
/// <remarks>
/// <para>The word-size prefix <see cref="mPrefix"/> ("Lua32" or "Lua64") is fixed when the reader is
/// made: the process's own, or the one the host hands in (its world's <see cref="ScriptOptions.Prefix"/>),
/// so that a 64-bit process can read like a 32-bit one (or the other way round).</para>
/// <para>Main thread only.</para>
/// </remarks>
public class LuaLoader : LuaScriptReader
{
    /// <summary>What the name of every script asset ends with.</summary>
    public const string EXT = ".lua.bytes";

    /// <summary>The bundle that lists the script bundles.</summary>
    public const string LuaConfigBundle = ScriptNaming.LuaConfigBundle;

    /// <summary>The text asset in <see cref="LuaConfigBundle"/> with one script bundle name a line.</summary>
    public const string LuaConfigAsset = "LuaConfig";

    /// <summary>"Lua32" on a 32-bit process, "Lua64" otherwise, unless the maker gave another.</summary>
    public string mPrefix;

    /// <summary>The asset manager, taken from the facade when the reader is made; null when there was none.</summary>
    public AssetManager? mAsset;

    /// <summary>Makes the reader: reads from bundles, picks the prefix of the process's word size, takes the
    /// asset manager from the facade.</summary>
    public LuaLoader()
        : this(null)
    {
    }

    /// <summary>Makes the reader with the word-size prefix <paramref name="prefix"/> ("Lua32" or "Lua64"; null
    /// takes the process's own).</summary>
    public LuaLoader(string? prefix)
    {
        ReadFromBundles = true;
        mPrefix = prefix ?? ScriptNaming.PrefixFor(AppConst.Is32Bit);
        mAsset = AppFacade.Instance.GetManager<AssetManager>();
    }

    /// <summary>
    /// Registers the script bundles of this word size: reads the lines of the text asset
    /// "LuaConfig" in "luaconfig.ab" (the bundle is unloaded again), and for each line that starts
    /// with the lower-cased prefix loads that bundle (counted, with its dependencies) and registers
    /// it as a search bundle under the line. Lines of the other word size are skipped; a bundle that
    /// cannot be loaded is logged by the asset manager and left out. Does nothing unless the reader
    /// reads from bundles.
    /// </summary>
    /// <exception cref="InvalidOperationException">There was no asset manager when the reader was made.</exception>
    public void InitBundles()
    {
        if (!ReadFromBundles) return;
        var asset = mAsset ?? throw new InvalidOperationException(
            "LuaLoader cannot register the script bundles: there was no AssetManager in the facade when the reader was made.");

        var config = asset.LoadAssetBundle(LuaConfigBundle);
        var text = config?.LoadAsset<TextAsset>(LuaConfigAsset)?.Text;
        if (config is not null) asset.UnloadAssetBundle(LuaConfigBundle);
        if (text is null)
        {
            Util.LogError($"The script bundle list '{LuaConfigAsset}' cannot be read from '{LuaConfigBundle}'; no script bundle is registered.");
            return;
        }

        var prefix = mPrefix.ToLowerInvariant();
        foreach (var raw in text.Split('\n'))
        {
            // Only a line ending written on another system is forgiven; the rest must be the bundle name.
            var line = raw.TrimEnd('\r');
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var bundle = asset.LoadAssetBundle(line);
            if (bundle is not null) AddSearchBundle(line, bundle);
        }
    }

    /// <summary>
    /// The bytes of a script, or null when it is not found (the state then reports its usual
    /// "cannot open" or module-not-found error). With <c>full</c> = prefix + "/" + name: a name
    /// starting with "database" is the single file lower(full with "/" → "_") + ".lua.bytes" read
    /// through <see cref="AssetManager.LoadAssetByName"/>; any other name is the text asset
    /// (last path segment without extension) + ".lua.bytes" in the registered bundle that the
    /// asset naming rule gives for <c>full</c>. A reader that does not read from bundles reads
    /// plain files from its search paths.
    /// </summary>
    public override byte[]? ReadFile(string name)
    {
        if (!ReadFromBundles) return base.ReadFile(name);
        if (string.IsNullOrEmpty(name) || mAsset is null) return null;

        var full = mPrefix + "/" + name;
        if (name.StartsWith("database", StringComparison.Ordinal))
            return mAsset.LoadAssetByName((full.Replace('/', '_') + EXT).ToLowerInvariant());

        var bundleName = mAsset.GetAssetBundleName(full);
        if (bundleName is null || GetSearchBundle(bundleName.ToLowerInvariant()) is not AssetBundle bundle) return null;
        var asset = bundle.LoadAsset<TextAsset>(ScriptFileName(name) + EXT);
        if (asset is null) return null;
        var bytes = asset.Bytes;
        EngineObject.Destroy(asset);
        return bytes;
    }

    /// <summary>The last segment of a module path without its extension: "logic/login" → "login", "main.lua" → "main".</summary>
    private static string ScriptFileName(string name)
    {
        var file = name[(name.LastIndexOf('/') + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
