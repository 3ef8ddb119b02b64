using BenchmarkDotNet.Attributes;
using Kiln.ContentBuilder;

namespace Kiln.Benchmarks;

/// <summary>
/// The build step of a start-up from the source tree: the build stamp's check (sizes and times of the
/// content, nothing read) against a build of the unchanged content (the baseline: every file planned,
/// every output found unchanged by its recipe, nothing written), and a build after one script changed
/// (that script's bundles, the lists and the pack that holds them made again, streamed). With the memory
/// diagnoser, the allocations of a build show whether it holds the content in memory. The content is the
/// sample game, or it with <see cref="ExtraMegabytes"/> MB of text files added.
/// Run: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*StartupBuild*'
/// </summary>
[MemoryDiagnoser]
public class StartupBuildBenchmarks
{
    /// <summary>Megabytes of extra content (0: the sample as it is).</summary>
    [Params(0, 16)]
    public int ExtraMegabytes { get; set; }

    private string _root = "";
    private ContentBuildOptions _options = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "kiln-startup-bench-" + Environment.ProcessId + "-" + ExtraMegabytes);
        var game = Path.Combine(_root, "game");
        var source = Path.Combine(FindRoot(), "game");
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(game, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(game, Path.GetRelativePath(source, file)), true);
        var bulk = Path.Combine(game, "assets", "Text", "bulk");
        Directory.CreateDirectory(bulk);
        var random = new Random(11);
        var line = new byte[1 << 20];
        for (int i = 0; i < ExtraMegabytes; i++)
        {
            random.NextBytes(line);
            File.WriteAllText(Path.Combine(bulk, $"f{i}.txt"), Convert.ToBase64String(line, 0, 768 * 1024));
        }
        _options = new ContentBuildOptions { ContentDirectory = game, OutputDirectory = Path.Combine(_root, "out"), SigningKeyFile = null };
        ContentBuild.Run(_options);
        if (!BuildStamp.IsUpToDate(_options, out var reason)) throw new InvalidOperationException("not up to date after a build: " + reason);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true)]
    public int WholeBuildOfUnchangedContent() => ContentBuild.Run(_options).Written.Count;

    [Benchmark]
    public bool StampCheck() => BuildStamp.IsUpToDate(_options, out _);

    private int _edits;

    [IterationSetup(Target = nameof(BuildAfterAScriptChange))]
    public void ChangeAScript() => File.AppendAllText(Path.Combine(_options.ContentDirectory, "lua", "main.lua"), $"\n-- edit {++_edits}\n");

    [Benchmark]
    public int BuildAfterAScriptChange() => ContentBuild.Run(_options).Written.Count;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }
}
