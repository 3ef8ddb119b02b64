using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Kiln.ContentBuilder;
using Kiln.Shell.Resources;

namespace Kiln.Benchmarks;

/// <summary>
/// The first-start unpacking of the packaged resources (the worker thread's "ExtractStream" work:
/// asset map, packs read from disk, every image decrypted into its own file in an emptied cache
/// folder) against the bare in-memory decryption of the same images with <see cref="Aes.DecryptEcb(ReadOnlySpan{byte}, Span{byte}, PaddingMode)"/>.
/// The packs hold <see cref="Files"/> files of <see cref="FileSize"/> bytes: 96 of 768 KiB (about 72 MiB, a
/// texture bundle each) or 4,096 of 4 KiB (16 MiB of small script and data files). The baseline decrypts on as
/// many threads as the unpacker uses (<see cref="PackUnpacker.DefaultWorkerThreads"/>), so the ratio compares like with
/// like; <c>DecryptInMemoryOneThread</c> gives the single-thread floor. <c>UnpackToCache</c> replaces the tree
/// of the round before (moved aside and deleted while it writes); <c>UnpackToNewCache</c> is the first start of
/// a version, with no cache folder yet. The two halves of the work are measured alone on the same threads:
/// <c>ReadAndDecryptOnly</c> reads every image from the packs and decrypts it without writing anything, and
/// <c>WriteFilesOnly</c> (the file-system floor) writes the same files with nothing read or decrypted. Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*Unpack*'
/// </summary>
[MemoryDiagnoser]
public class UnpackBenchmarks
{
    private const string Key = ":Vtr5064#pq93051[#[wemxoturgcwe]]";

    /// <summary>Bytes of each file.</summary>
    [Params(4 * 1024, 768 * 1024)]
    public int FileSize { get; set; } = 768 * 1024;

    /// <summary>Files in the packs.</summary>
    public int Files => FileSize < 64 * 1024 ? 4096 : 96;

    private string _root = "";
    private string _assets = "";
    private string _target = "";
    private string _floor = "";
    private byte[][] _images = [];
    private byte[] _plain = [];
    private Aes _aes = null!;
    private List<AssetMapEntry> _entries = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "kiln-unpack-bench-" + Environment.ProcessId);
        _assets = Path.Combine(_root, "packaged", "assets");
        _target = Path.Combine(_root, "cache");
        _floor = Path.Combine(_root, "floor");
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
        _entries = AssetMap.Load(_assets, new ResourceCipher(Key));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aes.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Every image decrypted in memory, on as many threads as the unpacker's workers, each into one
    /// reused buffer: the floor.</summary>
    [Benchmark(Baseline = true)]
    public int DecryptInMemory()
    {
        int threads = PackUnpacker.DefaultWorkerThreads, total = 0;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            using var aes = AesTool.CreateAes(Key);
            var plain = new byte[_plain.Length];
            int sum = 0;
            for (int i = t; i < _images.Length; i += threads) sum += aes.DecryptEcb(_images[i], plain, PaddingMode.PKCS7);
            Interlocked.Add(ref total, sum);
        });
        return total;
    }

    /// <summary>The same on one thread.</summary>
    [Benchmark]
    public int DecryptInMemoryOneThread()
    {
        int total = 0;
        foreach (var image in _images) total += _aes.DecryptEcb(image, _plain, PaddingMode.PKCS7);
        return total;
    }

    /// <summary>The whole unpacking from the pack files into the cache folder, over the tree of the round before
    /// (which it moves aside and deletes meanwhile).</summary>
    [Benchmark]
    public int UnpackToCache()
    {
        var errors = PackUnpacker.Unpack(_assets, _target, new ResourceCipher(Key), is32Bit: false);
        if (errors.Count > 0) throw new InvalidOperationException(errors[0]);
        return Files;
    }

    /// <summary>The first start of a resource version: no cache folder yet (the tree of the round before is deleted
    /// outside the measured time).</summary>
    [Benchmark]
    public int UnpackToNewCache() => UnpackToCache();

    [IterationSetup(Target = nameof(UnpackToNewCache))]
    public void RemoveCache()
    {
        if (Directory.Exists(_target)) Directory.Delete(_target, recursive: true);
    }

    /// <summary>The reading and decrypting half: every image read from its pack and decrypted in place on as many
    /// threads, with no file written.</summary>
    [Benchmark]
    public int ReadAndDecryptOnly()
    {
        int threads = PackUnpacker.DefaultWorkerThreads, total = 0;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            using var aes = AesTool.CreateAes(Key);
            var image = new byte[_plain.Length];
            var packs = new Dictionary<string, Microsoft.Win32.SafeHandles.SafeFileHandle>(StringComparer.Ordinal);
            int sum = 0;
            try
            {
                for (int i = t; i < _entries.Count; i += threads)
                {
                    var e = _entries[i];
                    if (!packs.TryGetValue(e.Pack, out var pack)) packs[e.Pack] = pack = File.OpenHandle(Path.Combine(_assets, e.Pack));
                    var span = image.AsSpan(0, (int)e.Length);
                    for (int got = 0; got < span.Length;)
                    {
                        int n = RandomAccess.Read(pack, span[got..], e.Offset + got);
                        if (n == 0) throw new EndOfStreamException(e.Pack);
                        got += n;
                    }
                    sum += aes.DecryptEcb(span, span, PaddingMode.PKCS7);
                }
            }
            finally
            {
                foreach (var pack in packs.Values) pack.Dispose();
            }
            Interlocked.Add(ref total, sum);
        });
        return total;
    }

    /// <summary>The file-system floor: the same files created, written and closed into an empty folder on as many
    /// threads, with nothing read or decrypted.</summary>
    [Benchmark]
    public int WriteFilesOnly()
    {
        int threads = PackUnpacker.DefaultWorkerThreads;
        Directory.CreateDirectory(_floor);
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = t; i < Files; i += threads)
            {
                using var file = File.OpenHandle(Path.Combine(_floor, $"bundle_{i:D3}.ab"), FileMode.CreateNew, FileAccess.Write, FileShare.None);
                RandomAccess.Write(file, _plain.AsSpan(0, FileSize), 0);
            }
        });
        return Files;
    }

    [IterationSetup(Target = nameof(WriteFilesOnly))]
    public void RemoveFloor()
    {
        if (Directory.Exists(_floor)) Directory.Delete(_floor, recursive: true);
    }
}
