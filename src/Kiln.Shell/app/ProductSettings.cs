using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

/// <summary>
/// The product's settings, shipped as "settings.json" in the packaged assets directory: the
/// application identifier, the distribution channel, the configuration server address and the
/// resource pass phrase. They are data, not code, so that a product can change them without a build
/// and no key sits in the program.
/// </summary>
public sealed class ProductSettings
{
    public const string FileName = "settings.json";

    public string AppID { get; init; } = "";
    public string AppChannel { get; init; } = "";
    /// <summary>Base address of the configuration server, no trailing "/"; empty means "use the content
    /// server the client starts itself".</summary>
    public string ConfigURI { get => _configUri; init => _configUri = value; }

    private string _configUri = "";

    /// <summary>The same settings with another configuration server address.</summary>
    public ProductSettings WithConfigURI(string configUri)
    {
        var copy = (ProductSettings)MemberwiseClone();
        copy._configUri = configUri;
        return copy;
    }
    /// <summary>The resource pass phrase of the cipher.</summary>
    public string KEY { get; init; } = "";

    /// <summary>The resource cipher of <see cref="KEY"/>, built once for these settings on first use and handed
    /// to the readers of packaged resources. Safe from any thread.</summary>
    public ResourceCipher Cipher => LazyInitializer.EnsureInitialized(ref _cipher, () => new ResourceCipher(KEY));

    private ResourceCipher? _cipher;

    /// <summary>The public key (base64 SubjectPublicKeyInfo, ECDSA P-256) that the version lists must be
    /// signed with; empty accepts unsigned lists. The content builder fills it in the packaged copy from its
    /// signing key.</summary>
    public string VersionPublicKey { get; init; } = "";

    /// <summary>Files the update fetches at once ("DownloadConcurrency", 1 to 16, default 4); 1 fetches them one
    /// after another in list order.</summary>
    public int DownloadConcurrency { get; init; } = DefaultDownloadConcurrency;

    public const int DefaultDownloadConcurrency = 4;

    /// <summary>The settings in use. Read from the packaged directory on first use; tests may set their own.</summary>
    public static ProductSettings Current
    {
        get => _current ??= LoadDefault();
        set => _current = value;
    }

    private static ProductSettings? _current;

    /// <summary>Forgets the settings in use, so that the next read loads the file again.</summary>
    public static void Reset() => _current = null;

    private static ProductSettings LoadDefault()
    {
        var path = Path.Combine(Kiln.Engine.Core.World.HasCurrent ? Kiln.Engine.Services.Application.PackagedAssetsPath : Path.Combine(AppContext.BaseDirectory, "packaged"), FileName);
        return Load(path);
    }

    /// <summary>Reads a settings file. A missing or damaged file is an error naming the file.</summary>
    public static ProductSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Product settings '{path}' cannot be read: {ex.Message}", ex);
        }
        return Parse(text, path);
    }

    public static ProductSettings Parse(string json, string sourceName)
    {
        JsonObject obj;
        try
        {
            obj = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new InvalidDataException($"Product settings '{sourceName}': the top level must be an object.");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"Product settings '{sourceName}' are not valid JSON: {ex.Message}", ex);
        }
        string Get(string key)
        {
            var v = obj[key];
            if (v is null) return "";
            if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) return s;
            throw new InvalidDataException($"Product settings '{sourceName}': \"{key}\" must be a string.");
        }
        int GetCount(string key, int fallback, int max)
        {
            var v = obj[key];
            if (v is null) return fallback;
            if (v is JsonValue jv && jv.TryGetValue<int>(out var n) && n >= 1 && n <= max) return n;
            throw new InvalidDataException($"Product settings '{sourceName}': \"{key}\" must be a whole number from 1 to {max}.");
        }
        return new ProductSettings
        {
            AppID = Get("AppID"), AppChannel = Get("AppChannel"), ConfigURI = Get("ConfigURI").TrimEnd('/'), KEY = Get("KEY"),
            VersionPublicKey = Get("VersionPublicKey"),
            DownloadConcurrency = GetCount("DownloadConcurrency", DefaultDownloadConcurrency, DownloadJob.MaxConcurrency),
        };
    }
}
