using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.ContentBuilder;

/// <summary>
/// Signs the version lists with the builder's private key (ECDSA P-256, a PEM file kept outside the
/// repository), so that the client, which holds the public key as a product setting, can refuse a list
/// that anyone else made or changed. See <see cref="VersionSignature"/> for the signature file.
/// <para>The key lives by default in ".keys/version-signing.pem" beside the content folder; on first use
/// the builder creates it there, in a folder that carries its own ".gitignore" so the key never lands in
/// a commit. A key path given as an option must exist.</para>
/// <para>Beside the key, "version-signing.state.json" remembers the last signature of each list: a list
/// that did not change keeps its signature (the same input gives the same bytes, in any output folder),
/// and a changed one gets a higher revision, which the client needs to accept it over the older one.</para>
/// </summary>
public sealed class VersionSigning : IDisposable
{
    public const string DefaultFolder = ".keys";
    public const string DefaultKeyName = "version-signing.pem";
    private const string StateName = "version-signing.state.json";

    private readonly ECDsa _key;
    private readonly string _statePath;
    private readonly JsonObject _state;
    private bool _stateChanged;

    private VersionSigning(ECDsa key, string keyPath)
    {
        _key = key;
        KeyPath = keyPath;
        PublicKey = VersionSignature.ExportPublicKey(key);
        _statePath = Path.Combine(Path.GetDirectoryName(keyPath)!, StateName);
        _state = ReadState(_statePath);
    }

    public string KeyPath { get; }

    /// <summary>The public key for the product settings (base64 SubjectPublicKeyInfo).</summary>
    public string PublicKey { get; }

    /// <summary>Where the key is looked for when no path is given: ".keys/" beside the content folder.</summary>
    public static string DefaultKeyPath(string contentDirectory)
    {
        var content = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDirectory));
        return Path.Combine(Path.GetDirectoryName(content) ?? content, DefaultFolder, DefaultKeyName);
    }

    /// <summary>Opens the signing key: the given file, or the default one, created on first use.</summary>
    /// <exception cref="ContentBuildException">The key file is missing (when given), unreadable or no P-256 key.</exception>
    public static VersionSigning Open(string? keyPath, string contentDirectory, Action<string>? log)
    {
        var path = Path.GetFullPath(keyPath ?? DefaultKeyPath(contentDirectory));
        if (!File.Exists(path))
        {
            if (keyPath is not null)
                throw new ContentBuildException($"The signing key '{path}' does not exist. Leave out --signing-key to have one made beside the content folder.");
            Create(path, log);
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize != 256) throw new CryptographicException($"it is a key of {key.KeySize} bits, not a P-256 key");
            key.ExportECPrivateKey(); // a public key alone cannot sign
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            key.Dispose();
            throw new ContentBuildException($"The signing key '{path}' cannot be used: {ex.Message}");
        }
        return new VersionSigning(key, path);
    }

    private static void Create(string path, Action<string>? log)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var ignore = Path.Combine(folder, ".gitignore");
        if (!File.Exists(ignore)) File.WriteAllText(ignore, "# Private signing keys: never commit them.\n*\n");
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new StreamWriter(temp, Encoding.ASCII, options)) file.Write(key.ExportPkcs8PrivateKeyPem());
        try
        {
            File.Move(temp, path, overwrite: false);
            log?.Invoke($"Created the version-list signing key '{path}'. Keep it private and back it up: clients trust only lists it signs.");
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another build made one at the same moment; use that one.
            File.Delete(temp);
        }
    }

    /// <summary>The signature file's text for a list of the server tree.</summary>
    public string Sign(string listName, string version, byte[] listBytes)
    {
        var id = version + "/" + listName;
        var digest = Convert.ToHexStringLower(SHA256.HashData(listBytes));
        long previous = -1;
        if (_state[id] is JsonObject entry && Text(entry["signature"]) is { } text)
        {
            if (Text(entry["list"]) == digest
                && VersionSignature.Verify(PublicKey, listName, version, listBytes, text, out _) is null)
            {
                return text;
            }
            previous = VersionSignature.Parse(text, out _)?.Revision ?? -1;
        }
        long revision = Math.Max(previous + 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        var signature = VersionSignature.Sign(_key, listName, version, revision, listBytes);
        _state[id] = new JsonObject { ["list"] = digest, ["signature"] = signature };
        _stateChanged = true;
        return signature;
    }

    /// <summary>Writes the remembered signatures beside the key, when any changed.</summary>
    public void SaveState()
    {
        if (!_stateChanged) return;
        AtomicFile.WriteAllBytes(_statePath, Encoding.UTF8.GetBytes(_state.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
        _stateChanged = false;
    }

    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static JsonObject ReadState(string path)
    {
        try
        {
            return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // Only reuse is lost: the lists are signed anew with a higher revision.
            return new JsonObject();
        }
    }

    public void Dispose() => _key.Dispose();
}
