using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Engine.Assets;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.ContentBuilder;

/// <summary>
/// Turns a content folder into the content server's tree (OUT/server/&lt;version&gt;/) and the packaged tree
/// (OUT/packaged/). The layouts are in docs/formats.md ("Content trees"). Bundle names come from
/// <see cref="AssetBundleNaming"/>, the very rule the client uses. The same input gives the same bytes,
/// and only files whose bytes changed are rewritten.
/// </summary>
public sealed partial class ContentBuild
{
    public const string LuaConfigBundle = ScriptNaming.LuaConfigBundle;
    public const string LuaConfigAsset = "LuaConfig";
    public const string IndexBundle = "index.ab";

    private readonly ContentBuildOptions _options;
    private readonly List<string> _problems = new();
    private Dictionary<string, int> _config = new(StringComparer.Ordinal);

    private ContentBuild(ContentBuildOptions options)
    {
        _options = options;
    }

    /// <summary>Builds the content. Progress goes to <see cref="ContentBuildOptions.Log"/>.</summary>
    /// <exception cref="ContentBuildException">The content has problems; nothing has been written.</exception>
    public static ContentBuildResult Run(ContentBuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new ContentBuild(options).Build();
    }

    private void Problem(string text) => _problems.Add(text);

    private void ThrowIfProblems()
    {
        if (_problems.Count > 0) throw new ContentBuildException(_problems.ToArray());
    }

    private void Log(string line) => _options.Log?.Invoke(line);

    private ContentBuildResult Build()
    {
        if (_options.PublicBaseAddress is not null) ServerConfigFile.NormalizeBaseAddress(_options.PublicBaseAddress);
        var content = Path.GetFullPath(_options.ContentDirectory);
        if (!Directory.Exists(content)) throw new ContentBuildException($"The content folder '{content}' does not exist.");
        if (!System.Text.RegularExpressions.Regex.IsMatch(_options.Version, "^[0-9A-Za-z][0-9A-Za-z._-]*$"))
            throw new ContentBuildException($"The version '{_options.Version}' cannot be a folder name (letters, digits, '.', '_', '-').");
        if (!System.Text.RegularExpressions.Regex.IsMatch(_options.Platform, "^[0-9A-Za-z_-]+$"))
            throw new ContentBuildException($"The platform '{_options.Platform}' cannot be a folder name.");
        Log($"Building '{content}' as version {_options.Version} ({_options.Platform})");

        using var signing = VersionSigning.Open(_options.SigningKeyFile, content, _options.Log);
        var inputs = BuildStamp.Snapshot(_options);
        var (passPhrase, settings) = ReadSettings(content, signing);
        var configPath = Path.Combine(content, "assetconfig.txt");
        try
        {
            _config = AssetConfig.Parse(File.ReadAllText(configPath), "assetconfig.txt");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ContentBuildException($"assetconfig.txt: {ex.Message}");
        }

        var assets = ScanAssets(Path.Combine(content, "assets"));
        assets.AddRange(ScanLanguageFonts(Path.Combine(content, "lang")));
        assets.AddRange(CompileProtos(Path.Combine(content, "proto")));
        var (scripts, dataFiles) = ScanLua(Path.Combine(content, "lua"));
        ThrowIfProblems();

        // Bundles: asset bundles with their dependencies, then the script bundles.
        var writers = new SortedDictionary<string, AssetBundleWriter>(StringComparer.Ordinal);
        var owners = new Dictionary<(string Bundle, string Name), string>();
        var dependencies = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        AssetBundleWriter WriterOf(string bundle)
        {
            if (!writers.TryGetValue(bundle, out var w))
            {
                writers[bundle] = w = new AssetBundleWriter();
                dependencies[bundle] = new SortedSet<string>(StringComparer.Ordinal);
            }
            return w;
        }
        bool Claim(string bundle, string name, string source)
        {
            var key = (bundle, name.ToLowerInvariant());
            if (owners.TryGetValue(key, out var other))
            {
                Problem($"{source}: the bundle '{bundle}' already holds an asset named '{name}' (from {other}); names in a bundle must differ, letter case aside.");
                return false;
            }
            owners[key] = source;
            return true;
        }
        foreach (var a in assets)
        {
            var w = WriterOf(a.Bundle);
            if (!Claim(a.Bundle, a.Name, a.SourceFile)) continue;
            switch (a.Kind)
            {
                case AssetKind.Texture: w.AddTexture(a.Name, a.Bytes, a.Sprites, a.Smooth); break;
                case AssetKind.Audio: w.AddAudio(a.Name, a.Bytes); break;
                case AssetKind.Template: w.AddTemplate(a.Name, Encoding.UTF8.GetString(a.Bytes)); break;
                case AssetKind.Material: w.AddMaterial(a.Name, Encoding.UTF8.GetString(a.Bytes)); break;
                default: w.AddText(a.Name, a.Bytes); break;
            }
        }
        ResolveReferences(assets, dependencies);
        var assetBundles = writers.Keys.ToHashSet(StringComparer.Ordinal);
        var luaBundles = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in scripts)
        {
            if (assetBundles.Contains(s.Bundle))
            {
                Problem($"{s.SourceFile}: the script bundle '{s.Bundle}' is also the name of an asset bundle.");
                continue;
            }
            luaBundles.Add(s.Bundle);
            if (Claim(s.Bundle, s.AssetName, s.SourceFile)) WriterOf(s.Bundle).AddText(s.AssetName, s.Bytes);
        }
        ThrowIfProblems();

