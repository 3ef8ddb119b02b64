/*
 * Runs a whole content build, from checking the options to committing the output. Run makes an
 * instance and calls Build, which takes a snapshot of the last build's stamp, reads the settings
 * and the bundle configuration, and scans assets, fonts, protos and scripts into plans. Content
 * faults gather in _problems, and ThrowIfProblems ends the build at checkpoints that all come
 * before the output tree is opened. After that, bundles and data files are added first, then the
 * lists that name them, then the packs that read them back, and last the commit and the new stamp.
 */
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
    /// <summary>
    /// Filled through Problem during scanning and planning, so that one failed build can show many
    /// faults. Code that adds to it must be followed by ThrowIfProblems before its results are
    /// relied on.
    /// </summary>
    private readonly List<string> _problems = new();
    /// <summary>
    /// Set in Build before the scans, because ScanLua and CompileProtos pass it to the bundle
    /// naming rule.
    /// </summary>
    private Dictionary<string, int> _config = new(StringComparer.Ordinal);
    private Dictionary<string, BuildStamp.StampedFile> _inputs = new(StringComparer.Ordinal);
    // Sizes of the images decoded by the last build and by this one, by content digest.
    private IReadOnlyDictionary<string, (int Width, int Height)> _knownImages = new Dictionary<string, (int, int)>();
    /// <summary>
    /// Handed to BuildStamp.Write at the end, which is how a later build gets it back as
    /// _knownImages.
    /// </summary>
    private readonly Dictionary<string, (int Width, int Height)> _images = new(StringComparer.Ordinal);
    // What the templates, materials and tile maps checked by the last build and by this one refer to, by extension and digest.
    private IReadOnlyDictionary<string, IReadOnlyList<AssetReference>> _knownReferences = new Dictionary<string, IReadOnlyList<AssetReference>>();
    private readonly Dictionary<string, IReadOnlyList<AssetReference>> _references = new(StringComparer.Ordinal);
    // Digests of the scripts the last build and this one compiled without an error.
    private IReadOnlySet<string> _knownScripts = new HashSet<string>();
    /// <summary>
    /// A digest missing here is compiled again next time. ScanLua adds the scripts it found in
    /// _knownScripts and those it has just checked without an error, but not new ones when
    /// CheckScripts is off.
    /// </summary>
    private readonly HashSet<string> _scripts = new(StringComparer.Ordinal);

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
        // The result is dropped and ServerConfigFile.Format later gets the option as given, so
        // this call matters only for what it may throw, ahead of the long work.
        if (_options.PublicBaseAddress is not null) ServerConfigFile.NormalizeBaseAddress(_options.PublicBaseAddress);
        var content = Path.GetFullPath(_options.ContentDirectory);
        if (!Directory.Exists(content)) throw new ContentBuildException($"The content folder '{content}' does not exist.");
        // The version becomes a folder below "server/", so separators and a leading dot are
        // refused: "1.0.2-rc" passes, ".." and "a/b" do not. The platform, checked next, may hold
        // no dot at all.
        if (!System.Text.RegularExpressions.Regex.IsMatch(_options.Version, "^[0-9A-Za-z][0-9A-Za-z._-]*$"))
            throw new ContentBuildException($"The version '{_options.Version}' cannot be a folder name (letters, digits, '.', '_', '-').");
        if (!System.Text.RegularExpressions.Regex.IsMatch(_options.Platform, "^[0-9A-Za-z_-]+$"))
            throw new ContentBuildException($"The platform '{_options.Platform}' cannot be a folder name.");
        Log($"Building '{content}' as version {_options.Version} ({_options.Platform})");

        using var signing = VersionSigning.Open(_options.SigningKeyFile, content, _options.Log);
        // Taken before the scans and passed on to BuildStamp.Write, so the stamp describes the
        // inputs as they were when the build began. The known images, references and scripts must
        // be in their fields before scanning, since ScanLua, for one, looks up _knownScripts to
        // skip work.
        var (inputs, previousOutputs, knownImages, knownReferences, knownScripts) = BuildStamp.Snapshot(_options);
        _knownScripts = knownScripts;
        _inputs = inputs;
        _knownImages = knownImages;
        _knownReferences = knownReferences;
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

        // The four scans run to their end before the check below, so faults in assets, fonts,
        // protos and scripts are reported together.
        var assets = ScanAssets(Path.Combine(content, "assets"));
        assets.AddRange(ScanLanguageFonts(Path.Combine(content, "lang")));
        assets.AddRange(CompileProtos(Path.Combine(content, "proto")));
        var (scripts, dataFiles) = ScanLua(Path.Combine(content, "lua"));
        ThrowIfProblems();

        // Bundles: asset bundles with their dependencies, then the script bundles. Each is planned here
        // (names, sprites, where the bytes come from) and written from its files when its turn comes.
        var plans = new SortedDictionary<string, BundlePlan>(StringComparer.Ordinal);
        // Who holds each name in a bundle, with the name lower-cased, for the clash message in
        // Claim.
        var owners = new Dictionary<(string Bundle, string Name), string>();
        var dependencies = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        // Creates the plan and its dependency set together, so a bundle without dependencies still
        // gets an entry in the manifest.
        BundlePlan PlanOf(string bundle)
        {
            if (!plans.TryGetValue(bundle, out var plan))
            {
                plans[bundle] = plan = new BundlePlan();
                dependencies[bundle] = new SortedSet<string>(StringComparer.Ordinal);
            }
            return plan;
        }
        // The first source to ask keeps the name. If "Icon" is taken in a bundle, a later "icon"
        // there is a problem and returns false, and the caller leaves it out of the plan.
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
            if (!Claim(a.Bundle, a.Name, a.SourceFile)) continue;
            PlanOf(a.Bundle).Add(a.Name, a.Kind, a.Source, a.Kind == AssetKind.Texture ? a.Sprites : [], a.Smooth);
        }
        // Must follow the loop above, which gives each asset bundle its set in dependencies, and
        // come before the manifest is made from those sets.
        ResolveReferences(assets, dependencies);
        // A copy taken before the script loop, because PlanOf adds script bundles to plans. Tested
        // against plans itself, the second script of a bundle would be reported as a clash with an
        // asset bundle.
        var assetBundles = plans.Keys.ToHashSet(StringComparer.Ordinal);
        var luaBundles = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in scripts)
        {
            if (assetBundles.Contains(s.Bundle))
            {
                Problem($"{s.SourceFile}: the script bundle '{s.Bundle}' is also the name of an asset bundle.");
                continue;
            }
            luaBundles.Add(s.Bundle);
            if (Claim(s.Bundle, s.AssetName, s.SourceFile)) PlanOf(s.Bundle).Add(s.AssetName, AssetKind.Text, s.Source, [], true);
        }
        ThrowIfProblems();

        // Bundles that the build makes up itself and holds in memory; those in plans get their
        // bytes from content sources.
        var small = new SortedDictionary<string, AssetBundleWriter>(StringComparer.Ordinal);
        var luaConfig = new AssetBundleWriter();
        // One script bundle name per line, in ordinal order because luaBundles is sorted.
        luaConfig.AddText(LuaConfigAsset, string.Join('\n', luaBundles));
        small[LuaConfigBundle] = luaConfig;
        dependencies[LuaConfigBundle] = [];
        var assetConfig = new AssetBundleWriter();
        assetConfig.AddText(AssetConfig.AssetName, AssetConfig.Format(_config));
        small[AssetConfig.BundleName] = assetConfig;
        dependencies[AssetConfig.BundleName] = [];
        var index = new AssetBundleWriter();
        // Has to come after the last change to dependencies. The two configuration bundles were
        // given empty sets to be listed here; no entry is added for the index bundle.
        index.AddManifest(new AssetBundleManifest(dependencies.Select(static p => new KeyValuePair<string, IEnumerable<string>>(p.Key, p.Value))));
        small[IndexBundle] = index;
        // Concat keeps duplicates on purpose of the check below: a content bundle named like one
        // of the made-up bundles appears twice here, and the second one fails to enter cacheNames.
        var bundleNames = plans.Keys.Concat(small.Keys).Order(StringComparer.Ordinal).ToList();

        // Name clashes between the bundles and the data files, which share the cache folder (and the packs).
        var dataNames = dataFiles.Keys.Append(AppConst.XVersionName).ToList();
        var cacheNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in bundleNames.Append(AppConst.VerionName).Concat(dataNames))
            if (!cacheNames.Add(name)) Problem($"'{name}' is made both as a bundle and as a data file; both would land in the same cache file.");
        // The last checkpoint; from here on a failure is thrown at once.
        ThrowIfProblems();

        // The server tree, one file at a time.
        string serverRel = $"server/{_options.Version}";
        string platformRel = $"{serverRel}/{_options.Platform}";
        string dataRel = $"{serverRel}/data";
        using var tree = new OutputTree(_options.OutputDirectory, previousOutputs, _options.Cancellation);
        tree.Own(platformRel);
        tree.Own(dataRel);
        // Maps a name in the client's cache to its file in the server tree. The pack layout,
        // recipes and contents are drawn from it, so a file left out is not packed; signatures and
        // config.txt are left out. The clash check above keeps the keys distinct.
        var packedFrom = new SortedDictionary<string, (string Rel, long Length, string Md5)>(StringComparer.Ordinal);

        var platformList = new List<VersionEntry>();
        foreach (var name in bundleNames)
        {
            var rel = $"{platformRel}/{name}";
            (long Length, string Md5) made;
            int count;
            if (small.TryGetValue(name, out var w))
            {
                made = tree.Add(rel, w.ToArray());
                count = w.Count;
            }
            else
            {
                var plan = plans[name];
                // The recipe is a digest that stands for the bundle's bytes and the callback
                // produces them, so the two must change together: anything new that affects the
                // bytes belongs in BundlePlan's recipe too.
                made = tree.Add(rel, plan.Recipe(), stream => WriteBundle(plan, stream, name));
                count = plan.Count;
            }
            platformList.Add(new VersionEntry(name, made.Md5, (ulong)made.Length));
            packedFrom[name] = (rel, made.Length, made.Md5);
            Log($"  bundle    {name}: {count} asset(s), {made.Length} bytes");
        }
        // Formatted only after the loop, since it holds the MD5 and length of each bundle. The
        // list has no entry for itself, but goes into packedFrom so that the packs carry it.
        var versionBytes = Encoding.UTF8.GetBytes(VersionList.Format(platformList));
        var version = tree.Add($"{platformRel}/{AppConst.VerionName}", versionBytes, late: true);
        packedFrom[AppConst.VerionName] = ($"{platformRel}/{AppConst.VerionName}", version.Length, version.Md5);

        var dataList = new List<VersionEntry>();
        foreach (var (name, source) in dataFiles)
        {
            var rel = $"{dataRel}/{name}";
            var made = tree.Add(rel, CopyRecipe(source), stream => Copy(source, stream, name));
            dataList.Add(new VersionEntry(name, made.Md5, (ulong)made.Length));
            packedFrom[name] = (rel, made.Length, made.Md5);
            Log($"  data      {name}: {made.Length} bytes");
        }
        // The list for the data files, built like the one above; with no data files it is still
        // written, from an empty list.
        var xversionBytes = Encoding.UTF8.GetBytes(VersionList.Format(dataList));
        var xversion = tree.Add($"{dataRel}/{AppConst.XVersionName}", xversionBytes, late: true);
        packedFrom[AppConst.XVersionName] = ($"{dataRel}/{AppConst.XVersionName}", xversion.Length, xversion.Md5);

        // Signs the same arrays that were added as the lists. The signature covers exact bytes, so
        // the lists must not change after this point.
        AddSignatures(tree, signing, platformRel, versionBytes, dataRel, xversionBytes);
        tree.Add($"{serverRel}/config.txt", Encoding.UTF8.GetBytes(ServerConfigFile.Format(_options.PublicBaseAddress, _options.Version)), late: true);

        // The packaged tree: the same files as they are named in the cache directory, streamed from the
        // server tree through the cipher into the packs. A live reload leaves it for the next whole build.
        int packCount = 0;
        long packBytes = 0;
        if (!_options.SkipPackaged)
        {
            tree.Own("packaged/assets");
            // packedFrom is sorted by name, so the same files reach the layout in the same order
            // on each build.
            var (entries, packNames) = PackedTree.Layout(packedFrom.Select(static p => (p.Key, p.Value.Length)), _options.PackSizeLimit);
            // The asset map points into the packs: it goes into place after them.
            tree.Add($"packaged/assets/{AssetMap.FileName}", PackedTree.Manifest(entries, passPhrase), late: true);
            // A hash of the derived key goes into each pack's recipe. A new pass phrase thus
            // changes the recipe even when no content changed, and the recipe does not hold the
            // key itself.
            var keyId = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(AesTool.DeriveKey(passPhrase)));
            foreach (var pack in packNames)
            {
                var inPack = entries.Where(e => e.Pack == pack).ToList();
                var recipe = new StringBuilder("pack|").Append(keyId);
                // The recipe lists name, offset, length and MD5 of each entry, so a file that
                // moved within the pack changes it as much as one that was edited.
                foreach (var e in inPack) recipe.Append('|').Append(e.Name).Append(':').Append(e.Offset).Append(':').Append(e.Length).Append(':').Append(packedFrom[e.Name].Md5);
                // The callback reads its entries back through tree.Open, so the server files must
                // have been added before the packs. Entries are encrypted one by one, in layout
                // order, to match the offsets in the asset map.
                var made = tree.Add($"packaged/assets/{pack}", Digest(recipe.ToString()), stream =>
                {
                    using var aes = AesTool.CreateAes(passPhrase);
                    foreach (var e in inPack)
                    {
                        var (rel, length, _) = packedFrom[e.Name];
                        using var source = tree.Open(rel);
                        PackedTree.EncryptImage(aes, source, length, stream, rel);
                    }
                }, listed: false);
                packCount++;
                packBytes += made.Length;
            }
            tree.Add($"packaged/{ProductSettings.FileName}", settings);
        }
        // Files taken as they are: movies beside the packaged assets (what the client plays full screen),
        // web files on the server beside the version folders (images that the game streams by URL).
        tree.Own("server/web");
        // Claimed only in a whole build, as with "packaged/assets" above; a build that skips the
        // packaged tree adds nothing to it.
        if (!_options.SkipPackaged) tree.Own("packaged/movies");
        foreach (var (folder, target) in new[] { ("movies", "packaged/movies"), ("web", "server/web") })
        {
            var dir = Path.Combine(content, folder);
            if (!Directory.Exists(dir) || (_options.SkipPackaged && target.StartsWith("packaged/", StringComparison.Ordinal))) continue;
            // Takes only the files directly in the folder, not those in subfolders, and sorts them
            // because the file system promises no order.
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                // Names that cannot be stored and dot files such as ".gitkeep" are passed over
                // without a problem being raised.
                if (!IsStorableName(name) || name.StartsWith('.')) continue;
                var source = FileSource($"{folder}/{name}", file, null);
                tree.Add($"{target}/{name}", CopyRecipe(source), stream => Copy(source, stream, $"{folder}/{name}"));
                Log($"  {folder,-9} {name}");
            }
        }

        // The callback lets the commit clear the old stamp, and the new one is written only once
        // Commit has returned, so a commit that throws is never recorded as finished.
        var (written, unchanged, removed) = tree.Commit(_options.Log, () => BuildStamp.Clear(_options.OutputDirectory));
        // A build that skips the packaged tree did not add its files, so their earlier records are
        // carried into the new stamp; without them the next whole build would have no record of
        // those files.
        var carried = _options.SkipPackaged
            ? previousOutputs.Where(static p => p.Key.StartsWith("packaged/", StringComparison.Ordinal))
            : [];
        BuildStamp.Write(_options, inputs, tree.Files, carried, _images, _references, _scripts, partial: _options.SkipPackaged);
        Log($"Built {_options.Version}: {bundleNames.Count} bundles, {dataFiles.Count} data files, "
            + (_options.SkipPackaged ? "packaged tree left for a later build; " : $"{packCount} pack(s) of {packBytes} bytes; ")
            + $"{written.Count} file(s) written, {unchanged.Count} unchanged, {removed.Count} removed.");

        return new ContentBuildResult
        {
            ServerDirectory = Path.GetFullPath(Path.Combine(_options.OutputDirectory, serverRel)),
            PackagedAssetsDirectory = Path.GetFullPath(Path.Combine(_options.OutputDirectory, "packaged", "assets")),
            Bundles = bundleNames,
            DataFiles = dataFiles.Keys.ToList(),
            Written = written,
            Unchanged = unchanged,
            Removed = removed,
        };
    }

    /// <summary>Writes a planned bundle; a content file that changed its length since it was read is a problem of the build, not of the output.</summary>
    private static void WriteBundle(BundlePlan plan, Stream stream, string name)
    {
        try
        {
            plan.Writer.WriteTo(stream);
        }
        catch (InvalidDataException ex)
        {
            throw new ContentBuildException($"{name}: {ex.Message} A content file changed while it was built; build again.");
        }
    }

    /// <summary>
    /// Describes a plain copy by length and content digest: a 12-byte source gives "copy|12|" and
    /// then its digest. The source's path plays no part, so a renamed file with the same bytes has
    /// the same recipe.
    /// </summary>
    private static string CopyRecipe(ContentSource source) => "copy|" + source.Length + "|" + source.Digest;

    private static void Copy(ContentSource source, Stream output, string name)
    {
        using var input = source.Open();
        Streams.CopyExactly(input, output, source.Length, name);
    }

    private static string Digest(string text) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>A bundle as planned: its writer (entries read from their files when written) and the recipe
    /// that names its bytes: every entry's name, kind, sampling, sprites and source digest.</summary>
    private sealed class BundlePlan
    {
        /// <summary>
        /// Keyed and sorted by asset name, so the digest does not depend on the order of the Add
        /// calls. A second Add of a name would replace its line here; Build prevents that by
        /// calling Claim first.
        /// </summary>
        private readonly SortedDictionary<string, string> _recipe = new(StringComparer.Ordinal);

        public AssetBundleWriter Writer { get; } = new();

        public int Count => Writer.Count;

        public void Add(string name, AssetKind kind, ContentSource source, IReadOnlyList<SpriteDefinition> sprites, bool smooth)
        {
            // A source with its bytes in memory, such as a compiled proto, goes to the writer
            // method for its kind. Otherwise the writer gets the length and source.Open as a
            // delegate, so the file need not be opened until the bundle is written.
            if (source.Bytes is { } bytes)
            {
                switch (kind)
                {
                    case AssetKind.Texture: Writer.AddTexture(name, bytes, sprites, smooth); break;
                    case AssetKind.Audio: Writer.AddAudio(name, bytes); break;
                    case AssetKind.Template: Writer.AddTemplate(name, Encoding.UTF8.GetString(bytes)); break;
                    case AssetKind.Material: Writer.AddMaterial(name, Encoding.UTF8.GetString(bytes)); break;
                    default: Writer.AddText(name, bytes); break;
                }
            }
            else
            {
                Writer.AddStreamed(name, kind, source.Length, source.Open, sprites, smooth);
            }
            var line = new StringBuilder().Append((int)kind).Append('|').Append(smooth ? 1 : 0).Append('|').Append(source.Length).Append('|').Append(source.Digest);
            foreach (var s in sprites)
            {
                // The length in front keeps names with separators unambiguous: a sprite named
                // "a|b" is written as "3:a|b" and cannot be taken for two fields.
                line.Append('|').Append(s.Name.Length).Append(':').Append(s.Name);
                // Floats go in by their bit pattern, which is exact and free of culture
                // formatting: a pivot of 0.5 is written as 1056964608.
                foreach (float f in new[] { s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height, s.Pivot.X, s.Pivot.Y, s.PixelsPerUnit, s.Border.X, s.Border.Y, s.Border.Z, s.Border.W })
                    line.Append(',').Append(BitConverter.SingleToInt32Bits(f));
            }
            _recipe[name] = line.ToString();
        }

        /// <summary>
        /// Joins the entry lines in name order, each with its name's length in front, and hashes
        /// them. Call it after the last Add, since a later one would not be covered.
        /// </summary>
        public string Recipe()
        {
            var text = new StringBuilder("bundle");
            foreach (var (name, line) in _recipe) text.Append('\n').Append(name.Length).Append(':').Append(name).Append('|').Append(line);
            return Digest(text.ToString());
        }
    }

    /// <summary>
    /// The pass phrase (the option, else the settings file's "KEY") and the packaged copy of the settings:
    /// the settings file's content with "KEY" set to the pass phrase the packs are encrypted with.
    /// </summary>
    private (string PassPhrase, byte[] PackagedSettings) ReadSettings(string content, VersionSigning signing)
    {
        var file = _options.SettingsFile ?? Path.Combine(content, ProductSettings.FileName);
        JsonObject settings = new();
        // The option wins over the file. Since ??= fills in only null, an empty option is not
        // replaced by the file's KEY but refused by the check further down.
        string? key = _options.PassPhrase;
        if (File.Exists(file))
        {
            try
            {
                var parsed = ProductSettings.Load(file);
                key ??= parsed.KEY;
                // Parsed a second time as plain JSON, so that settings which ProductSettings does
                // not know still reach the packaged copy. Comments are lost, and a root that is
                // not an object counts as empty settings.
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
            // The derived key is dropped: this call turns an unusable pass phrase into a build
            // error now, before any scanning, and not when the packs are encrypted.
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
