using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kiln.ContentServer;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Notifications;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.Benchmarks;

/// <summary>
/// The resource update of the start-up sequence (version check, then the files of <see cref="Shape"/>, each
/// verified by size and MD5 and moved into an empty cache, with the frame loop running at 60 frames per second
/// and the loading screen's progress sent every frame) against the bare transfer of the same files by a plain
/// sequential HttpClient loop that writes each body to a file. Both talk to the content server on loopback.
/// Shapes: "SmallAndBig" is 500 files of 4 KiB and one of 50 MiB; "MidSize" is 203 files of 256 KiB.
/// <see cref="Concurrency"/> is the product setting of files fetched at once (1 is the strict list order).
/// <c>BareTransferVerified</c> is the bare loop with the MD5 check that the update makes of every file.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*Update*'
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class UpdateBenchmarks
{
    private const string Version = "1.0.4";
    private const int SmallFiles = 500;
    private const int SmallSize = 4096;
    private const int BigSize = 50 * 1024 * 1024;
    private const int MidFiles = 203;
    private const int MidSize = 256 * 1024;

    [Params("SmallAndBig", "MidSize")]
    public string Shape { get; set; } = "SmallAndBig";

    [Params(1, 4)]
    public int Concurrency { get; set; } = 4;

    private string _root = "";
    private string _data = "";
    private string _bare = "";
    private ContentServer.ContentServer _server = null!;
    private readonly List<string> _names = new();
    private readonly List<(string Name, string Digest, int Size)> _files = new();
    private readonly HttpClient _client = new();

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "kiln-update-bench-" + Environment.ProcessId);
        _data = _root + "-data";
        _bare = _root + "-bare";
        var android = Path.Combine(_root, Version, "android");
        var data = Path.Combine(_root, Version, "data");
        Directory.CreateDirectory(android);
        Directory.CreateDirectory(data);
        var random = new Random(6);
        var list = new StringBuilder();
        void Add(string name, int size)
        {
            var bytes = new byte[size];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(android, name), bytes);
            var digest = Convert.ToHexStringLower(MD5.HashData(bytes));
            list.Append(name).Append('|').Append(digest).Append('|').Append(size).Append('\n');
            _names.Add(name);
            _files.Add((name, digest, size));
        }
        if (Shape == "MidSize")
        {
            for (int i = 0; i < MidFiles; i++) Add($"mid_{i:D3}.ab", MidSize);
        }
        else
        {
            for (int i = 0; i < SmallFiles; i++) Add($"small_{i:D3}.ab", SmallSize);
            Add("big.ab", BigSize);
        }
        File.WriteAllText(Path.Combine(android, "version.txt"), list.ToString());
        File.WriteAllText(Path.Combine(data, "xversion.txt"), "");
        File.WriteAllText(Path.Combine(_root, Version, "config.txt"), "ASSET#\nLOGGER#0\nDEBUG#0\n");
        _server = ContentServer.ContentServer.StartAsync(new ContentServerOptions { Root = _root, Log = _ => { } }).GetAwaiter().GetResult();
        EngineLog.ConsoleEnabled = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _client.Dispose();
        foreach (var d in new[] { _root, _data, _bare })
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
    }

    [IterationSetup]
    public void EmptyCaches()
    {
        foreach (var d in new[] { _data, _bare })
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
        Directory.CreateDirectory(_bare);
    }

    [Benchmark(Baseline = true)]
    public async Task BareTransfer()
    {
        var baseUrl = _server.BaseAddress + "/" + Version + "/android/";
        foreach (var name in _names)
        {
            using var response = await _client.GetAsync(baseUrl + name, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            await using var file = new FileStream(Path.Combine(_bare, name), FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.Asynchronous);
            await body.CopyToAsync(file).ConfigureAwait(false);
        }
    }

    /// <summary>The bare loop that also checks each body's MD5 as it arrives, as the update must: what the
    /// verification alone costs when the files go one at a time.</summary>
    [Benchmark]
    public async Task BareTransferVerified()
    {
        var baseUrl = _server.BaseAddress + "/" + Version + "/android/";
        var buffer = new byte[81920];
        foreach (var (name, digest, _) in _files)
        {
            using var response = await _client.GetAsync(baseUrl + name, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            await using var file = new FileStream(Path.Combine(_bare, name), FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.Asynchronous);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            int n;
            while ((n = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                md5.AppendData(buffer, 0, n);
                await file.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false);
            }
            if (Convert.ToHexStringLower(md5.GetHashAndReset()) != digest) throw new InvalidDataException(name + ": digest differs");
        }
    }

    [Benchmark]
    public void ShellUpdate()
    {
        AppFacade.Reset();
        ProductSettings.Current = new ProductSettings { AppID = "bench", AppChannel = "bench", ConfigURI = _server.BaseAddress, KEY = "bench", DownloadConcurrency = Concurrency };
        using var backend = new HeadlessBackend();
        using var world = new World(backend, new StopwatchClock(), new EngineOptions { DataDirectory = _data });
        Preferences.Reset();
        Preferences.SetString("Version", Version);
        var facade = AppFacade.Instance;
        facade.RegisterCommand(NotiConst.STARTUP, () => new NoStartup());
        facade.mMainObject = new Node("Main");
        var game = facade.AddManager<GameManager>();
        var frame = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (true)
        {
            world.RunFrame();
            frames++;
            // Done when the frame that completes the update ends, not after the pause before the next one.
            if (game.IsUpdateComplete) break;
            var due = TimeSpan.FromSeconds(frames / 60.0);
            var wait = due - frame.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        Preferences.Reset();
    }

    /// <summary>The transfers of the update alone (verified, moved into place), without the frame loop and
    /// the version check around them: what the update costs beyond the bare loop per file.</summary>
    [Benchmark]
    public void TransfersOnly()
    {
        var baseUrl = _server.BaseAddress + "/" + Version + "/android/";
        var items = _files.Select(f => new DownloadJob.Item(f.Name, baseUrl + f.Name, Path.Combine(_bare, f.Name), f.Digest, (ulong?)f.Size)).ToList();
        var job = new DownloadJob(items, Path.Combine(_bare, "tmp"), TimeSpan.FromSeconds(2), Concurrency);
        job.Start();
        while (!job.IsDone) Thread.Sleep(1);
    }

    private sealed class NoStartup : SimpleCommand
    {
        public override void Execute(INotification notification)
        {
        }
    }
}
