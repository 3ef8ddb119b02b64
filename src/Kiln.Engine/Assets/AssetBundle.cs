using System.Text;
using Kiln.Engine.Core;
using Kiln.Engine.Scenes;
using Kiln.Engine.Services;

namespace Kiln.Engine.Assets;

/// <summary>
/// A loaded bundle file (format in docs/formats.md, "Asset bundle"). Opening one checks the whole file
/// (header, lengths, check values, table) and decodes nothing; each asset is decoded the first time it
/// is loaded and then kept, so loading it again gives the same object. Asset names are the names stored
/// in the bundle (file names without extension) and are looked up without regard to letter case. An
/// asset destroyed by itself is decoded anew by the next load while the bundle is loaded.
/// <para>Only one bundle of a name can be loaded at a time: loading a second one while the first is
/// loaded fails with an <see cref="InvalidOperationException"/>. Main thread, except the static list,
/// which is safe from any thread.</para>
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private static readonly object Gate = new();
    private static readonly List<AssetBundle> Loaded = new();

    private byte[]? _file;
    private readonly int _dataStart;
    private readonly AssetBundleEntry[] _entries;
    private readonly Dictionary<string, int> _byName;
    private readonly EngineObject[]?[] _decoded;
    private readonly bool[] _failed;

    private AssetBundle(byte[] file, string name)
    {
        _entries = AssetBundleFormat.Read(file, name);
        _file = file;
        _dataStart = AssetBundleFormat.HeaderSize + (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12, 4));
        Name = name;
        _byName = new Dictionary<string, int>(_entries.Length, StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < _entries.Length; i++) _byName[_entries[i].Name] = i;
        _decoded = new EngineObject[]?[_entries.Length];
        _failed = new bool[_entries.Length];
    }

    /// <summary>Opens the bundle file at <paramref name="path"/>; the bundle is named by the file name.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="AssetBundleFormatException">The file is damaged, truncated or not a bundle.</exception>
    /// <exception cref="InvalidOperationException">A bundle of that name is already loaded.</exception>
    public static AssetBundle LoadFromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var name = Path.GetFileName(path);
        ThrowIfLoaded(name);
        return Register(new AssetBundle(File.ReadAllBytes(path), name));
    }

    /// <summary>Opens a bundle from its bytes (which the bundle keeps and must not be changed afterwards).
    /// <paramref name="nameForErrors"/> names it in messages and in the list of loaded bundles.</summary>
    /// <exception cref="AssetBundleFormatException">The bytes are damaged, truncated or not a bundle.</exception>
    /// <exception cref="InvalidOperationException">A bundle of that name is already loaded.</exception>
    public static AssetBundle LoadFromMemory(byte[] bytes, string nameForErrors)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentException.ThrowIfNullOrEmpty(nameForErrors);
        ThrowIfLoaded(nameForErrors);
        return Register(new AssetBundle(bytes, nameForErrors));
    }

    /// <summary>The bundles loaded now, in load order.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (Gate) return Loaded.ToArray();
    }

    /// <summary>Unloads every loaded bundle (see <see cref="Unload"/>).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in GetAllLoadedAssetBundles()) b.Unload(unloadAllObjects);
    }

    private static void ThrowIfLoaded(string name)
    {
        lock (Gate)
        {
            if (Loaded.Any(b => string.Equals(b.Name, name, StringComparison.Ordinal)))
                throw new InvalidOperationException($"The asset bundle '{name}' cannot be loaded because a bundle of that name is already loaded; unload it first.");
        }
    }

    private static AssetBundle Register(AssetBundle bundle)
    {
        lock (Gate)
        {
            if (Loaded.Any(b => string.Equals(b.Name, bundle.Name, StringComparison.Ordinal)))
                throw new InvalidOperationException($"The asset bundle '{bundle.Name}' cannot be loaded because a bundle of that name is already loaded; unload it first.");
            Loaded.Add(bundle);
        }
        return bundle;
    }

    /// <summary>True while the bundle is loaded (not yet unloaded).</summary>
    public bool IsLoaded => _file is not null;

    /// <summary>True when the bundle holds an asset of that name.</summary>
    public bool Contains(string name) => name is not null && _byName.ContainsKey(name);

    /// <summary>The names of the assets, as stored (ordinal order).</summary>
    public string[] GetAllAssetNames() => _entries.Select(static e => e.Name).ToArray();

    /// <summary>The kind of the asset of that name, or null when there is none.</summary>
    public AssetKind? GetAssetKind(string name) => name is not null && _byName.TryGetValue(name, out var i) ? _entries[i].Kind : null;

    /// <summary>The asset of that name: the main object of its entry (a texture, text asset, template ...).</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of that name that is of <paramref name="type"/>: the entry's main object when it is one,
    /// else one of its sub-assets (for a texture asked as a <see cref="Sprite"/>: the sprite of the same
    /// name, else the first sprite). Null when the bundle has no such asset, when it cannot be decoded
    /// (logged with the bundle and the asset) or when the bundle was unloaded (logged).
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (name is null || !_byName.TryGetValue(name, out var index)) return null;
        var objects = Decode(index);
        if (objects is null) return null;
        if (type.IsInstanceOfType(objects[0])) return objects[0];
        EngineObject? first = null;
        for (int i = 1; i < objects.Length; i++)
        {
            if (!type.IsInstanceOfType(objects[i])) continue;
            if (string.Equals(objects[i].Name, _entries[index].Name, StringComparison.OrdinalIgnoreCase)) return objects[i];
            first ??= objects[i];
        }
        return first;
    }

    /// <summary>The asset of that name followed by all its sub-assets (a texture and every sprite of it);
    /// empty when there is no such asset or it cannot be decoded.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name)
    {
        if (name is null || !_byName.TryGetValue(name, out var index)) return [];
        return Decode(index) is { } objects ? (EngineObject[])objects.Clone() : [];
    }

    public T[] LoadAssetWithSubAssets<T>(string name) where T : class => LoadAssetWithSubAssets(name).OfType<T>().ToArray();

    /// <summary>Every asset and sub-asset of the bundle, entry by entry; entries that cannot be decoded are left out (and logged).</summary>
    public EngineObject[] LoadAllAssets()
    {
        var all = new List<EngineObject>();
        for (int i = 0; i < _entries.Length; i++)
            if (Decode(i) is { } objects) all.AddRange(objects);
        return all.ToArray();
    }

    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets().OfType<T>().ToArray();

    /// <summary>
    /// Unloads the bundle: its file bytes are dropped and it leaves the list of loaded bundles. With
    /// <paramref name="unloadAllLoadedObjects"/> false the assets already loaded from it stay alive and
    /// usable; with true they are destroyed now. Unloading twice does nothing.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_file is null) return;
        _file = null;
        lock (Gate) Loaded.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var objects in _decoded)
            {
                if (objects is not null)
                    foreach (var o in objects) DestroyImmediate(o);
            }
        }
        Array.Clear(_decoded);
        IsDestroyPending = true;
        IsDestroyed = true;
    }

    /// <summary>Destroying a bundle unloads it, keeping the assets already loaded.</summary>
    internal override void DestroyNow() => Unload(false);

    private EngineObject[]? Decode(int index)
    {
        if (_decoded[index] is { } done)
        {
            // An asset destroyed on its own (an explicit unload of one asset) is decoded anew while the bundle is loaded.
            if (_file is null || !done.Any(static o => o.IsDestroyed)) return done;
            _decoded[index] = null;
        }
        var file = _file;
        var entry = _entries[index];
        if (file is null)
        {
            EngineLog.Error($"Asset '{entry.Name}' cannot be loaded from the asset bundle '{Name}': the bundle has been unloaded.");
            return null;
        }
        if (_failed[index]) return null;
        try
        {
            var bytes = file.AsSpan(_dataStart + entry.Offset, entry.Length).ToArray();
            var objects = DecodeEntry(entry, bytes);
            _decoded[index] = objects;
            return objects;
        }
        catch (Exception ex) when (ex is InvalidDataException or AssetBundleFormatException or TemplateFormatException or ArgumentException or DecoderFallbackException)
        {
            _failed[index] = true;
            string why = ex is DecoderFallbackException bad
                ? $"its {entry.Kind} text is not valid UTF-8 (at byte {bad.Index})"
                : ex.Message;
            EngineLog.Error($"Asset '{entry.Name}' of the asset bundle '{Name}' cannot be loaded: {why}");
            return null;
        }
    }

    private EngineObject[] DecodeEntry(AssetBundleEntry entry, byte[] bytes)
    {
        string where = $"{Name}:{entry.Name}";
        switch (entry.Kind)
        {
            case AssetKind.Texture:
            {
                var texture = TextureLoader.Decode(bytes, entry.Name);
                texture.Smooth = entry.Smooth;
                var result = new EngineObject[1 + entry.Sprites.Length];
                result[0] = texture;
                for (int i = 0; i < entry.Sprites.Length; i++)
                {
                    var s = entry.Sprites[i];
                    if (s.Rect.Right > texture.Width || s.Rect.Bottom > texture.Height)
                        throw new AssetBundleFormatException(Name, $"entry '{entry.Name}' sprite '{s.Name}'", $"the rectangle {s.Rect} lies outside the {texture.Width}x{texture.Height} image");
                    result[1 + i] = new Sprite(texture, s.Rect, s.Pivot, s.PixelsPerUnit, s.Border, s.Name);
                }
                return result;
            }
            case AssetKind.Text:
                return [new TextAsset(bytes, entry.Name)];
            case AssetKind.Audio:
                return [new AudioClip(bytes, entry.Name)];
            case AssetKind.Material:
                return [Material.Parse(AssetBundleFormat.StrictUtf8.GetString(bytes), where, entry.Name)];
            case AssetKind.Template:
            {
                var template = NodeTemplate.Parse(AssetBundleFormat.StrictUtf8.GetString(bytes), where);
                template.Name = entry.Name;
                return [template];
            }
            case AssetKind.Manifest:
                return [AssetBundleManifest.Parse(AssetBundleFormat.StrictUtf8.GetString(bytes), where)];
            default:
                throw new AssetBundleFormatException(Name, $"entry '{entry.Name}'", $"unknown kind {(int)entry.Kind}");
        }
    }

    public override string ToString() => $"{Name} (AssetBundle, {_entries.Length} assets{(IsLoaded ? "" : ", unloaded")})";
}
