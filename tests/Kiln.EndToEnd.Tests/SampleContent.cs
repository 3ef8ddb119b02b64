using Kiln.ContentBuilder;
using Kiln.ContentServer;
using Kiln.ContentServer.Faults;

namespace Kiln.EndToEnd.Tests;

/// <summary>
/// A copy of the sample game that a test may change, built into a temporary folder and served by a
/// content server of the test's own, which records the paths it is asked for.
/// </summary>
public sealed class SampleContent : IAsyncDisposable
{
    private readonly List<string> _requests = new();

    private SampleContent(string root)
    {
        Root = root;
        Game = Path.Combine(root, "game");
        Build = Path.Combine(root, "build");
        Data = Path.Combine(root, "data");
    }

    public string Root { get; }
    public string Game { get; }
    public string Build { get; }
    public string Data { get; }

    /// <summary>The client's preferences file, written so that the intro movie counts as seen.</summary>
    public string IntroSeenPreferences => Path.Combine(Data, "prefs.json");
    public ContentServer.ContentServer Server { get; private set; } = null!;
    public FaultInjector Faults { get; } = new();

    /// <summary>Paths asked for since the last <see cref="ClearRequests"/>, without query strings.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_requests) return _requests.ToArray();
        }
    }

    public void ClearRequests()
    {
        lock (_requests) _requests.Clear();
    }

    public static async Task<SampleContent> CreateAsync()
    {
        var s = new SampleContent(Path.Combine(Path.GetTempPath(), "kiln-e2e-" + Guid.NewGuid().ToString("N")));
        CopyTree(Path.Combine(RepositoryRoot, "game"), s.Game);
        // The intro movie plays on a first start only: the tests start as a returning player unless they delete this.
        Directory.CreateDirectory(s.Data);
        File.WriteAllText(s.IntroSeenPreferences, "{ \"INTRO_SEEN\": 1 }");
        s.Rebuild();
        s.Server = await ContentServer.ContentServer.StartAsync(new ContentServerOptions
        {
            Root = Path.Combine(s.Build, "server"),
            Faults = s.Faults,
            Log = line =>
            {
                // "GET /1.0.4/android/a.ab?r=1 200 ..." → "/1.0.4/android/a.ab"
                var parts = line.Split(' ');
                if (parts.Length > 1) lock (s._requests) s._requests.Add(parts[1].Split('?')[0]);
            },
        });
        return s;
    }

    public ContentBuildResult Rebuild(bool checkScripts = true) =>
        ContentBuild.Run(new ContentBuildOptions { ContentDirectory = Game, OutputDirectory = Build, CheckScripts = checkScripts });

    /// <summary>The client's command line for a run against this content.</summary>
    public string[] ClientArgs(params string[] extra) =>
        ["--config", Server.BaseAddress, "--content", Game, "--build-dir", Build, "--data-dir", Data, .. extra];

    public static string RepositoryRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No repository root (Kiln.slnx) above " + AppContext.BaseDirectory);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
