using System.Text;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Maps;

namespace Kiln.ContentBuilder;

/// <summary>
/// Map content: tile maps (".tilemap", checked and stored as text, their tiles referring to sprites of
/// their sheet image) and the texture atlases of skeletal exports ("name_tex.json" beside
/// "name_tex.png"), which slice their image into sprites named after the atlas regions.
/// </summary>
public sealed partial class ContentBuild
{
    private const string TileMapExtension = ".tilemap";

    /// <summary>A ".tilemap" file, read as the client reads it; every tile becomes a reference to a
    /// sprite of the sheet image, so that a missing image or sprite is a build problem.</summary>
    private static ContentAsset ReadTileMap(string rel, string source, string bundle, string name, byte[] bytes, ContentSource src)
    {
        var map = TileMapData.Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes), source);
        return new ContentAsset
        {
            AssetPath = rel, SourceFile = source, Bundle = bundle, Name = name, Kind = AssetKind.Text, Source = src,
            References = map.Tiles.Select(t => new AssetReference(map.Sheet, t)).ToList(),
        };
    }

    /// <summary>The ".json" files that are skeletal texture atlases of an image beside them (same name).</summary>
    private static HashSet<string> SkeletalAtlases(string assetsDir, IReadOnlyCollection<string> files)
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            if (!f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(SpriteSheet.Suffix, StringComparison.OrdinalIgnoreCase)) continue;
            var stem = f[..^".json".Length];
            if (!ImageExtensions.Any(ext => files.Contains(stem + ext))) continue;
            try
            {
                if (SkeletalAtlasReader.IsAtlas(File.ReadAllText(Path.Combine(assetsDir, f)))) result.Add(f);
            }
            catch (IOException)
            {
                // Read again (and reported) as an ordinary asset.
            }
        }
        return result;
    }

    /// <summary>The sprites of an image cut by its skeletal atlas, or null when it has none.</summary>
    private static List<SpriteDefinition>? AtlasSprites(string full, string rel, string ext, int width, int height)
    {
        var atlas = full[..^ext.Length] + ".json";
        if (!File.Exists(atlas)) return null;
        var text = File.ReadAllText(atlas);
        if (!SkeletalAtlasReader.IsAtlas(text)) return null;
        var regions = SkeletalAtlasReader.Parse(text, "assets/" + rel[..^ext.Length] + ".json", width, height);
        return regions.Select(static r => new SpriteDefinition(r.Name, r.Rect, new System.Numerics.Vector2(0.5f, 0.5f))).ToList();
    }
}
