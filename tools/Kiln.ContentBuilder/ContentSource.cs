namespace Kiln.ContentBuilder;

/// <summary>
/// The bytes an output is made of, as the build plans it: a file of the content folder, read only when
/// its output is written (so no content is held in memory), or a few bytes the build made itself. The
/// digest names the bytes, so that an output made of the same sources is known to be the same.
/// </summary>
internal sealed record ContentSource(string? Path, byte[]? Bytes, long Length, string Digest)
{
    public static ContentSource Of(byte[] bytes) =>
        new(null, bytes, bytes.Length, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));

    public Stream Open() => Bytes is not null
        ? new MemoryStream(Bytes, writable: false)
        : Streams.OpenRead(Path!);
}
