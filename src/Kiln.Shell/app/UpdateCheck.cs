using System.Collections.Concurrent;
using System.Text;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

/// <summary>
/// The version check and the downloads of the start-up update as one background task, so that no stage waits
/// for a frame: both version lists (and their signatures) are asked for at once, the cached files are compared
/// with them, the changed files are fetched (one <see cref="DownloadJob"/> per list, several files at once), and
/// each local list is replaced once its files are in place. A list that fails (network, signature, a scan or a
/// list that cannot be written) shows its error and the check starts again from its beginning after the retry
/// wait, without limit; each file keeps its own retries in its job.
/// <para>The frame thread only watches: it takes the loading-screen texts queued here in order
/// (<see cref="Views"/>), reads the progress of the download being watched, and applies the outcome
/// (<see cref="Completed"/>) once <see cref="IsDone"/>. Everything the task needs from the world is taken when it
/// is made, on the frame thread.</para>
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its token source is only ever cancelled (no timer, no wait handle), so it holds nothing to free; the background work reads the token until it ends, after Stop.")]
internal sealed class UpdateCheck
{
    /// <summary>What the check works with, read on the frame thread when it starts.</summary>
    public sealed record Settings(
        string CachePath,
        string AssetUri,
        string DataUri,
        string TempPath,
        TimeSpan ListRetry,
        TimeSpan FileRetry,
        int Concurrency,
        TransferLimits Transfer,
        string PublicKey,
        string AppVersion,
        PreferencesStore Preferences);

    /// <summary>One entry for the loading screen, in order. A <see cref="Job"/> starts watching that download's
    /// progress under <see cref="Label"/> (failed attempts under <see cref="FailLabel"/>, from
    /// <see cref="DoneBefore"/> bytes of <see cref="Total"/>); <see cref="EndsWatch"/> stops it with the final
    /// progress; anything else is one text and progress to show.</summary>
    public sealed record View(string Label, float Progress, DownloadJob? Job = null, string FailLabel = "", long DoneBefore = 0, ulong Total = 0, bool EndsWatch = false);

    private readonly Settings _settings;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<WebRequestOperation> _requests = new();
    private DownloadJob? _job;
    private volatile bool _done;
    private volatile bool _completed;
    private volatile string _stage = "CheckVersion";

    public UpdateCheck(Settings settings) => _settings = settings;

    /// <summary>Loading-screen entries, in the order the check made them.</summary>
    public ConcurrentQueue<View> Views { get; } = new();

    /// <summary>True once the task has ended (complete, or stopped).</summary>
    public bool IsDone => _done;

    /// <summary>True when every file is in place and both local lists are written.</summary>
    public bool Completed => _completed;

    /// <summary>"CheckVersion", "UpdateFiles" or "UpdateData".</summary>
    public string Stage => _stage;

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Stops the check at its next step (quit, restart): requests are aborted, the download stops, no list is written.</summary>
    public void Stop()
    {
        _stop.Cancel();
        lock (_requests)
        {
            foreach (var r in _requests) r.Abort();
            _job?.Stop();
        }
    }

    private bool Stopped => _stop.IsCancellationRequested;

