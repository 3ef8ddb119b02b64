/*
 * Turns atlas JSON into named pixel rectangles that have been checked against the image they
 * belong to. IsAtlas only recognises the format and answers malformed text with false, while Parse
 * reads every region and stops at the first fault with an InvalidDataException built by
 * SkeletonReader.Fail. Neither keeps any state, and Parse needs the image's real size because that
 * is what it measures the rectangles against.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Animation;

/// <summary>
/// Reads the texture atlas JSON that skeletal tools export beside their image ("_tex.json"): the
/// image's regions by name, in pixels with the origin top-left. Regions stored rotated are refused.
/// </summary>
public static class SkeletalAtlasReader
{
    public readonly record struct Region(string Name, RectInt Rect);

    /// <summary>True when the text looks like such an atlas (an object with a "SubTexture" array).</summary>
    public static bool IsAtlas(string json)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, AllowDuplicateProperties = false }) is JsonObject o && o["SubTexture"] is JsonArray;
        }
        catch (JsonException)
        {
            // Repeated property names end up here too, since the options make the parser reject
            // them.
            return false;
        }
    }

    public static IReadOnlyList<Region> Parse(string json, string source, int imageWidth, int imageHeight)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, AllowDuplicateProperties = false }) as JsonObject
                ?? throw SkeletonReader.Fail(source, "/", "expected a JSON object");
        }
        catch (JsonException ex)
        {
            // LineNumber counts from 0, hence the added 1; the message is cut at " Path:" because
            // the place is already named.
            throw SkeletonReader.Fail(source, $"line {(ex.LineNumber ?? 0) + 1}", "not valid JSON: " + ex.Message.Split(" Path:")[0]);
        }
        var subs = root["SubTexture"] as JsonArray ?? throw SkeletonReader.Fail(source, "SubTexture", "an array of regions is required");
        var result = new List<Region>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < subs.Count; i++)
        {
            string where = $"SubTexture[{i}]";
            var s = subs[i] as JsonObject ?? throw SkeletonReader.Fail(source, where, "expected an object");
            var name = s["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) && n.Length > 0 ? n : throw SkeletonReader.Fail(source, where + ".name", "a non-empty string is required");
            // Names compare by ordinal, so "Arm" and "arm" are two regions.
            if (!names.Add(name)) throw SkeletonReader.Fail(source, where, $"a second region is named \"{name}\"");
            if (s["rotated"] is JsonValue rv && rv.TryGetValue<bool>(out var rot) && rot)
                throw SkeletonReader.Fail(source, where, "rotated regions are not read; export the atlas without rotation");
            var rect = new RectInt(Int(s, "x", source, where), Int(s, "y", source, where), Int(s, "width", source, where), Int(s, "height", source, where));
            // The sums are made in long so that a huge x plus a width cannot wrap round to a
            // negative number and pass. Touching the edge is allowed: x 90 with width 10 fits an
            // image 100 wide, x 91 does not.
            if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || (long)rect.X + rect.Width > imageWidth || (long)rect.Y + rect.Height > imageHeight)
                throw SkeletonReader.Fail(source, where, $"{rect} does not lie inside the {imageWidth}x{imageHeight} image");
            result.Add(new Region(name, rect));
        }
        return result;
    }

    /// <summary>
    /// Fractions are cut toward zero (12.7 gives 12), and the range test comes first so that the
    /// cast cannot overflow. A missing key fails, as there is no fallback.
    /// </summary>
    private static int Int(JsonObject o, string key, string source, string where) =>
        o[key] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Abs(d) <= int.MaxValue ? (int)d : throw SkeletonReader.Fail(source, where + "." + key, "expected a number");
}
