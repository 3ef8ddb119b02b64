using System.Text;

namespace Kiln.Engine.Assets;

/// <summary>
/// Raw bytes from a bundle (text files, scripts, data), with a UTF-8 text view. The bytes are the
/// asset's own copy; changing them changes what <see cref="Text"/> shows.
/// </summary>
public sealed class TextAsset : Asset
{
    private string? _text;

    public TextAsset(byte[] bytes, string name = "")
    {
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
        Name = name;
    }

    /// <summary>A text asset holding the UTF-8 encoding of <paramref name="text"/>.</summary>
    public static TextAsset FromText(string text, string name = "") => new(Encoding.UTF8.GetBytes(text ?? ""), name) { _text = text ?? "" };

    /// <summary>The stored bytes, exactly as they were written into the bundle.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8 (a leading byte order mark is dropped); decoded on first read.</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Text;
}
