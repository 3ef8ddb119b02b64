using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln.Engine.Assets;

/// <summary>
/// The list of all bundles of a build and what each one depends on, stored as the asset
/// "AssetBundleManifest" of the bundle "index.ab". Bundle names are compared exactly (they are lower
/// case by construction).
/// </summary>
public sealed class AssetBundleManifest : Asset
{
    /// <summary>The asset name under which the manifest is stored in its bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private static readonly JsonDocumentOptions JsonOptions = new() { MaxDepth = 8 };

    private readonly SortedDictionary<string, string[]> _direct = new(StringComparer.Ordinal);

    /// <summary>A manifest from each bundle's direct dependencies. A dependency that is not itself a key is
    /// added as a bundle without dependencies; a bundle's dependency on itself is dropped.</summary>
    public AssetBundleManifest(IEnumerable<KeyValuePair<string, IEnumerable<string>>> bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        Name = AssetName;
        var sets = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (bundle, deps) in bundles)
        {
            if (string.IsNullOrEmpty(bundle)) throw new ArgumentException("A bundle name cannot be empty.", nameof(bundles));
            if (!sets.TryGetValue(bundle, out var set)) sets[bundle] = set = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var d in deps ?? [])
            {
                if (string.IsNullOrEmpty(d)) throw new ArgumentException($"Bundle '{bundle}' has an empty dependency name.", nameof(bundles));
                if (d != bundle) set.Add(d);
            }
        }
        foreach (var d in sets.Values.SelectMany(s => s).ToArray())
            if (!sets.ContainsKey(d)) sets[d] = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (k, v) in sets) _direct[k] = v.ToArray();
    }

    /// <summary>Every bundle name, in ordinal order.</summary>
    public string[] GetAllAssetBundles() => _direct.Keys.ToArray();

    /// <summary>The bundles that <paramref name="bundle"/> names itself, in ordinal order; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundle) => _direct.TryGetValue(bundle, out var d) ? (string[])d.Clone() : [];

    /// <summary>
    /// Every bundle that <paramref name="bundle"/> needs, directly or through others, without itself:
    /// each dependency comes after the bundles it needs (depth first, siblings in ordinal order), so
    /// loading them in this order loads every bundle after what it needs. A cycle is cut where it closes.
    /// Empty for an unknown bundle.
    /// </summary>
    public string[] GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        if (!_direct.ContainsKey(bundle)) return [];
        var visited = new HashSet<string>(StringComparer.Ordinal) { bundle };
        // Depth first without recursion, so that however long a chain of dependencies the file describes, it
        // cannot run the stack out: each entry is a bundle and the index of its next dependency to visit.
        var stack = new Stack<(string Name, int Next)>();
        stack.Push((bundle, 0));
        while (stack.Count > 0)
        {
            var (name, next) = stack.Pop();
            var deps = _direct[name];
            if (next < deps.Length)
            {
                stack.Push((name, next + 1));
                if (visited.Add(deps[next])) stack.Push((deps[next], 0));
            }
            else if (stack.Count > 0)
            {
                result.Add(name); // all it needs came before it
            }
        }
        return result.ToArray();
    }

    /// <summary>The stored form: {"bundles": [{"name": "a.ab", "dependencies": ["b.ab"]}, ...]}, sorted, compact.</summary>
    public string ToJson()
    {
        var list = new JsonArray();
        foreach (var (k, v) in _direct)
            list.Add(new JsonObject { ["name"] = k, ["dependencies"] = new JsonArray(v.Select(d => (JsonNode?)JsonValue.Create(d)).ToArray()) });
        return new JsonObject { ["bundles"] = list }.ToJsonString();
    }

    /// <summary>Reads the stored form.</summary>
    /// <exception cref="InvalidDataException">Malformed text; the message names <paramref name="sourceName"/> and the place.</exception>
    public static AssetBundleManifest Parse(string json, string sourceName)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Bundle manifest '{sourceName}': not valid JSON: {ex.Message.Split(" Path:")[0]}");
        }
        if (root is not JsonObject obj || obj["bundles"] is not JsonArray arr)
            throw new InvalidDataException($"Bundle manifest '{sourceName}': expected an object with a \"bundles\" array.");
        var map = new List<KeyValuePair<string, IEnumerable<string>>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < arr.Count; i++)
        {
            if (arr[i] is not JsonObject b || b["name"] is not JsonValue nv || !nv.TryGetValue<string>(out var name) || name.Length == 0)
                throw new InvalidDataException($"Bundle manifest '{sourceName}': bundles[{i}]: expected an object with a \"name\" string.");
            if (!seen.Add(name)) throw new InvalidDataException($"Bundle manifest '{sourceName}': bundles[{i}]: \"{name}\" is listed twice.");
            var deps = new List<string>();
            if (b["dependencies"] is JsonArray da)
            {
                for (int j = 0; j < da.Count; j++)
                {
                    if (da[j] is not JsonValue dv || !dv.TryGetValue<string>(out var d) || d.Length == 0)
                        throw new InvalidDataException($"Bundle manifest '{sourceName}': bundles[{i}].dependencies[{j}]: expected a bundle name.");
                    deps.Add(d);
                }
            }
            else if (b["dependencies"] is not null)
            {
                throw new InvalidDataException($"Bundle manifest '{sourceName}': bundles[{i}].dependencies: expected an array.");
            }
            map.Add(new(name, deps));
        }
        return new AssetBundleManifest(map);
    }

    /// <summary>The UTF-8 bytes of <see cref="ToJson"/>.</summary>
    public byte[] ToBytes() => Encoding.UTF8.GetBytes(ToJson());
}
