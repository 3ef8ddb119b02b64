using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kiln.Shell.App;

/// <summary>
/// The detached signature of a version list ("version.txt.sig" beside "version.txt"), made by the content
/// builder with its private key and checked by the client with the product's public key, so that whoever
/// answers for the content server cannot change a list (and with it the bundles the client runs).
/// <para>The file is UTF-8 text of "key: value" lines:</para>
/// <code>
/// kiln-version-signature 1
/// list: version.txt
/// version: 1.0.4
/// revision: 1767052800
/// signature: (base64 of the ECDSA P-256 / SHA-256 signature, r and s of 32 bytes each)
/// </code>
/// <para>What is signed is every line before "signature:" (each ending in "\n") followed by the list's
/// bytes exactly as served. The revision grows with every build that changes the list; the client keeps
/// the highest one it accepted and refuses an older one, so a list from an earlier build cannot be
/// replayed. Keys are exchanged as base64 of the public key's SubjectPublicKeyInfo.</para>
/// </summary>
public sealed record VersionSignature(string List, string Version, long Revision, byte[] Signature)
{
    public const string Extension = ".sig";
    private const string Magic = "kiln-version-signature 1";

    /// <summary>The signature file's name for a list name ("version.txt" → "version.txt.sig").</summary>
    public static string FileNameOf(string listName) => listName + Extension;

    /// <summary>Signs a list's bytes and returns the signature file's text.</summary>
    public static string Sign(ECDsa key, string list, string version, long revision, ReadOnlySpan<byte> listBytes)
    {
        ArgumentNullException.ThrowIfNull(key);
        CheckField(list, nameof(list));
        CheckField(version, nameof(version));
        ArgumentOutOfRangeException.ThrowIfNegative(revision);
        var header = Header(list, version, revision);
        var signature = key.SignData(Message(header, listBytes), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return header + "signature: " + Convert.ToBase64String(signature) + "\n";
    }

    /// <summary>Reads a signature file. Null with <paramref name="error"/> set when it is not one.</summary>
    public static VersionSignature? Parse(string? text, out string? error)
    {
        error = null;
        var lines = (text ?? "").Replace("\r", "", StringComparison.Ordinal).Split('\n');
        if (lines.Length < 5 || lines[0] != Magic)
        {
            error = "the signature file is not a version-list signature";
            return null;
        }
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1).Where(static l => l.Length > 0))
        {
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon <= 0 || !fields.TryAdd(line[..colon], line[(colon + 2)..]))
            {
                error = $"the signature file has a malformed line '{line}'";
                return null;
            }
        }
        if (!fields.TryGetValue("list", out var list) || !fields.TryGetValue("version", out var version)
            || !fields.TryGetValue("revision", out var rev) || !fields.TryGetValue("signature", out var sig))
        {
            error = "the signature file lacks one of list, version, revision and signature";
            return null;
        }
        if (!long.TryParse(rev, NumberStyles.None, CultureInfo.InvariantCulture, out var revision))
        {
            error = $"the signature file's revision '{rev}' is not a number";
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(sig);
        }
        catch (FormatException)
        {
            error = "the signature file's signature is not base64";
            return null;
        }
        return new VersionSignature(list, version, revision, bytes);
    }

    /// <summary>
    /// Checks a list against its signature file with the public key (base64 SubjectPublicKeyInfo): the
    /// signature must be present, name this list and this resource version, and match the bytes.
    /// </summary>
    /// <returns>Null when the list is genuine, else the reason, for the loading screen and the log.</returns>
    public static string? Verify(string publicKey, string list, string version, ReadOnlySpan<byte> listBytes, string? signatureText, out long revision)
    {
        revision = -1;
        if (signatureText is null) return $"{list}: the signature {FileNameOf(list)} is missing";
        var sig = Parse(signatureText, out var error);
        if (sig is null) return $"{list}: {error}";
        if (sig.List != list || sig.Version != version)
            return $"{list}: the signature is for '{sig.List}' of version {sig.Version}, not for '{list}' of version {version}";
        using var key = TryImportPublicKey(publicKey, out var keyProblem);
        if (key is null) return $"{list}: the product's version-list public key cannot be used: {keyProblem}";
        var message = Message(Header(sig.List, sig.Version, sig.Revision), listBytes);
        if (!key.VerifyData(message, sig.Signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            return $"{list}: the signature does not match (the list was changed, or signed with another key)";
        revision = sig.Revision;
        return null;
    }

    /// <summary>The public key of a private key, in the form the product settings hold.</summary>
    public static string ExportPublicKey(ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    private static ECDsa? TryImportPublicKey(string publicKey, out string? problem)
    {
        problem = null;
        try
        {
            return ImportPublicKey(publicKey);
        }
        catch (CryptographicException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <exception cref="CryptographicException">The text is not a P-256 public key.</exception>
    public static ECDsa ImportPublicKey(string publicKey)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey ?? ""), out _);
            if (key.KeySize != 256) throw new CryptographicException($"The version-list key must be an ECDSA P-256 key, not one of {key.KeySize} bits.");
            return key;
        }
        catch (FormatException ex)
        {
            key.Dispose();
            throw new CryptographicException("The version-list public key is not base64.", ex);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    private static string Header(string list, string version, long revision) =>
        $"{Magic}\nlist: {list}\nversion: {version}\nrevision: {revision.ToString(CultureInfo.InvariantCulture)}\n";

    private static byte[] Message(string header, ReadOnlySpan<byte> listBytes)
    {
        var head = Encoding.UTF8.GetBytes(header);
        var message = new byte[head.Length + listBytes.Length];
        head.CopyTo(message, 0);
        listBytes.CopyTo(message.AsSpan(head.Length));
        return message;
    }

    private static void CheckField(string value, string name)
    {
        if (string.IsNullOrEmpty(value) || value.Contains('\n') || value.Contains('\r'))
            throw new ArgumentException($"'{value}' cannot stand in a signature file.", name);
    }
}
