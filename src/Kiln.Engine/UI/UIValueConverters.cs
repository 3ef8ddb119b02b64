/*
 * Registers two converters that turn template JSON into UI values when the assembly loads. Each
 * one sends a JSON object to Members, which fills a fresh value by member name, and anything else
 * to Numbers, which accepts only an array of four numbers.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Kiln.Engine.Rendering;
using Kiln.Engine.Scenes;

namespace Kiln.Engine.UI;

/// <summary>Teaches the template reader the UI's own value types: <see cref="Rect"/> as [x, y, width, height] and
/// <see cref="RectOffset"/> as [left, right, top, bottom], each also as an object of named members.</summary>
internal static class UIValueConverters
{
#pragma warning disable CA2255 // Templates can be read before any UI type is touched, so the converters must be known at load.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ValueConverter.Register(typeof(Rect), static (json, ctx) =>
        {
            // Members the object leaves out keep the values of a new Rect.
            if (json is JsonObject o) return Members(new Rect(), o, ctx);
            var a = Numbers(json, ctx, "a rectangle [x, y, width, height]");
            return new Rect(a[0], a[1], a[2], a[3]);
        });
        ValueConverter.Register(typeof(RectOffset), static (json, ctx) =>
        {
            if (json is JsonObject o) return Members(new RectOffset(), o, ctx);
            var a = Numbers(json, ctx, "margins [left, right, top, bottom]");
            // The casts drop the fraction towards zero, so 2.9 gives 2 and -2.9 gives -2.
            return new RectOffset((int)a[0], (int)a[1], (int)a[2], (int)a[3]);
        });
    }

    /// <summary>
    /// Taking an object matters for value types: the one box made at the call is both filled and
    /// returned.
    /// </summary>
    private static object Members(object boxed, JsonObject o, ResolveContext ctx)
    {
        ValueConverter.ApplyMembers(boxed, o, ctx);
        return boxed;
    }

    private static float[] Numbers(JsonNode json, ResolveContext ctx, string what)
    {
        if (json is not JsonArray arr || arr.Count != 4) throw ctx.Error($"expected {what}, found {json.ToJsonString()}");
        var r = new float[4];
        for (int i = 0; i < 4; i++)
        {
            // A null, text or nested element fails here, and the error quotes the whole array.
            if (arr[i] is not JsonValue v || !v.TryGetValue<double>(out var d)) throw ctx.Error($"expected {what}, found {json.ToJsonString()}");
            r[i] = (float)d;
        }
        return r;
    }
}
