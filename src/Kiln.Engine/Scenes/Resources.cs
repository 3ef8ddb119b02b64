using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Engine.Scenes;

/// <summary>
/// Built-in resources, loaded by name from the "builtin" folder shipped with the client: templates
/// ("Name.json") and any kind for which a loader is registered by file extension (the asset layer
/// registers images). Loaded resources are cached by name. A missing or damaged resource is logged
/// with its path and yields null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<byte[], string, object?>> Loaders = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, object?> Cache = new(StringComparer.Ordinal);
    private static string? _cacheDir;

    static Resources()
    {
        // Images, sounds and text files load out of the box; applications may add more kinds.
        Assets.AssetLoaders.Register();
    }

    /// <summary>Registers how files of an extension (".png") become resources.</summary>
    public static void RegisterLoader(string extension, Func<byte[], string, object?> loader) => Loaders[extension] = loader;

    public static T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    /// <summary>The resource of that name (with or without extension) that is of the wanted type, or null.</summary>
    public static object? Load(string name, Type wanted)
    {
        ArgumentNullException.ThrowIfNull(name);
        var dir = Application.BuiltinPath;
        if (_cacheDir != dir)
        {
            Cache.Clear();
            _cacheDir = dir;
        }
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            EngineLog.Error($"Built-in resource name '{name}' is refused: it must stay inside the built-in folder.");
            return null;
        }
        foreach (var candidate in Candidates(dir, name))
        {
            if (Cache.TryGetValue(candidate, out var cached))
            {
                if (cached is not null && wanted.IsInstanceOfType(cached)) return cached;
                if (cached is Assets.Texture && wanted == typeof(Assets.Sprite) && Cache.TryGetValue(candidate + "#sprite", out var s)) return s;
                continue;
            }
            if (!File.Exists(candidate)) continue;
            var obj = LoadFile(candidate);
            Cache[candidate] = obj;
            if (obj is not null && wanted.IsInstanceOfType(obj)) return obj;
            // An image asked for as a sprite is a sprite of the whole image.
            if (obj is Assets.Texture tex && wanted == typeof(Assets.Sprite))
            {
                var sprite = Assets.Sprite.Create(tex, tex.Name);
                Cache[candidate + "#sprite"] = sprite;
                return sprite;
            }
        }
        EngineLog.Error($"Built-in resource '{name}' of type {wanted.Name} was not found in '{dir}'.");
        return null;
    }

    private static IEnumerable<string> Candidates(string dir, string name)
    {
        var path = Path.Combine(dir, name.Replace('/', Path.DirectorySeparatorChar));
        if (Path.HasExtension(name)) yield return path;
        yield return path + ".json";
        foreach (var ext in Loaders.Keys) yield return path + ext;
    }

    private static object? LoadFile(string path)
    {
        try
        {
            var ext = Path.GetExtension(path);
            if (ext.Equals(".json", StringComparison.OrdinalIgnoreCase))
                return NodeTemplate.Parse(File.ReadAllText(path), path);
            if (Loaders.TryGetValue(ext, out var loader)) return loader(File.ReadAllBytes(path), path);
            return null;
        }
        catch (Exception ex) when (ex is TemplateFormatException or IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            EngineLog.Error($"Built-in resource '{path}' cannot be loaded: {ex.Message}");
            return null;
        }
    }

    /// <summary>Forgets the cached resources.</summary>
    public static void ClearCache() => Cache.Clear();
}
