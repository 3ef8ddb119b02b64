using System.Security.Cryptography;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Scenes;
using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>
/// The manager through which every packaged game asset is reached. An asset path
/// ("UI/Panels/Login/bg.png") is turned into a bundle name by the asset config
/// (<see cref="GetAssetBundleName"/>); that bundle is loaded with everything it depends on (from the
/// bundle manifest "index.ab"), counted, and the asset is loaded from it by its file name without
/// extension.
/// <para>Installed mode (<c>AppConst.IsDebug</c> false): bundles and single files are plain files in the
/// cache directory <c>AppConst.CachePath</c>. Packaged mode (<c>AppConst.IsDebug</c> true): they are
/// encrypted images in the pack files of the packaged "assets/" folder, found through the asset map
/// "manifest.ab". The mode is read at each call.</para>
/// <para>Loads log one line and return null on failure. Main thread only. Once initialised, the manager is
/// the world's <see cref="World.AssetResolver"/>, so that templates' asset references load through it.</para>
/// </summary>
public partial class AssetManager : Manager, IAssetResolver
{
    /// <summary>A loaded bundle and the number of its users.</summary>
    public class AssetData
    {
        public AssetData(AssetBundle bundle)
        {
            assetbundle = bundle;
        }

        public AssetBundle assetbundle;
        public int reference = 1;

        /// <summary>True once this bundle holds a count on each of its dependencies (it was asked for by
        /// name, not only loaded as another bundle's dependency); they are released when its count reaches 0.</summary>
        public bool holdsDependencies;
    }

    public AssetBundleManifest? mManifest;
    public Dictionary<string, int> mAssetConfig = new(StringComparer.Ordinal);
    public Dictionary<string, string> mAssetIndex = new(StringComparer.Ordinal);
    public Dictionary<string, AssetData> mAssetCache = new(StringComparer.Ordinal);
    public Dictionary<string, string[]>? mAssetMap;

    /// <summary>The cipher that packaged reads decrypt with: the product settings' one (taken once, on the first
    /// packaged read) unless one is handed in.</summary>
    public ResourceCipher Cipher
    {
        get => _cipher ??= ProductSettings.Current.Cipher;
        set => _cipher = value;
    }

    private ResourceCipher? _cipher;

    /// <summary>The start-up file that the last <see cref="Initialize"/> could not read; null once it succeeded.</summary>
    public string? FailedStartupFile { get; private set; }

    /// <summary>
    /// Reads the three start-up files: the asset map (packaged mode only), the bundle manifest and the
    /// asset config, then marks the manager initialised and makes it the world's asset resolver.
    /// </summary>
    /// <exception cref="InvalidDataException">A start-up file is missing, cannot be decrypted or is
    /// malformed: the manager cannot work without them. The message names the file.</exception>
    public override void Initialize()
    {
        // Set while each start-up file is read, so that a failure names the file that could not be had.
        mAssetCache = new Dictionary<string, AssetData>(StringComparer.Ordinal);
        mAssetIndex = new Dictionary<string, string>(StringComparer.Ordinal);
        FailedStartupFile = AssetMap.FileName;
        mAssetMap = AppConst.IsDebug ? LoadAssetMap(GetAssetPath(AssetMap.FileName)) : null;
        FailedStartupFile = "index.ab";
        mManifest = LoadAssetManifest(GetAssetPath("index.ab"));
        FailedStartupFile = AssetConfig.BundleName;
        mAssetConfig = LoadAssetConfig(GetAssetPath(AssetConfig.BundleName));
        FailedStartupFile = null;
        if (World.HasCurrent) World.Current.AssetResolver = this;
        base.Initialize();
    }

    /// <summary>
    /// The full path of a bundle or file: <c>AppConst.AssetsPath</c> + name in packaged mode,
    /// <c>AppConst.CachePath</c> + name in installed mode. With multi-language on, "fonts_text.ab" becomes
    /// "fonts_text_" + font code + ".ab".
    /// </summary>
    public string GetAssetPath(string name)
    {
        if (name == AppConst.FontName && AppConst.IsMultiLanguage)
            name = Path.GetFileNameWithoutExtension(name) + "_" + LanguageFont.Current.Code() + Path.GetExtension(name);
        return (AppConst.IsDebug ? AppConst.AssetsPath : AppConst.CachePath) + name;
    }

