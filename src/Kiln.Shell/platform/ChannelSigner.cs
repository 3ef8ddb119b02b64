using System.Security.Cryptography;
using System.Text;

namespace Kiln.Shell.Platform;

/// <summary>
/// Signs and checks the desktop channel's login tokens and purchase receipts with HMAC-SHA256. A
/// signed text is base64url(payload) "." base64url(signature). The key comes from the environment
/// variable <see cref="KeyVariable"/> (base64, at least 16 bytes) so that a game server can check
/// tokens too; without it a random key is made for the process. The key is never logged or written.
/// </summary>
public sealed class ChannelSigner
{
    /// <summary>Environment variable holding the signing key, base64.</summary>
    public const string KeyVariable = "KILN_CHANNEL_KEY";

    private readonly byte[] _key;

    /// <summary>A signer with the key of <see cref="KeyVariable"/>, or a random one when it is not set.</summary>
    /// <exception cref="InvalidOperationException">The variable is set but is not base64 of at least 16 bytes.</exception>
    public static ChannelSigner FromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(KeyVariable);
        if (string.IsNullOrWhiteSpace(text)) return new ChannelSigner(RandomNumberGenerator.GetBytes(32));
        byte[] key;
        try
        {
            key = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"The channel signing key in {KeyVariable} is not base64.");
        }
        if (key.Length < 16) throw new InvalidOperationException($"The channel signing key in {KeyVariable} is shorter than 16 bytes.");
        return new ChannelSigner(key);
    }

    public ChannelSigner(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 16) throw new ArgumentException("A signing key has at least 16 bytes.", nameof(key));
        _key = (byte[])key.Clone();
    }

    /// <summary>The signed form of <paramref name="payload"/>.</summary>
    public string Sign(string payload)
    {
        var bytes = Encoding.UTF8.GetBytes(payload);
        return Base64Url(bytes) + "." + Base64Url(HMACSHA256.HashData(_key, bytes));
    }

    /// <summary>The payload of a signed text whose signature is right, or null.</summary>
    public string? Open(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 8192) return null;
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot != text.LastIndexOf('.')) return null;
        var payload = FromBase64Url(text[..dot]);
        var signature = FromBase64Url(text[(dot + 1)..]);
        if (payload is null || signature is null) return null;
        var expected = HMACSHA256.HashData(_key, payload);
        return CryptographicOperations.FixedTimeEquals(expected, signature) ? Encoding.UTF8.GetString(payload) : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
