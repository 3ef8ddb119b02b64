using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Kiln.ContentBuilder;
using Kiln.Shell.Resources;

namespace Kiln.Benchmarks;

/// <summary>
/// The first-start unpacking of the packaged resources (the worker thread's "ExtractStream" work:
/// asset map, packs read from disk, every image decrypted into its own file in an emptied cache
/// folder) against the bare in-memory decryption of the same images with <see cref="Aes.DecryptEcb(ReadOnlySpan{byte}, Span{byte}, PaddingMode)"/>.
/// The packs hold <see cref="Files"/> files of <see cref="FileSize"/> bytes, about 72 MiB, in two packs
/// of at most 64 MiB. Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*Unpack*'
/// </summary>
[MemoryDiagnoser]
public class UnpackBenchmarks
{
    private const string Key = ":Vtr5064#pq93051[#[wemxoturgcwe]]";

    /// <summary>Files in the packs.</summary>
    public const int Files = 96;

    /// <summary>Bytes of each file, a size typical of a texture bundle.</summary>
    public const int FileSize = 768 * 1024;

    private string _root = "";
    private string _assets = "";
    private string _target = "";
    private byte[][] _images = [];
    private byte[] _plain = [];
    private Aes _aes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "kiln-unpack-bench-" + Environment.ProcessId);
        _assets = Path.Combine(_root, "packaged", "assets");
        _target = Path.Combine(_root, "cache");
        Directory.CreateDirectory(_assets);
        var random = new Random(4);
        var files = new List<(string, byte[])>();
        for (int i = 0; i < Files; i++)
        {
            var bytes = new byte[FileSize];
            random.NextBytes(bytes);
            files.Add(($"bundle_{i:D3}.ab", bytes));
        }
        var (manifest, packs) = PackedTree.Build(files, Key);
        File.WriteAllBytes(Path.Combine(_assets, AssetMap.FileName), manifest);
        foreach (var (name, bytes) in packs) File.WriteAllBytes(Path.Combine(_assets, name), bytes);
        _aes = AesTool.CreateAes(Key);
        _images = files.Select(f => _aes.EncryptEcb(f.Item2, PaddingMode.PKCS7)).ToArray();
        _plain = new byte[_images.Max(static i => i.Length)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aes.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Every image decrypted in memory into one reused buffer: the floor.</summary>
    [Benchmark(Baseline = true)]
    public int DecryptInMemory()
    {
        int total = 0;
        foreach (var image in _images) total += _aes.DecryptEcb(image, _plain, PaddingMode.PKCS7);
        return total;
    }

    /// <summary>The whole unpacking from the pack files into the cache folder.</summary>
    [Benchmark]
    public int UnpackToCache()
    {
        var errors = PackUnpacker.Unpack(_assets, _target, Key, is32Bit: false);
        if (errors.Count > 0) throw new InvalidOperationException(errors[0]);
        return Files;
    }
}
