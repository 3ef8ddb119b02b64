using System.IO.Compression;
using Kiln.ContentBuilder;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

/// <summary>Shared helpers of the resource tests: the repository's folders, the key, trees on disk.</summary>
internal static class ResourceFixtures
{
    public const string Key = ":Vtr5064#pq93051[#[wemxoturgcwe]]";
    public static readonly ResourceCipher Cipher = new(Key);

    /// <summary>The repository's root (the folder that holds Kiln.slnx).</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Kiln.slnx) was not found above " + AppContext.BaseDirectory);
    }

    public static string SampleContent => Path.Combine(RepoRoot(), "game");

    public static string NewTempDir(string tag)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"kiln-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void DeleteDir(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Every file under a folder: relative name ("/") → bytes.</summary>
    public static SortedDictionary<string, byte[]> ReadTree(string dir)
    {
        var map = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            // Dot-files are bookkeeping (the builder's stamp), not part of the tree.
            if (Path.GetFileName(f).StartsWith('.')) continue;
            map[Path.GetRelativePath(dir, f).Replace('\\', '/')] = File.ReadAllBytes(f);
        }
        return map;
    }

    /// <summary>Writes a packaged "assets/" folder holding <paramref name="files"/>.</summary>
    public static void WritePacked(string assetsDir, IEnumerable<(string Name, byte[] Bytes)> files, string key = Key, long packLimit = 64L << 20)
    {
        var (manifest, packs) = PackedTree.Build(files, key, packLimit);
        Directory.CreateDirectory(assetsDir);
        File.WriteAllBytes(Path.Combine(assetsDir, AssetMap.FileName), manifest);
        foreach (var (name, bytes) in packs) File.WriteAllBytes(Path.Combine(assetsDir, name), bytes);
    }

    /// <summary>Writes an asset map of hand-made lines (encrypted) into <paramref name="assetsDir"/>.</summary>
    public static void WriteAssetMap(string assetsDir, string text, string key = Key)
    {
        Directory.CreateDirectory(assetsDir);
        File.WriteAllBytes(Path.Combine(assetsDir, AssetMap.FileName), AesTool.Encrypt(System.Text.Encoding.UTF8.GetBytes(text), key));
    }

    /// <summary>A zip archive of (name, bytes) entries, stored without compression.</summary>
    public static MemoryStream Archive(params (string Name, byte[] Bytes)[] entries)
    {
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var e = zip.CreateEntry(name, CompressionLevel.NoCompression);
                using var s = e.Open();
                s.Write(bytes);
            }
        }
        ms.Position = 0;
        return ms;
    }
}

/// <summary>Collects the engine log's lines while alive, and keeps them off the console.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public LogCapture()
    {
        EngineLog.ConsoleEnabled = false;
        EngineLog.MessageLogged += OnLine;
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public List<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (_lines) return _lines.ToList();
        }
    }

    public List<string> Errors => Lines.Where(static l => l.Level == LogLevel.Error).Select(static l => l.Text).ToList();

    public List<string> Texts => Lines.Select(static l => l.Text).ToList();

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLine;
        EngineLog.ConsoleEnabled = true;
    }
}

/// <summary>The sample game built once into a temporary folder, for the tests of a class.</summary>
public sealed class BuiltSample : IDisposable
{
    public BuiltSample()
    {
        Output = ResourceFixtures.NewTempDir("sample-out");
        Result = ContentBuild.Run(new ContentBuildOptions { ContentDirectory = ResourceFixtures.SampleContent, OutputDirectory = Output });
    }

    public string Output { get; }
    public ContentBuildResult Result { get; }
    public string PlatformDir => Path.Combine(Result.ServerDirectory, "android");
    public string DataDir => Path.Combine(Result.ServerDirectory, "data");
    public string PackagedAssetsDir => Result.PackagedAssetsDirectory;

    /// <summary>The files that a 64-bit client's cache directory holds after an update: the platform folder and
    /// the data folder together, without the 32-bit scripts and the lists' signatures (the client checks them
    /// but does not keep them).</summary>
    public SortedDictionary<string, byte[]> CacheTree64()
    {
        var all = ResourceFixtures.ReadTree(PlatformDir);
        foreach (var (k, v) in ResourceFixtures.ReadTree(DataDir)) all.Add(k, v);
        foreach (var k in all.Keys.Where(static k => k.StartsWith("lua32", StringComparison.Ordinal) || k.EndsWith(".sig", StringComparison.Ordinal)).ToList()) all.Remove(k);
        return all;
    }

    public void Dispose() => ResourceFixtures.DeleteDir(Output);
}