    /// <summary>Reads the asset map: entry name → its line's fields.</summary>
    public Dictionary<string, string[]> LoadAssetMap(string path)
    {
        try
        {
            var rel = ToPackagedRelative(path);
            byte[] bytes;
            using (var s = PackagedAssets.OpenRead(rel)) bytes = ReadAll(s);
            var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var e in AssetMap.Decode(bytes, Cipher, path)) map[e.Name] = e.ToFields();
            return map;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException or InvalidOperationException)
        {
            throw StartupFileError(path, ex);
        }
    }

    /// <summary>Loads the bundle manifest from the bundle at <paramref name="path"/> (by its file name) and
    /// unloads the bundle, keeping the manifest.</summary>
    public AssetBundleManifest LoadAssetManifest(string path)
    {
        var bundle = LoadAssetBundleByName(Path.GetFileName(path)) ?? throw StartupFileError(path, null);
        try
        {
            return bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)
                ?? throw new InvalidDataException($"The start-up bundle '{path}' has no \"{AssetBundleManifest.AssetName}\".");
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    /// <summary>Reads the asset config from the bundle at <paramref name="path"/> (by its file name) and
    /// unloads the bundle with its objects.</summary>
    public Dictionary<string, int> LoadAssetConfig(string path)
    {
        var bundle = LoadAssetBundleByName(Path.GetFileName(path)) ?? throw StartupFileError(path, null);
        try
        {
            var text = bundle.LoadAsset<TextAsset>(AssetConfig.AssetName)
                ?? throw new InvalidDataException($"The start-up bundle '{path}' has no text asset \"{AssetConfig.AssetName}\".");
            return AssetConfig.Parse(text.Text, path);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    private static InvalidDataException StartupFileError(string path, Exception? inner) =>
        new($"The start-up file '{path}' is missing or cannot be read; the asset manager cannot work without it." + (inner is null ? "" : " " + inner.Message), inner);

    /// <summary>
    /// Raw load of one bundle, without the cache and without dependencies: the file
    /// <see cref="GetAssetPath"/>(name) in installed mode, the decrypted asset-map slice in packaged mode.
    /// Null when it cannot be had (the reason is logged as a warning).
    /// </summary>
    public AssetBundle? LoadAssetBundleByName(string name)
    {
        try
        {
            if (AppConst.IsDebug) return AssetBundle.LoadFromMemory(ReadPackaged(name), name);
            return AssetBundle.LoadFromFile(CachedFile(name, GetAssetPath(name)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException or InvalidOperationException or InvalidDataException or ArgumentException)
        {
            Util.LogWarning($"Asset bundle '{name}' cannot be opened: {ex.Message}");
            if (ex is AssetBundleFormatException && !AppConst.IsDebug) ForgetDamagedCache(name);
            return null;
        }
    }

    // A cached bundle that is damaged (a disk fault, a full disk or a killed run cut it short) would be trusted by
    // every later start, since the version check compares lists, not files: forgetting the local lists makes the
    // next check hash the cached files and fetch the damaged one again.
    private static void ForgetDamagedCache(string name)
    {
        try
        {
            GameManager.ForgetLocalVersionLists();
            Util.LogWarning($"The cached copy of '{name}' is damaged; the next start checks every cached file by its digest and fetches it again.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Util.LogError($"The cached copy of '{name}' is damaged, and the local version lists cannot be deleted: {ex.Message}");
        }
    }

    /// <summary>
    /// All bytes of a single file (a data script): from the cache directory in installed mode, the
    /// decrypted asset-map slice in packaged mode. Null when it cannot be had (logged).
    /// </summary>
    public byte[]? LoadAssetByName(string name)
    {
        try
        {
            if (AppConst.IsDebug) return ReadPackaged(name);
            return File.ReadAllBytes(CachedFile(name, GetAssetPath(name)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException or InvalidOperationException or ArgumentException)
        {
            Util.LogError($"File '{name}' cannot be loaded: {ex.Message}");
            return null;
        }
    }

    // A name from a script or a file must not reach outside the cache directory.
    private static string CachedFile(string name, string path)
    {
        var cache = AppConst.CachePath;
        if (!path.StartsWith(cache, StringComparison.Ordinal) || !CachePaths.TryResolve(cache, path[cache.Length..], out var full))
            throw new UnauthorizedAccessException($"'{name}' would lie outside the cache directory.");
        return full;
    }

    /// <summary>The decrypted image of an asset-map entry.</summary>
    private byte[] ReadPackaged(string name)
    {
        var map = mAssetMap ?? throw new InvalidOperationException("the asset map has not been read (packaged mode was off when the manager was initialised)");
        if (!map.TryGetValue(name, out var f)) throw new FileNotFoundException($"'{name}' is not in the asset map.");
        long offset = long.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture);
        long length = long.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture);
        var rel = ToPackagedRelative(AppConst.AssetsPath + f[1]);
        using var s = PackagedAssets.OpenRead(rel);
        if (offset < 0 || length <= 0 || offset > s.Length - length)
            throw new EndOfStreamException($"the image of '{name}' ({length} bytes at {offset}) does not lie inside '{f[1]}' ({s.Length} bytes).");
        if (length > Array.MaxLength) throw new InvalidDataException($"the image of '{name}' is too large ({length} bytes).");
        var bytes = new byte[length];
        s.Seek(offset, SeekOrigin.Begin);
        s.ReadExactly(bytes);
        return Cipher.Decrypt(bytes);
    }

    private static string ToPackagedRelative(string fullPath)
    {
        if (PackagedAssets.Root is null) PackagedAssets.Initialize(Kiln.Engine.Services.Application.PackagedAssetsPath);
        var rel = PackagedAssets.ToRelative(fullPath);
        if (rel.StartsWith("../", StringComparison.Ordinal) || rel == ".." || Path.IsPathRooted(rel))
            throw new UnauthorizedAccessException($"'{fullPath}' lies outside the packaged assets directory.");
        return rel;
    }

    private static byte[] ReadAll(Stream s)
    {
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// The bundle name of an asset path (see <see cref="AssetBundleNaming"/>), remembered by the
    /// lower-cased path so that the second call in any letter case is a look-up. Null when the path
    /// has no config key: logged as "Failed to get AssetBundle name: " + path, and not remembered.
    /// </summary>
    public string? GetAssetBundleName(string assetPath)
    {
        if (assetPath is null) return null;
        var key = assetPath.ToLowerInvariant();
        if (mAssetIndex.TryGetValue(key, out var known)) return known;
        var name = AssetBundleNaming.GetBundleName(assetPath, mAssetConfig);
        if (name is null)
        {
            Util.LogError("Failed to get AssetBundle name: " + assetPath);
            return null;
        }
        mAssetIndex[key] = name;
        return name;
    }

    protected override void OnDestroy()
    {
        mManifest = null;
        if (mAssetCache.Count > 0)
        {
            foreach (var d in mAssetCache.Values) d.assetbundle.Unload(false);
            mAssetCache.Clear();
        }
        if (World.HasCurrent && ReferenceEquals(World.Current.AssetResolver, this)) World.Current.AssetResolver = null;
        base.OnDestroy();
    }
}