        var luaConfig = new AssetBundleWriter();
        luaConfig.AddText(LuaConfigAsset, string.Join('\n', luaBundles));
        writers[LuaConfigBundle] = luaConfig;
        dependencies[LuaConfigBundle] = [];
        var assetConfig = new AssetBundleWriter();
        assetConfig.AddText(AssetConfig.AssetName, AssetConfig.Format(_config));
        writers[AssetConfig.BundleName] = assetConfig;
        dependencies[AssetConfig.BundleName] = [];
        var index = new AssetBundleWriter();
        index.AddManifest(new AssetBundleManifest(dependencies.Select(static p => new KeyValuePair<string, IEnumerable<string>>(p.Key, p.Value))));
        writers[IndexBundle] = index;

        // The server tree.
        string serverRel = $"server/{_options.Version}";
        string platformRel = $"{serverRel}/{_options.Platform}";
        string dataRel = $"{serverRel}/data";
        var tree = new OutputTree(_options.OutputDirectory);
        tree.Own(platformRel);
        tree.Own(dataRel);
        tree.Own("packaged/assets");

        var platformFiles = new List<(string Name, byte[] Bytes)>();
        foreach (var (name, w) in writers)
        {
            var bytes = w.ToArray();
            platformFiles.Add((name, bytes));
            Log($"  bundle    {name}: {w.Count} asset(s), {bytes.Length} bytes");
        }
        platformFiles.Add((AppConst.VerionName, Encoding.UTF8.GetBytes(VersionFile.Format(platformFiles))));
        var dataList = dataFiles.Select(static p => (Name: p.Key, Bytes: p.Value)).ToList();
        foreach (var (name, bytes) in dataList) Log($"  data      {name}: {bytes.Length} bytes");
        dataList.Add((AppConst.XVersionName, Encoding.UTF8.GetBytes(VersionFile.Format(dataList))));

        foreach (var (name, bytes) in platformFiles) tree.Add($"{platformRel}/{name}", bytes);
        foreach (var (name, bytes) in dataList) tree.Add($"{dataRel}/{name}", bytes);
        AddSignatures(tree, signing, platformRel, platformFiles, dataRel, dataList);
        tree.Add($"{serverRel}/config.txt", Encoding.UTF8.GetBytes(ServerConfigFile.Format(_options.PublicBaseAddress, _options.Version)));

