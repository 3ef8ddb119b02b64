using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Scenes;
using Kiln.Shell.Resources;

namespace Kiln.ContentBuilder;

public sealed partial class ContentBuild
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg", ".mp3"];

    /// <summary>Reads every file under "assets/" into assets with their bundle, name and kind.</summary>
    private List<ContentAsset> ScanAssets(string assetsDir)
    {
        var result = new List<ContentAsset>();
        if (!Directory.Exists(assetsDir)) return result;
        var files = ContentFiles(assetsDir);
        var sheets = files.Where(static f => f.EndsWith(SpriteSheet.Suffix, StringComparison.OrdinalIgnoreCase)).ToHashSet(StringComparer.Ordinal);
        var atlases = SkeletalAtlases(assetsDir, files);
        foreach (var rel in files)
        {
            if (sheets.Contains(rel) || atlases.Contains(rel)) continue;
            var full = Path.Combine(assetsDir, rel);
            string source = "assets/" + rel;
            var bundle = AssetBundleNaming.GetBundleName(rel, _config, out var problem);
            if (bundle is null)
            {
                Problem($"{source}: no bundle name: {problem} in assetconfig.txt.{ConfigAdvice(rel)}");
                continue;
            }
            if (!IsStorableName(bundle))
            {
                Problem($"{source}: its bundle name '{bundle}' cannot stand in a version file or a cache folder (no '|', ':', '\\' or control characters).");
                continue;
            }
            if (bundle is "index.ab" or AssetConfig.BundleName or LuaConfigBundle || bundle.StartsWith("lua", StringComparison.Ordinal))
            {
                Problem($"{source}: it would go to the bundle '{bundle}', a name kept for the start-up and script bundles.");
                continue;
            }
            try
            {
                var asset = ReadAsset(rel, full, source, bundle, sheets);
                if (asset is not null) result.Add(asset);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or TemplateFormatException or DecoderFallbackException)
            {
                Problem(Located(source, ex));
            }
        }
        foreach (var sheet in sheets)
        {
            var image = sheet[..^SpriteSheet.Suffix.Length];
            if (!ImageExtensions.Any(ext => files.Contains(image + ext)))
                Problem($"assets/{sheet}: there is no image '{Path.GetFileName(image)}.png' (or .jpg) beside it to slice.");
        }
        return result;
    }

    /// <summary>
    /// The language font bundles: "lang/CODE/Fonts/text.ttf" goes to "fonts_text_CODE.ab" as the asset "text",
    /// the file the client opens for "fonts_text.ab" when the language's font code is CODE. Only the font
    /// bundle has language variants; anything else under "lang/" is a problem.
    /// </summary>
    private List<ContentAsset> ScanLanguageFonts(string langDir)
    {
        var result = new List<ContentAsset>();
        if (!Directory.Exists(langDir)) return result;
        foreach (var dir in Directory.GetDirectories(langDir).Order(StringComparer.Ordinal))
        {
            var code = Path.GetFileName(dir);
            if (!System.Text.RegularExpressions.Regex.IsMatch(code, "^[a-z]{2,8}$"))
            {
                Problem($"lang/{code}: a language folder is named by its font code (2 to 8 lower-case letters).");
                continue;
            }
            foreach (var rel in ContentFiles(dir))
            {
                string source = "lang/" + code + "/" + rel;
                var bundle = AssetBundleNaming.GetBundleName(rel, _config, out var problem);
                if (bundle != "fonts_text.ab")
                {
                    Problem($"{source}: only the font bundle fonts_text.ab has language variants; this file would go to {bundle ?? "no bundle (" + problem + ")"}.");
                    continue;
                }
                result.Add(new ContentAsset
                {
                    AssetPath = rel,
                    SourceFile = source,
                    Bundle = "fonts_text_" + code + ".ab",
                    Name = Path.GetFileNameWithoutExtension(rel),
                    Kind = AssetKind.Text,
                    Source = FileSource(source, Path.Combine(dir, rel), null),
                });
            }
        }
        return result;
    }

    /// <summary>Reads and checks one asset file. Only what a check needs is read (a text asset is not read at
    /// all); the bytes go to the bundle straight from the file when it is written. <paramref name="inMemory"/>
    /// keeps the bytes instead (a file the build made in a temporary folder).</summary>
    private ContentAsset? ReadAsset(string rel, string full, string source, string bundle, HashSet<string> sheets, bool inMemory = false)
    {
        var ext = Path.GetExtension(rel).ToLowerInvariant();
        var name = Path.GetFileNameWithoutExtension(rel);
        bool image = ImageExtensions.Contains(ext);
        if (image && !inMemory)
        {
            // An image the last build decoded (the same bytes, by digest) is not read again: its size is known.
            var known = FileSource(source, full, null);
            if (_knownImages.TryGetValue(known.Digest, out var size)) return ImageAsset(rel, full, source, bundle, sheets, ext, name, known, size.Width, size.Height);
        }
        bool referring = ext is ".prefab" or TileMapExtension or ".mat";
        if (referring && !inMemory)
        {
            // A template, material or tile map the last build checked (the same bytes, by digest) is not read
            // again: only what it refers to matters, and that is known.
            var known = FileSource(source, full, null);
            if (_knownReferences.TryGetValue(ext + ":" + known.Digest, out var refs))
            {
                lock (_references) _references[ext + ":" + known.Digest] = refs;
                var kind = ext switch { ".prefab" => AssetKind.Template, ".mat" => AssetKind.Material, _ => AssetKind.Text };
                return new ContentAsset { AssetPath = rel, SourceFile = source, Bundle = bundle, Name = name, Kind = kind, Source = known, References = refs };
            }
            var read = ReadAsset(rel, full, source, bundle, sheets, inMemory: true);
            if (read is null) return null;
            // Read whole for its checks; written from its file like any other.
            var src0 = FileSource(source, full, read.Source.Length);
            lock (_references) _references[ext + ":" + src0.Digest] = read.References;
            return new ContentAsset
            {
                AssetPath = rel, SourceFile = source, Bundle = bundle, Name = name, Kind = read.Kind, Source = src0, References = read.References,
            };
        }
        bool checkedWhole = inMemory || image;
        byte[] bytes = checkedWhole ? File.ReadAllBytes(full) : AudioExtensions.Contains(ext) ? Head(full, 16) : [];
        var src = inMemory ? ContentSource.Of(bytes) : FileSource(source, full, checkedWhole ? bytes.Length : null);
        if (image)
        {
            var texture = TextureLoader.Decode(bytes, source);
            return ImageAsset(rel, full, source, bundle, sheets, ext, name, src, texture.Width, texture.Height);
        }
        if (AudioExtensions.Contains(ext))
        {
            if (AudioClip.Sniff(bytes) == AudioFormat.Unknown)
                throw new InvalidDataException("the file is not a WAV, OGG or MP3 sound.");
            return new ContentAsset { AssetPath = rel, SourceFile = source, Bundle = bundle, Name = name, Kind = AssetKind.Audio, Source = src };
        }
        if (ext == ".prefab")
        {
            var text = Utf8(bytes);
            TemplateReader.ParseTemplate(text, source);
            foreach (var problem in ContentChecks.Template(bytes, source)) Problem(problem);
            return new ContentAsset { AssetPath = rel, SourceFile = source, Bundle = bundle, Name = name, Kind = AssetKind.Template, Source = src, References = TemplateReferences(text) };
        }
        if (ext == TileMapExtension) return ReadTileMap(rel, source, bundle, name, bytes, src);
        if (ext == ".mat")
        {
            var material = Material.Parse(Utf8(bytes), source);
            return new ContentAsset
            {
                AssetPath = rel, SourceFile = source, Bundle = bundle, Name = name, Kind = AssetKind.Material, Source = src,
                References = material.TextureReferences.Values.ToList(),
            };
        }
        return new ContentAsset { AssetPath = rel, SourceFile = source, Bundle = bundle, Name = name, Kind = AssetKind.Text, Source = src };
    }

    private ContentAsset ImageAsset(string rel, string full, string source, string bundle, HashSet<string> sheets, string ext, string name, ContentSource src, int width, int height)
    {
        lock (_images) _images[src.Digest] = (width, height);
        var sheetRel = rel[..^ext.Length] + SpriteSheet.Suffix;
        var sheet = sheets.Contains(sheetRel)
            ? SpriteSheet.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(full)!, Path.GetFileName(sheetRel))), "assets/" + sheetRel, width, height)
            : null;
        return new ContentAsset
        {
            AssetPath = rel, SourceFile = source, Bundle = bundle, Name = name, Kind = AssetKind.Texture, Source = src,
            Sprites = sheet?.SpritesFor(name, width, height)
                ?? AtlasSprites(full, rel, ext, width, height)
                ?? [SpriteDefinition.Whole(name, width, height)],
            Smooth = sheet is null || !sheet.PointSampling,
        };
    }

    /// <summary>The first bytes of a file (all of a shorter one).</summary>
    private static byte[] Head(string path, int count)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        var buffer = new byte[count];
        int n = f.ReadAtLeast(buffer, count, throwOnEndOfStream: false);
        return buffer[..n];
    }

    /// <summary>A content file as a source: its length (as read, or as it stands) and its digest, which the
    /// snapshot of the content taken at the start of the build gives without reading the file again.</summary>
    private ContentSource FileSource(string source, string full, long? length)
    {
        string digest;
        if (_inputs.TryGetValue(source, out var known) && (length is null || known.Length == length)) digest = known.Digest;
        else digest = Streams.Hash(System.Security.Cryptography.HashAlgorithmName.SHA256, full);
        return new ContentSource(full, null, length ?? new FileInfo(full).Length, digest);
    }

    private static string Utf8(byte[] bytes) => new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);

    /// <summary>Every {"asset": path, "sub": name} object anywhere in a template's text, in document order.</summary>
    private static List<AssetReference> TemplateReferences(string json)
    {
        var refs = new List<AssetReference>();
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        void Walk(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    if (o["asset"] is JsonValue av && av.TryGetValue<string>(out var path))
                        refs.Add(new AssetReference(path, o["sub"] is JsonValue sv && sv.TryGetValue<string>(out var sub) ? sub : null));
                    foreach (var (_, v) in o) Walk(v);
                    break;
                case JsonArray a:
                    foreach (var v in a) Walk(v);
                    break;
            }
        }
        Walk(root);
        return refs;
    }

    /// <summary>Checks each reference against the assets and turns the ones into other bundles into dependencies.</summary>
    private void ResolveReferences(List<ContentAsset> assets, Dictionary<string, SortedSet<string>> dependencies)
    {
        var byPath = assets.ToDictionary(static a => a.AssetPath, StringComparer.Ordinal);
        foreach (var a in assets)
        {
            foreach (var r in a.References)
            {
                if (!byPath.TryGetValue(r.AssetPath, out var target))
                {
                    Problem($"{ReferencePlace(a, r.AssetPath)}: it refers to the asset \"{r.AssetPath}\", which is not in assets/.{NearestAsset(r.AssetPath, byPath.Keys)}");
                    continue;
                }
                if (r.SubName is not null && !target.Sprites.Any(s => s.Name == r.SubName))
                {
                    Problem($"{ReferencePlace(a, r.AssetPath)}: it refers to \"{r.SubName}\" of \"{r.AssetPath}\", which has no sprite of that name.");
                    continue;
                }
                if (target.Bundle != a.Bundle) dependencies[a.Bundle].Add(target.Bundle);
            }
        }
    }

    /// <summary>True for a name that can be a file in the cache directory and a line of a version file or the asset map.</summary>
    private static bool IsStorableName(string name) =>
        name.Length > 0 && !name.Any(static c => c is '|' or ':' or '\\' or '/' || char.IsControl(c)) && name is not ("." or "..");

    /// <summary>Files under a folder (relative, "/"), ordinal order, leaving out dot-files and dot-folders.</summary>
    private static List<string> ContentFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .Where(static r => !r.Split('/').Any(static s => s.StartsWith('.')))
            .Order(StringComparer.Ordinal)
            .ToList();
}
