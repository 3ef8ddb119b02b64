using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.Scenes;
using Kiln.Engine.Services;

namespace Kiln.Engine.Assets;

/// <summary>
/// A shader name with named values: floats, colours and textures. Textures stored in a bundle are
/// references by asset path; each is resolved through <see cref="World.AssetResolver"/> the first time
/// <see cref="GetTexture"/> asks for it, so the material can be loaded before the bundle of its texture.
/// Main thread.
/// </summary>
public sealed class Material : Asset
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetReference> _textureRefs = new(StringComparer.Ordinal);

    public Material(string shader, string name = "")
    {
        Shader = shader ?? "";
        Name = name;
    }

    /// <summary>The shader's name; the renderer decides what it means.</summary>
    public string Shader { get; set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>Texture values still waiting to be resolved, by property name.</summary>
    public IReadOnlyDictionary<string, AssetReference> TextureReferences => _textureRefs;

    /// <summary>Every property name that has a texture value, set or referenced.</summary>
    public IEnumerable<string> TextureNames => _textures.Keys.Union(_textureRefs.Keys);

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float value, or 0 when there is none.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The colour value, or white when there is none.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.white;

    public void SetTexture(string name, Texture? texture)
    {
        _textureRefs.Remove(name);
        _textures[name] = texture;
    }

    /// <summary>Sets a texture value as a reference, resolved on the first <see cref="GetTexture"/>.</summary>
    public void SetTextureReference(string name, AssetReference reference)
    {
        _textures.Remove(name);
        _textureRefs[name] = reference;
    }

    /// <summary>
    /// The texture value, resolving a reference through the world's asset resolver on first use; null
    /// when there is none or it cannot be had (the resolver logs why). A reference to a sprite gives its texture.
    /// </summary>
    public Texture? GetTexture(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        if (!_textureRefs.TryGetValue(name, out var r)) return null;
        var resolver = World.HasCurrent ? World.Current.AssetResolver : null;
        if (resolver is null)
        {
            EngineLog.Error($"Material '{Name}': texture \"{name}\" ({r.AssetPath}) cannot be loaded: no asset resolver is set.");
            return null;
        }
        var found = r.SubName is null ? resolver.ResolveAsset(r.AssetPath, typeof(Texture), null) : resolver.ResolveAsset(r.AssetPath, typeof(Sprite), r.SubName);
        var texture = found switch { Texture tex => tex, Sprite s => s.Texture, _ => null };
        _textureRefs.Remove(name);
        _textures[name] = texture;
        return texture;
    }

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _textureRefs.ContainsKey(name);

    /// <summary>
    /// Reads a material description: {"shader": "UI/Default", "floats": {"_Alpha": 0.5}, "colors":
    /// {"_Color": [1, 0.5, 0, 1] or "#RRGGBB[AA]"}, "textures": {"_MainTex": {"asset": "UI/x.png", "sub": "s"}}}.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not such a description; the message names
    /// <paramref name="sourceName"/> and the property.</exception>
    public static Material Parse(string json, string sourceName, string name = "")
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: JsonOptions) as JsonObject
                ?? throw Fail(sourceName, "/", "a material must be a JSON object");
        }
        catch (JsonException ex)
        {
            throw Fail(sourceName, $"line {(ex.LineNumber ?? 0) + 1}", "not valid JSON: " + ex.Message.Split(" Path:")[0]);
        }
        foreach (var (key, _) in root)
        {
            if (key is not ("shader" or "floats" or "colors" or "textures"))
                throw Fail(sourceName, "/", $"unknown key \"{key}\"");
        }
        var shader = root["shader"] is JsonValue sv && sv.TryGetValue<string>(out var s) ? s : throw Fail(sourceName, "shader", "a string is required");
        var m = new Material(shader, name);
        foreach (var (k, v) in Section(root, "floats", sourceName))
        {
            if (v is JsonValue fv && fv.TryGetValue<double>(out var d)) m._floats[k] = (float)d;
            else throw Fail(sourceName, "floats." + k, "expected a number");
        }
        foreach (var (k, v) in Section(root, "colors", sourceName)) m._colors[k] = ReadColor(v, sourceName, "colors." + k);
        foreach (var (k, v) in Section(root, "textures", sourceName))
        {
            if (v is not JsonObject o || o["asset"] is not JsonValue av || !av.TryGetValue<string>(out var path) || path.Length == 0)
                throw Fail(sourceName, "textures." + k, "expected {\"asset\": \"path\"} with an optional \"sub\"");
            string? sub = null;
            if (o["sub"] is JsonNode subNode)
            {
                if (subNode is not JsonValue subv || !subv.TryGetValue<string>(out sub)) throw Fail(sourceName, "textures." + k + ".sub", "expected a string");
            }
            m._textureRefs[k] = new AssetReference(path, sub);
        }
        return m;
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string key, string source)
    {
        var v = root[key];
        if (v is null) return [];
        return v as JsonObject ?? throw Fail(source, key, "expected an object");
    }

    private static Color ReadColor(JsonNode? v, string source, string where)
    {
        if (v is JsonValue jv && jv.TryGetValue<string>(out var s))
        {
            var hex = s.TrimStart('#');
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var u))
            {
                if (hex.Length == 6) u = (u << 8) | 0xFF;
                return new Color(((u >> 24) & 0xFF) / 255f, ((u >> 16) & 0xFF) / 255f, ((u >> 8) & 0xFF) / 255f, (u & 0xFF) / 255f);
            }
            throw Fail(source, where, $"\"{s}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        }
        if (v is JsonArray a && a.Count is 3 or 4)
        {
            var f = new float[4] { 0, 0, 0, 1 };
            for (int i = 0; i < a.Count; i++)
            {
                if (a[i] is JsonValue e && e.TryGetValue<double>(out var d)) f[i] = (float)d;
                else throw Fail(source, where, "colour channels must be numbers");
            }
            return new Color(f[0], f[1], f[2], f[3]);
        }
        throw Fail(source, where, "expected a colour: [r, g, b(, a)] or \"#RRGGBB[AA]\"");
    }

    private static InvalidDataException Fail(string source, string where, string problem) => new($"Material '{source}': {where}: {problem}.");
}
