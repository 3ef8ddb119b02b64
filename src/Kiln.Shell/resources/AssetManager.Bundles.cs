using Kiln.Engine.Assets;

namespace Kiln.Shell.Resources;

public partial class AssetManager
{
    /// <summary>
    /// Counted load: one more user of the bundle. A bundle asked for by name holds a count on every
    /// bundle it depends on (all of them, in the manifest's order), each of which is loaded when it is
    /// not yet cached; a bundle that so far was only loaded as another's dependency takes these counts
    /// now. Each load logs "Load AssetBundle: " + name, each failure "Load AssetBundle failed: " + name.
    /// When the bundle itself cannot be loaded, the counts taken on its dependencies are given back.
    /// Null on failure.
    /// </summary>
    public AssetBundle? LoadAssetBundle(string name)
    {
        if (name is null) return null;
        if (mAssetCache.TryGetValue(name, out var cached))
        {
            cached.reference++;
            if (!cached.holdsDependencies)
            {
                TakeDependencies(name);
                cached.holdsDependencies = true;
            }
            return cached.assetbundle;
        }
        var taken = TakeDependencies(name);
        var loaded = RawLoad(name);
        if (loaded is null)
        {
            foreach (var dep in taken) Release(dep);
            return null;
        }
        loaded.holdsDependencies = true;
        return loaded.assetbundle;
    }

    /// <summary>
    /// Counted release: one user fewer. When the last user goes, the bundle gives back the counts it holds
    /// on its dependencies (unloading each whose count reaches 0, and so on down) and is unloaded,
    /// keeping the objects already loaded from it. A name that is not cached is ignored.
    /// </summary>
    public void UnloadAssetBundle(string name)
    {
        if (name is null) return;
        Release(name);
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
        if (--d.reference > 0) return;
        if (d.holdsDependencies)
            foreach (var dep in Dependencies(name)) Release(dep);
        RawUnload(name);
    }

    /// <summary>One more count on each dependency, loading those not cached; the names that were counted.</summary>
    private List<string> TakeDependencies(string name)
    {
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
        return taken;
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
