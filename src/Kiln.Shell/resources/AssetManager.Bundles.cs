using Kiln.Engine.Assets;

namespace Kiln.Shell.Resources;

public partial class AssetManager
{
    /// <summary>
    /// Counted load: a cached bundle gets one more user. Otherwise every bundle it depends on (all of
    /// them, in the manifest's order) gets one more user or is loaded, and then the bundle itself.
    /// Each load logs "Load AssetBundle: " + name, each failure "Load AssetBundle failed: " + name.
    /// When the bundle itself cannot be loaded, the users taken on its dependencies are given back, so
    /// that a failed load leaves no count behind. Null on failure.
    /// </summary>
    public AssetBundle? LoadAssetBundle(string name)
    {
        if (name is null) return null;
        if (mAssetCache.TryGetValue(name, out var cached))
        {
            cached.reference++;
            return cached.assetbundle;
        }
        var taken = new List<string>();
        foreach (var dep in Dependencies(name))
        {
            if (mAssetCache.TryGetValue(dep, out var d))
            {
                d.reference++;
                taken.Add(dep);
            }
            else if (RawLoad(dep) is not null)
            {
                taken.Add(dep);
            }
        }
        var bundle = RawLoad(name);
        if (bundle is null)
        {
            foreach (var dep in taken) Release(dep);
            return null;
        }
        return bundle.assetbundle;
    }

    /// <summary>
    /// Counted release: one user fewer; when the last user goes, every dependency gets one user fewer
    /// (and is unloaded when that was its last), then the bundle is unloaded, keeping the objects already
    /// loaded from it. A name that is not cached is ignored.
    /// </summary>
    public void UnloadAssetBundle(string name)
    {
        if (name is null || !mAssetCache.TryGetValue(name, out var d)) return;
        if (--d.reference > 0) return;
        foreach (var dep in Dependencies(name)) Release(dep);
        RawUnload(name);
    }

    /// <summary>The cached bundle (its count unchanged), or a counted load of it.</summary>
    public AssetBundle? GetAssetBundle(string name)
    {
        if (name is not null && mAssetCache.TryGetValue(name, out var d)) return d.assetbundle;
        return LoadAssetBundle(name!);
    }

    /// <summary>Unloads every cached bundle, passing <paramref name="unloadAllObjects"/> to the engine, and empties
    /// the cache; the name memo, the config and the manifest stay. Nothing happens when the cache is empty.</summary>
    public void UnloadAllAssetBundle(bool unloadAllObjects)
    {
        if (mAssetCache.Count == 0) return;
        foreach (var (name, d) in mAssetCache.ToArray())
        {
            Util.Log("Unload AssetBundle: " + name);
            d.assetbundle.Unload(unloadAllObjects);
        }
        mAssetCache.Clear();
    }

    private string[] Dependencies(string name) => mManifest?.GetAllDependencies(name) ?? [];

    private void Release(string name)
    {
        if (!mAssetCache.TryGetValue(name, out var d)) return;
        if (--d.reference <= 0) RawUnload(name);
    }

    private AssetData? RawLoad(string name)
    {
        var bundle = LoadAssetBundleByName(name);
        if (bundle is null)
        {
            Util.LogError("Load AssetBundle failed: " + name);
            return null;
        }
        Util.Log("Load AssetBundle: " + name);
        var data = new AssetData(bundle);
        mAssetCache[name] = data;
        return data;
    }

    private void RawUnload(string name)
    {
        if (!mAssetCache.Remove(name, out var d)) return;
        Util.Log("Unload AssetBundle: " + name);
        d.assetbundle.Unload(false);
    }
}
