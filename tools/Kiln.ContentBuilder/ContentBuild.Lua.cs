using Kiln.Shell.Resources;

namespace Kiln.ContentBuilder;

public sealed partial class ContentBuild
{
    /// <summary>The script prefixes, one per word size; the client asks for "Lua32/…" on a 32-bit process, "Lua64/…" on a 64-bit one.</summary>
    public static IReadOnlyList<string> LuaPrefixes => ScriptNaming.Prefixes;

    /// <summary>The folder of lua/ with the game's test files, which no bundle holds.</summary>
    public const string TestFolder = "tests";

    /// <summary>What a script's name in the bundle ends with.</summary>
    public const string LuaExtension = ".lua.bytes";

    private sealed record LuaScript(string SourceFile, string Bundle, string AssetName, ContentSource Source);

    /// <summary>
    /// Plans the scripts under "lua/" for both word sizes. A module under "database" becomes a single data
    /// file named as the script loader asks for it (lua64_database_item.lua.bytes); every other script goes
    /// to the bundle that the naming rule gives for the path the loader asks for ("Lua64/logic/login" for
    /// a module, "Lua64/main.lua" for an entry script), under the name "&lt;file name&gt;.lua.bytes".
    /// </summary>
    private (List<LuaScript> Bundled, SortedDictionary<string, ContentSource> DataFiles) ScanLua(string luaDir)
    {
        var bundled = new List<LuaScript>();
        var data = new SortedDictionary<string, ContentSource>(StringComparer.Ordinal);
        if (!Directory.Exists(luaDir)) return (bundled, data);
        var dataSources = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var rel in ContentFiles(luaDir))
        {
            string source = "lua/" + rel;
            if (!rel.EndsWith(".lua", StringComparison.Ordinal))
            {
                Problem($"{source}: only .lua files belong in lua/.");
                continue;
            }
            var module = rel[..^4];
            if (!module.Split('/').All(IsStorableName))
            {
                Problem($"{source}: a script path cannot hold '|', ':', '\\' or control characters.");
                continue;
            }
            if (module.Contains('.'))
            {
                Problem($"{source}: a module path cannot contain '.', since require would read it as a folder.");
                continue;
            }
            ContentSource src;
            try
            {
                // A script the last build compiled (the same bytes, by digest) is not read or compiled again.
                src = FileSource(source, Path.Combine(luaDir, rel), null);
                if (!_knownScripts.Contains(src.Digest))
                {
                    var bytes = File.ReadAllBytes(Path.Combine(luaDir, rel));
                    src = FileSource(source, Path.Combine(luaDir, rel), bytes.Length);
                    if (_options.CheckScripts && ContentChecks.Script(bytes, source) is { } compileError) Problem(compileError);
                    else if (_options.CheckScripts) _scripts.Add(src.Digest);
                }
                else
                {
                    _scripts.Add(src.Digest);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Problem($"{source}: {ex.Message}");
                continue;
            }
            // The game's own tests are checked but not shipped: the client's --game-tests reads them from the content folder.
            if (module.StartsWith(TestFolder + "/", StringComparison.Ordinal)) continue;
            foreach (var prefix in LuaPrefixes)
            {
                if (module.StartsWith("database", StringComparison.Ordinal))
                {
                    var file = (prefix + "/" + module).Replace('/', '_').ToLowerInvariant() + LuaExtension;
                    if (dataSources.TryGetValue(file, out var other))
                    {
                        Problem($"{source}: it would be the data file '{file}', which {other} already is (names are lower-cased).");
                    }
                    else
                    {
                        dataSources[file] = source;
                        data[file] = src;
                    }
                    continue;
                }
                var asked = _options.EntryScripts.Contains(rel) ? rel : module;
                var bundle = AssetBundleNaming.GetBundleName(prefix + "/" + asked, _config, out var problem);
                if (bundle is null)
                {
                    Problem($"{source}: no bundle name for \"{prefix}/{asked}\": {problem} in assetconfig.txt.");
                    continue;
                }
                if (!bundle.StartsWith(prefix.ToLowerInvariant(), StringComparison.Ordinal))
                {
                    Problem($"{source}: the bundle '{bundle}' does not start with '{prefix.ToLowerInvariant()}', so the client would never load it.");
                    continue;
                }
                bundled.Add(new LuaScript(source, bundle, Path.GetFileNameWithoutExtension(asked) + LuaExtension, src));
            }
        }
        return (bundled, data);
    }
}
