using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.ContentBuilder;

/// <summary>
/// The slicing description beside an image ("icons.sheet.json" for "icons.png"):
/// <code>
/// { "pixelsPerUnit": 100, "pointSampling": false, "border": [l, b, r, t],
///   "sprites": [ { "name": "icon_1", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t] } ] }
/// </code>
/// Every key is optional. Without "sprites" the image has one sprite of its own name covering it whole,
/// with the top-level "border" (nine-slice borders in pixels). Rectangles have their origin top-left.
/// </summary>
public sealed class SpriteSheet
{
    public const string Suffix = ".sheet.json";

    public float PixelsPerUnit { get; private init; } = 100f;
    public bool PointSampling { get; private init; }
    public Vector4 Border { get; private init; }

    /// <summary>The sprites of a sheet; null for a plain image.</summary>
    public IReadOnlyList<SpriteDefinition>? Sprites { get; private init; }

    /// <summary>The sprites of an image of that size named <paramref name="imageName"/>.</summary>
    public IReadOnlyList<SpriteDefinition> SpritesFor(string imageName, int width, int height) =>
        Sprites ?? [SpriteDefinition.Whole(imageName, width, height, Border, PixelsPerUnit)];

    /// <summary>Reads a description; problems name <paramref name="source"/> and the key, and rectangles are
    /// checked against the image's size.</summary>
    public static SpriteSheet Parse(string json, string source, int imageWidth, int imageHeight)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw Fail(source, "/", "expected a JSON object");
        }
        catch (JsonException ex)
        {
            throw Fail(source, $"line {(ex.LineNumber ?? 0) + 1}", "not valid JSON: " + ex.Message.Split(" Path:")[0]);
        }
        foreach (var (k, _) in root)
            if (k is not ("pixelsPerUnit" or "pointSampling" or "border" or "sprites")) throw Fail(source, "/", $"unknown key \"{k}\"");
        float ppu = root["pixelsPerUnit"] is JsonNode p ? Number(p, source, "pixelsPerUnit") : 100f;
        if (!(ppu > 0)) throw Fail(source, "pixelsPerUnit", "must be above 0");
        bool point = root["pointSampling"] is JsonNode ps && (ps is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw Fail(source, "pointSampling", "expected true or false"));
        var border = root["border"] is JsonNode bn ? Vec4(bn, source, "border") : default;
        List<SpriteDefinition>? sprites = null;
        if (root["sprites"] is JsonNode sn)
        {
            if (sn is not JsonArray arr || arr.Count == 0) throw Fail(source, "sprites", "expected a non-empty array");
            sprites = new List<SpriteDefinition>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < arr.Count; i++)
            {
                string where = $"sprites[{i}]";
                if (arr[i] is not JsonObject so) throw Fail(source, where, "expected an object");
                foreach (var (k, _) in so)
                    if (k is not ("name" or "rect" or "pivot" or "border")) throw Fail(source, where, $"unknown key \"{k}\"");
                var name = so["name"] is JsonValue nv && nv.TryGetValue<string>(out var s) && s.Length > 0 ? s : throw Fail(source, where + ".name", "a non-empty string is required");
                where = $"sprites[{i}] '{name}'";
                if (!names.Add(name)) throw Fail(source, where, "a second sprite has this name");
                var r = so["rect"] is JsonNode rn ? Vec4(rn, source, where + ".rect") : throw Fail(source, where + ".rect", "[x, y, width, height] is required");
                var rect = new RectInt((int)r.X, (int)r.Y, (int)r.Z, (int)r.W);
                if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.Right > imageWidth || rect.Bottom > imageHeight)
                    throw Fail(source, where + ".rect", $"[{rect.X}, {rect.Y}, {rect.Width}, {rect.Height}] does not lie inside the {imageWidth}x{imageHeight} image");
                var pivot = new Vector2(0.5f, 0.5f);
                if (so["pivot"] is JsonArray pa && pa.Count == 2) pivot = new Vector2(Number(pa[0]!, source, where + ".pivot"), Number(pa[1]!, source, where + ".pivot"));
                else if (so["pivot"] is not null) throw Fail(source, where + ".pivot", "expected [x, y]");
                var sb = so["border"] is JsonNode sbn ? Vec4(sbn, source, where + ".border") : default;
                sprites.Add(new SpriteDefinition(name, rect, pivot, ppu, sb));
            }
        }
        return new SpriteSheet { PixelsPerUnit = ppu, PointSampling = point, Border = border, Sprites = sprites };
    }

    private static float Number(JsonNode n, string source, string where) =>
        n is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : throw Fail(source, where, "expected a number");

    private static Vector4 Vec4(JsonNode n, string source, string where)
    {
        if (n is not JsonArray a || a.Count != 4) throw Fail(source, where, "expected four numbers");
        return new Vector4(Number(a[0]!, source, where), Number(a[1]!, source, where), Number(a[2]!, source, where), Number(a[3]!, source, where));
    }

    private static InvalidDataException Fail(string source, string where, string problem) => new($"{source}: {where}: {problem.TrimEnd('.')}.");
}
