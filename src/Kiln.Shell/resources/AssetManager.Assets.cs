using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Scenes;

namespace Kiln.Shell.Resources;

public partial class AssetManager
{
    /// <summary>A ".prefab" path as a template (<see cref="NodeTemplate"/>), any other as the main object of its asset.</summary>
    public object? LoadAsset(string assetPath) =>
        LoadTyped(assetPath, assetPath is not null && assetPath.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase) ? typeof(NodeTemplate) : typeof(EngineObject));

    /// <summary>The sprite of an image (the sprite of the image's own name, else its first sprite).</summary>
    public Sprite? LoadSprite(string assetPath) => LoadTyped(assetPath, typeof(Sprite)) as Sprite;

    public Texture? LoadTexture(string assetPath) => LoadTyped(assetPath, typeof(Texture)) as Texture;

    public TextAsset? LoadText(string assetPath) => LoadTyped(assetPath, typeof(TextAsset)) as TextAsset;

    public Material? LoadMaterial(string assetPath) => LoadTyped(assetPath, typeof(Material)) as Material;

    public AudioClip? LoadAudioClip(string assetPath) => LoadTyped(assetPath, typeof(AudioClip)) as AudioClip;

    /// <summary>
    /// The asset at <paramref name="assetPath"/> of the wanted type. Its bundle is loaded if needed and
    /// stays loaded. Null when the path has no bundle name, the bundle cannot be loaded ("Load '" + path +
    /// "' failed! Please load the AssetBundle '" + name + "' first.") or the bundle has no such asset
    /// ("Load Asset '" + path + "' Failed!!").
    /// </summary>
    public EngineObject? LoadTyped(string assetPath, Type type)
    {
        var bundle = BundleOf(assetPath, out var name);
        if (bundle is null) return null;
        var asset = bundle.LoadAsset(Path.GetFileNameWithoutExtension(assetPath), type);
        if (asset is null) Util.LogError("Load Asset '" + assetPath + "' Failed!!");
        return asset;
    }

    /// <summary>Every asset and sub-asset stored under the asset's name (an image and all its sprites).
    /// Null when the bundle cannot be had; empty (and logged) when it has no such asset.</summary>
    public EngineObject[]? LoadAll(string assetPath)
    {
        var bundle = BundleOf(assetPath, out _);
        if (bundle is null) return null;
        var all = bundle.LoadAssetWithSubAssets(Path.GetFileNameWithoutExtension(assetPath));
        if (all.Length == 0) Util.LogError("Load Asset '" + assetPath + "' Failed!!");
        return all;
    }

    /// <summary>The sprites among <see cref="LoadAll"/>, in order; empty when there are none.</summary>
    public Sprite[] LoadSprites(string assetPath) => LoadAll(assetPath)?.OfType<Sprite>().ToArray() ?? [];

    /// <summary>
    /// Loads one asset without leaving its bundle loaded: a counted load, the asset, a counted release. A
    /// bundle that was not loaded before is unloaded again at once; the asset stays valid. Null, silently,
    /// when the bundle cannot be had (its load has logged why).
    /// </summary>
    public object? LoadUncachedAsset(string assetPath)
    {
        var name = GetAssetBundleName(assetPath);
        if (name is null) return null;
        var assetName = Path.GetFileNameWithoutExtension(assetPath);
        var bundle = LoadAssetBundle(name);
        if (bundle is null) return null;
        Util.Log("Load '" + assetName + "' in the AssetBundle '" + name + "'.");
        var asset = bundle.LoadAsset(assetName);
        UnloadAssetBundle(name);
        return asset;
    }

    /// <summary>Accepted for scripts; has no effect.</summary>
    public void AddAssetFlag(string name)
    {
    }

    /// <summary>Unloads one loaded asset now; loading it again from a loaded bundle decodes it anew.</summary>
    public void UnloadAsset(EngineObject asset) => EngineObject.Destroy(asset);

    /// <summary>Lets the runtime reclaim assets nothing refers to any more.</summary>
    public void UnloadUnusedAssets()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Resolves a template's or material's asset reference: the asset of the wanted type, or with
    /// <paramref name="subName"/> the sub-asset of that name (a sprite of a sheet). Null when it cannot be had (logged).
    /// </summary>
    public object? ResolveAsset(string assetPath, Type wantedType, string? subName)
    {
        var type = wantedType == typeof(object) ? typeof(EngineObject) : wantedType;
        if (subName is null) return LoadTyped(assetPath, type);
        var all = LoadAll(assetPath);
        if (all is null) return null;
        foreach (var o in all)
            if (o.Name == subName && type.IsInstanceOfType(o)) return o;
        if (all.Length > 0) Util.LogError($"Load Asset '{assetPath}' Failed!! It has no {type.Name} named '{subName}'.");
        return null;
    }

    private AssetBundle? BundleOf(string assetPath, out string? name)
    {
        name = assetPath is null ? null : GetAssetBundleName(assetPath);
        if (name is null) return null;
        var bundle = GetAssetBundle(name);
        if (bundle is null) Util.LogError("Load '" + assetPath + "' failed! Please load the AssetBundle '" + name + "' first.");
        return bundle;
    }
}
