using System.Buffers;
using System.Security.Cryptography;

namespace Kiln.ContentBuilder;

/// <summary>Stream work of the build through pooled buffers, so that streaming a large content makes no garbage to speak of.</summary>
internal static class Streams
{
    public const int BufferSize = 1 << 16;

    /// <summary>A file opened for reading without a buffer of its own (the callers read whole buffers).</summary>
    public static FileStream OpenRead(string path) => new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);

    /// <summary>The digest of a stream's bytes from its position on, lower-case hex.</summary>
    public static string Hash(HashAlgorithmName algorithm, Stream stream)
    {
        using var hash = IncrementalHash.CreateHash(algorithm);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            int n;
            while ((n = stream.Read(buffer, 0, BufferSize)) > 0) hash.AppendData(buffer, 0, n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Span<byte> digest = stackalloc byte[64];
        int size = hash.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest[..size]);
    }

    /// <summary>The CRC-32 of a stream's bytes from its position on, as "crc32:" and hex: a digest that tells
    /// two files apart cheaply where no one needs a cryptographic one.</summary>
    public static string Crc(Stream stream)
    {
        uint crc = 0;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            int n;
            while ((n = stream.Read(buffer, 0, BufferSize)) > 0) crc = Kiln.Engine.Assets.Crc32.Append(crc, buffer.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return "crc32:" + crc.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string Hash(HashAlgorithmName algorithm, string path)
    {
        using var f = OpenRead(path);
        return Hash(algorithm, f);
    }

    /// <summary>Copies exactly <paramref name="length"/> bytes; a source that holds more or fewer changed while the build read it.</summary>
    public static void CopyExactly(Stream source, Stream output, long length, string name)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            long left = length;
            int n;
            while ((n = source.Read(buffer, 0, (int)Math.Min(BufferSize, Math.Max(left, 1)))) > 0)
            {
                if (n > left) throw new ContentBuildException($"{name} grew while it was built; build again.");
                output.Write(buffer, 0, n);
                left -= n;
            }
            if (left != 0) throw new ContentBuildException($"{name} shrank while it was built; build again.");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>True when two streams hold the same bytes from their positions on.</summary>
    public static bool Same(Stream a, Stream b)
    {
        var x = ArrayPool<byte>.Shared.Rent(BufferSize);
        var y = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            while (true)
            {
                int n = a.ReadAtLeast(x.AsSpan(0, BufferSize), BufferSize, throwOnEndOfStream: false);
                int m = b.ReadAtLeast(y.AsSpan(0, BufferSize), BufferSize, throwOnEndOfStream: false);
                if (n != m || !x.AsSpan(0, n).SequenceEqual(y.AsSpan(0, m))) return false;
                if (n < BufferSize) return true;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(x);
            ArrayPool<byte>.Shared.Return(y);
        }
    }
}