        // The packaged tree: the same files as they are named in the cache directory.
        var cacheNames = new Dictionary<string, string>(StringComparer.Ordinal);
        var packed = new List<(string Name, byte[] Bytes)>();
        foreach (var (name, bytes) in platformFiles.Concat(dataList))
        {
            if (!cacheNames.TryAdd(name, name)) Problem($"'{name}' is made both as a bundle and as a data file; both would land in the same cache file.");
            packed.Add((name, bytes));
        }
        ThrowIfProblems();
        packed.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        var (manifest, packs) = PackedTree.Build(packed, passPhrase, _options.PackSizeLimit);
        tree.Add($"packaged/assets/{AssetMap.FileName}", manifest);
        foreach (var (name, bytes) in packs) tree.Add($"packaged/assets/{name}", bytes);
        tree.Add($"packaged/{ProductSettings.FileName}", settings);
        // Files taken as they are: movies beside the packaged assets (what the client plays full screen),
        // web files on the server beside the version folders (images that the game streams by URL).
        tree.Own("packaged/movies");
        tree.Own("server/web");
        foreach (var (folder, target) in new[] { ("movies", "packaged/movies"), ("web", "server/web") })
        {
            var dir = Path.Combine(content, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                if (!IsStorableName(name) || name.StartsWith('.')) continue;
                tree.Add($"{target}/{name}", File.ReadAllBytes(file));
                Log($"  {folder,-9} {name}");
            }
        }

        var (written, unchanged, removed) = tree.Write(_options.Log, () => BuildStamp.Clear(_options.OutputDirectory));
        BuildStamp.Write(_options, inputs, written.Concat(unchanged));
        long packBytes = packs.Sum(static p => (long)p.Bytes.Length);
        Log($"Built {_options.Version}: {writers.Count} bundles, {dataFiles.Count} data files, {packs.Count} pack(s) of {packBytes} bytes; "
            + $"{written.Count} file(s) written, {unchanged.Count} unchanged, {removed.Count} removed.");

        return new ContentBuildResult
        {
            ServerDirectory = Path.GetFullPath(Path.Combine(_options.OutputDirectory, serverRel)),
            PackagedAssetsDirectory = Path.GetFullPath(Path.Combine(_options.OutputDirectory, "packaged", "assets")),
            Bundles = writers.Keys.ToList(),
            DataFiles = dataFiles.Keys.ToList(),
            Written = written,
            Unchanged = unchanged,
            Removed = removed,
        };
    }

    /// <summary>
    /// The pass phrase (the option, else the settings file's "KEY") and the packaged copy of the settings:
    /// the settings file's content with "KEY" set to the pass phrase the packs are encrypted with.
    /// </summary>
    private (string PassPhrase, byte[] PackagedSettings) ReadSettings(string content, VersionSigning signing)
    {
        var file = _options.SettingsFile ?? Path.Combine(content, ProductSettings.FileName);
        JsonObject settings = new();
        string? key = _options.PassPhrase;
        if (File.Exists(file))
        {
            try
            {
                var parsed = ProductSettings.Load(file);
                key ??= parsed.KEY;
                settings = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject ?? new JsonObject();
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or JsonException)
            {
                throw new ContentBuildException(ex.Message);
            }
        }
        else if (_options.SettingsFile is not null || key is null)
        {
            throw new ContentBuildException($"The product settings file '{file}' does not exist; it gives the pass phrase (\"KEY\"), or give one with --key.");
        }
        if (string.IsNullOrEmpty(key))
            throw new ContentBuildException($"No pass phrase: '{file}' has no \"KEY\" and none was given with --key.");
        try
        {
            AesTool.DeriveKey(key);
        }
        catch (ArgumentException ex)
        {
            throw new ContentBuildException(ex.Message);
        }
        settings["KEY"] = key;
        ApplyPublicKey(settings, signing, file);
        var json = settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
        return (key, Encoding.UTF8.GetBytes(json));
    }
}