    private async Task RunAsync()
    {
        try
        {
            while (!Stopped)
            {
                string? problem;
                try
                {
                    if (await RoundAsync().ConfigureAwait(false))
                    {
                        _completed = !Stopped;
                        return;
                    }
                    if (Stopped) return;
                    problem = null;
                }
                catch (Exception) when (Stopped)
                {
                    return;
                }
                catch (Exception ex)
                {
                    // A list that cannot be written, a cache folder that cannot be made: shown, and the check starts again.
                    problem = ex.Message;
                    Util.LogError("The version check failed: " + ex.Message);
                }
                if (problem is not null) Show(GameManager.LANG[5] + problem, 0);
                try
                {
                    await Task.Delay(_settings.ListRetry, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
        finally
        {
            _done = true;
        }
    }

    private void Show(string label, float progress) => Views.Enqueue(new View(label, progress));

    private WebRequestOperation Get(string url)
    {
        var op = WebRequest.Get(url);
        Track(op);
        return op;
    }

    private void Track(WebRequestOperation? op)
    {
        if (op is null) return;
        lock (_requests) _requests.Add(op);
        if (Stopped) op.Abort();
    }

    private static async Task Done(WebRequestOperation? op)
    {
        if (op is not null) await op.Completion.ConfigureAwait(false);
    }

    /// <summary>One pass of the check from its beginning. True when everything is in place; false when a list
    /// failed (its error shown) or the check was stopped.</summary>
    private async Task<bool> RoundAsync()
    {
        var s = _settings;
        lock (_requests) _requests.Clear();
        _stage = "CheckVersion";
        Show(GameManager.LANG[4], 1);
        Directory.CreateDirectory(s.CachePath);
        ClearTemp(s.TempPath);
        var localText = ReadLocal(s.CachePath, AppConst.VerionName);

        var versionUrl = s.AssetUri + AppConst.VerionName + "?r=" + Util.GetTime();
        var xversionUrl = s.DataUri + AppConst.XVersionName + "?r=" + Util.GetTime();
        Util.Log("check game version: " + versionUrl);
        // Both lists and their signatures are asked for at once; the data list is looked at only once the
        // resource list is in, so that a failure of either restarts the check from its beginning.
        var op = Get(versionUrl);
        var xop = Get(xversionUrl);
        var sop = GameManager.RequestSignature(s.PublicKey, s.AssetUri, AppConst.VerionName);
        var xsop = GameManager.RequestSignature(s.PublicKey, s.DataUri, AppConst.XVersionName);
        Track(sop);
        Track(xsop);
        await Done(op).ConfigureAwait(false);
        await Done(sop).ConfigureAwait(false);
        if (Stopped) return false;
        long revision = -1, xrevision = -1;
        var error = op.Error ?? GameManager.SignatureProblem(AppConst.VerionName, op, sop, s.PublicKey, s.AppVersion,
            GameManager.AcceptedRevision(s.Preferences, AppConst.VerionName, s.AppVersion, s.PublicKey), out revision);
        if (error is not null)
        {
            Util.Log("Failed to load version file: " + versionUrl + "\n" + error);
            Show(GameManager.LANG[5] + error, 0);
            return false;
        }
        var remoteText = op.Text;
        var (localDigests, remoteDigests, remoteSizes) = DecodeLists(localText, remoteText);
        var files = new List<string>();
        // Hashing the cached files can take a while (after Repair, every file); the data list is looked at meanwhile.
        var scan = Task.Run(() => GameManager.CollectFetches(s.CachePath, localDigests, remoteDigests, files));

        Show(GameManager.LANG[6], 1);
        var xlocalText = ReadLocal(s.CachePath, AppConst.XVersionName);
        Util.Log("check data version: " + xversionUrl);
        await Done(xop).ConfigureAwait(false);
        await Done(xsop).ConfigureAwait(false);
        if (Stopped) return false;
        var xerror = xop.Error ?? GameManager.SignatureProblem(AppConst.XVersionName, xop, xsop, s.PublicKey, s.AppVersion,
            GameManager.AcceptedRevision(s.Preferences, AppConst.XVersionName, s.AppVersion, s.PublicKey), out xrevision);
        if (xerror is not null)
        {
            Show(GameManager.LANG[7] + xerror, 0);
            Util.Log("Failed to load data version file: " + xversionUrl + "\n" + xerror);
            await scan.ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
            return false;
        }
        var xremoteText = xop.Text;
        var (xlocalDigests, xremoteDigests, xremoteSizes) = DecodeLists(xlocalText, xremoteText);
        var dataFiles = new List<string>();
        var xscan = Task.Run(() => GameManager.CollectFetches(s.CachePath, xlocalDigests, xremoteDigests, dataFiles));
        await Task.WhenAll(scan, xscan).ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
        if (Stopped) return false;
        if (scan.Exception is { } scanError)
        {
            Util.LogError("Checking the cached files failed: " + scanError.GetBaseException().Message);
            Show(GameManager.LANG[5] + scanError.GetBaseException().Message, 0);
            return false;
        }
        if (xscan.Exception is { } xscanError)
        {
            Util.LogError("Checking the cached data files failed: " + xscanError.GetBaseException().Message);
            Show(GameManager.LANG[7] + xscanError.GetBaseException().Message, 0);
            return false;
        }

        if (files.Count == 0 && dataFiles.Count == 0)
        {
            // The lists may still differ in names that need no fetch; keep the local copies current.
            UseList(AppConst.VerionName, remoteText, revision);
            UseList(AppConst.XVersionName, xremoteText, xrevision);
            return true;
        }

        ulong total = 0;
        foreach (var f in files) total = SaturatingAdd(total, remoteSizes.GetValueOrDefault(f));
        ulong resourceBytes = total;
        foreach (var f in dataFiles) total = SaturatingAdd(total, xremoteSizes.GetValueOrDefault(f));
        Util.Log("Total Download Bytes: " + (total / 1024) + " KB...");

        _stage = "UpdateFiles";
        if (!await DownloadAsync(files, s.AssetUri, remoteDigests, remoteSizes, GameManager.LANG[8], GameManager.LANG[9], 0, total).ConfigureAwait(false)) return false;
        UseList(AppConst.VerionName, remoteText, revision);

        _stage = "UpdateData";
        long done = (long)Math.Min(resourceBytes, long.MaxValue);
        if (!await DownloadAsync(dataFiles, s.DataUri, xremoteDigests, xremoteSizes, GameManager.LANG[10], GameManager.LANG[11], done, total).ConfigureAwait(false)) return false;
        UseList(AppConst.XVersionName, xremoteText, xrevision);
        return true;
    }

    /// <summary>Fetches the files (several at once, as the settings say) while the frame thread watches the
    /// progress. False when the job was stopped.</summary>
    private async Task<bool> DownloadAsync(List<string> names, string baseUrl, Dictionary<string, string> digests, Dictionary<string, ulong> sizes, string label, string failLabel, long doneBefore, ulong total)
    {
        if (names.Count == 0) return true;
        var s = _settings;
        var items = new List<DownloadJob.Item>(names.Count);
        foreach (var name in names)
        {
            CachePaths.TryResolve(s.CachePath, name, out var dest);
            items.Add(new DownloadJob.Item(name, baseUrl + EscapePath(name), dest, digests[name], sizes.TryGetValue(name, out var size) ? size : null));
        }
        var job = new DownloadJob(items, s.TempPath, s.FileRetry, s.Concurrency, s.Transfer);
        lock (_requests)
        {
            if (Stopped) return false;
            _job = job;
        }
        Views.Enqueue(new View(label, GameManager.Fraction(doneBefore, total), job, failLabel, doneBefore, total));
        job.Start();
        await job.Completion.ConfigureAwait(false);
        lock (_requests) _job = null;
        long received = job.ReceivedBytes;
        Views.Enqueue(new View(label, GameManager.Fraction(doneBefore > long.MaxValue - received ? long.MaxValue : doneBefore + received, total), EndsWatch: true));
        return job.IsCompleted && !Stopped;
    }

    /// <summary>Makes a fetched list the local one and remembers its revision (a stopped check writes nothing).</summary>
    private void UseList(string name, string text, long revision)
    {
        _stop.Token.ThrowIfCancellationRequested();
        WriteLocal(_settings.CachePath, name, text);
        GameManager.KeepRevision(_settings.Preferences, name, revision, _settings.AppVersion, _settings.PublicKey);
    }

    private static ulong SaturatingAdd(ulong a, ulong b) => a > ulong.MaxValue - b ? ulong.MaxValue : a + b;

    /// <summary>The local list's digests and the remote list's digests and sizes.</summary>
    private static (Dictionary<string, string> Local, Dictionary<string, string> Remote, Dictionary<string, ulong> RemoteSizes) DecodeLists(string localText, string remoteText)
    {
        var local = new Dictionary<string, string>(StringComparer.Ordinal);
        var remote = new Dictionary<string, string>(StringComparer.Ordinal);
        var sizes = new Dictionary<string, ulong>(StringComparer.Ordinal);
        GameManager.DecodeVersionFile(localText, local, new Dictionary<string, ulong>(StringComparer.Ordinal));
        GameManager.DecodeVersionFile(remoteText, remote, sizes);
        return (local, remote, sizes);
    }

    private static string EscapePath(string name) => string.Join('/', name.Split('/').Select(Uri.EscapeDataString));

    private static string ReadLocal(string cachePath, string name)
    {
        var path = cachePath + name;
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";
    }

    /// <summary>Replaces a local version file in one step (written beside it, then moved).</summary>
    private static void WriteLocal(string cachePath, string name, string text)
    {
        var path = cachePath + name;
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }

    private static void ClearTemp(string tempPath)
    {
        try
        {
            if (Directory.Exists(tempPath)) Directory.Delete(tempPath, recursive: true);
        }
        catch (IOException ex)
        {
            Util.LogWarning("Old downloads could not be removed: " + ex.Message);
        }
    }
}
