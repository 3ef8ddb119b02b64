/*
 * Writes a small server tree with its digest lists to a temporary folder, serves it locally, and
 * drives a ShellWorld through the update frame by frame. CreateAsync makes the tree, the server
 * and the world in that order, then Prepare sets the options and loads scene 0. From there
 * RunUntilStartup steps the world, while Probe copies progress notifications into Views and Marker
 * sets StartupSent, which ends the loop. GameManager, UpdateOptions, ProductSettings and AppFacade
 * are reached through static members, so two fixtures in use at once would overwrite each other's
 * settings.
 */
using System.Security.Cryptography;
using System.Text;
using Kiln.ContentServer;
using Kiln.ContentServer.Faults;
using Kiln.Engine.Notifications;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.Shell.Tests.App;

/// <summary>
/// A content server with a small hand-made tree, a shell world pointed at it, and a record of what
/// the loading screen was told. "Startup" is replaced by a marker so the tests stop at the end of the update.
/// </summary>
public sealed class UpdateFixture : IAsyncDisposable
{
    public const string Version = "1.0.4";
    public readonly List<(string Label, float Progress)> Views = new();
    /// <summary>
    /// The generated contents by relative name. They stay as they were made when a test changes the
    /// server's copy, which makes them the reference for the cache.
    /// </summary>
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    public readonly Dictionary<string, byte[]> DataFiles = new(StringComparer.Ordinal);
    /// <summary>
    /// Once this is true RunUntilStartup returns without stepping a frame, until Relaunch clears
    /// it.
    /// </summary>
    public bool StartupSent;

    private UpdateFixture(ShellWorld world, ContentServer.ContentServer server, string serverRoot, string dataDir, FaultInjector faults)
    {
        World = world;
        Server = server;
        ServerRoot = serverRoot;
        DataDir = dataDir;
        Faults = faults;
    }

    public FaultInjector Faults { get; }
    public string DataDir { get; }

    /// <summary>
    /// Relaunch replaces the world, so a reference taken before it points to a disposed one.
    /// </summary>
    public ShellWorld World { get; private set; }
    public ContentServer.ContentServer Server { get; }
    public string ServerRoot { get; }
    /// <summary>
    /// Ends with a slash, so file names, including those with a subfolder, are appended directly.
    /// </summary>
    public string CachePath => Application.PersistentDataPath + "/cache/" + Version + "/";

    public static async Task<UpdateFixture> CreateAsync(int bigFileBytes = 200_000)
    {
        var root = Path.Combine(Path.GetTempPath(), "kiln-srv-" + Guid.NewGuid().ToString("N"));
        var files = new Dictionary<string, byte[]>
        {
            ["a.ab"] = Bytes(1000, 1),
            ["big.ab"] = Bytes(bigFileBytes, 2),
            ["ui/panel.ab"] = Bytes(3000, 3),
            ["luaconfig.ab"] = Bytes(10, 4),
            ["lua64_main.ab"] = Bytes(500, 5),
            ["lua32_main.ab"] = Bytes(400, 6),
        };
        var data = new Dictionary<string, byte[]> { ["lua64_database_item.lua.bytes"] = Bytes(700, 7), ["lua32_database_item.lua.bytes"] = Bytes(600, 8) };
        WriteTree(Path.Combine(root, Version, "android"), files, "version.txt");
        WriteTree(Path.Combine(root, Version, "data"), data, "xversion.txt");
        // The DEBUG#0 line is what makes the client check versions; without it the packaged mode
        // is chosen.
        File.WriteAllText(Path.Combine(root, Version, "config.txt"), "ASSET#\nLOGGER#1\nDEBUG#0\n");
        var faults = new FaultInjector();
        // Port 0 lets the system pick a free port, which is why the client's address is taken from
        // Server.BaseAddress afterwards.
        var server = await ContentServer.ContentServer.StartAsync(new ContentServerOptions { Root = root, Port = 0, Faults = faults, Log = _ => { } });
        // A sibling of the served folder, so the client's own files never appear in the server's
        // tree.
        var dataDir = root + "-data";
        var world = new ShellWorld(dataDirectory: dataDir);
        var fx = new UpdateFixture(world, server, root, dataDir, faults);
        foreach (var (k, v) in files) fx.Files[k] = v;
        foreach (var (k, v) in data) fx.DataFiles[k] = v;
        fx.Prepare();
        return fx;
    }

    /// <summary>
    /// Shared by the first launch and Relaunch. The settings, the startup marker and the probe have
    /// to be in place before the scene is loaded, or the update could start with old settings and
    /// send notifications that nobody records.
    /// </summary>
    private void Prepare()
    {
        GameManager.ConfigRetrySeconds = 0.05f;
        GameManager.FileRetrySeconds = 0.05f;
        // A stalled transfer is given up after one second, so that tests of stalls stay short.
        UpdateOptions.Current.Transfer = TransferLimits.Default with { IdleTimeout = TimeSpan.FromSeconds(1) };
        ProductSettings.Current = new ProductSettings { AppID = "com.kiln.test", AppChannel = "t", ConfigURI = Server.BaseAddress, KEY = "k", VersionPublicKey = PublicKey };
        // The packaged resources count as unpacked, so the update starts at the version check.
        Preferences.SetString("Version", Version);
        var facade = AppFacade.Instance;
        facade.RegisterCommand(NotiConst.STARTUP, () => new Marker(this));
        facade.RegisterMediator(new Probe(this));
        World.Headless.World.Scenes.LoadSceneNow(0);
    }

    /// <summary>The version-list public key the client is given ("" accepts unsigned lists).</summary>
    public string PublicKey { get; set; } = "";

    public string ListPath(string list) => Path.Combine(ServerRoot, Version, list == "version.txt" ? "android" : "data", list);

    /// <summary>Signs both lists of the server as they stand now, and makes the client require it.</summary>
    public void SignLists(ECDsa key, long revision)
    {
        // Each signature covers the list's name, the version, the revision and the bytes on disk
        // at this moment, so a test that edits a list must do it before signing or sign again.
        foreach (var list in new[] { "version.txt", "xversion.txt" })
            File.WriteAllText(ListPath(list) + ".sig", VersionSignature.Sign(key, list, Version, revision, File.ReadAllBytes(ListPath(list))));
        PublicKey = VersionSignature.ExportPublicKey(key);
        // The settings are replaced at once, so the key applies to the present world too and not
        // only after a relaunch.
        ProductSettings.Current = new ProductSettings { AppID = "com.kiln.test", AppChannel = "t", ConfigURI = Server.BaseAddress, KEY = "k", VersionPublicKey = PublicKey };
    }

    /// <summary>Starts a new world on the same data directory, as a second launch of the client would.</summary>
    public void Relaunch()
    {
        // The old world goes first because the new one opens the same data directory. The server,
        // its files and its fault counts carry on.
        World.Dispose();
        World = new ShellWorld(dataDirectory: DataDir);
        Views.Clear();
        StartupSent = false;
        Prepare();
    }

    /// <summary>Runs frames (with a little real time for the transfers) until "Startup" or the frame limit.</summary>
    public bool RunUntilStartup(int maxFrames = 3000)
    {
        // The limit counts frames, not time: with at least a millisecond of sleep each, the
        // default allows three seconds or more.
        for (int i = 0; i < maxFrames && !StartupSent; i++)
        {
            World.Step();
            Thread.Sleep(1);
        }
        return StartupSent;
    }

    /// <summary>
    /// Lower-case hex, the form in which WriteTree puts digests into the lists.
    /// </summary>
    public static string Md5(byte[] b) => Convert.ToHexStringLower(MD5.HashData(b));

    /// <summary>
    /// A fixed seed gives the same bytes within a run for the same length, and the different seeds
    /// keep the files distinct.
    /// </summary>
    private static byte[] Bytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Writes one line per file as name, digest and length, so a.ab ends in "|1000". The list does
    /// not name itself.
    /// </summary>
    private static void WriteTree(string dir, Dictionary<string, byte[]> files, string listName)
    {
        var list = new StringBuilder();
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(dir, name);
            // A name such as ui/panel.ab needs its subfolder before it can be written.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            list.Append(name).Append('|').Append(Md5(bytes)).Append('|').Append(bytes.Length).Append('\n');
        }
        File.WriteAllText(Path.Combine(dir, listName), list.ToString());
    }

    /// <summary>
    /// The client stops before the server, and both before their folders are deleted, so that
    /// neither still holds files there.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        World.Dispose();
        await Server.DisposeAsync();
        foreach (var dir in new[] { ServerRoot, DataDir })
        {
            // A folder that is missing or still in use must not fail a test that has passed;
            // errors that are not IOException still come through.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed class Marker(UpdateFixture fx) : SimpleCommand
    {
        public override void Execute(INotification notification) => fx.StartupSent = true;
    }

    private sealed class Probe(UpdateFixture fx) : Mediator("Probe")
    {
        public override IReadOnlyList<string> ListNotificationInterests() => [NotiConst.UPDATE_PROGRESS];

        public override void HandleNotification(INotification n)
        {
            // The body has to be a PreloadViewData; its values are copied out, so later changes to
            // that object do not alter the record.
            var d = (PreloadViewData)n.Body!;
            fx.Views.Add((d.label, d.progress));
        }
    }
}
