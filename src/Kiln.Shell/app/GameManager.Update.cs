using System.Collections;
using System.Text;
using Kiln.Engine.Services;
using Kiln.Engine.Tasks;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

public partial class GameManager
{
    private DownloadJob? mDownload;
    private bool mDownloadCompleted;

    /// <summary>Folder for downloads in progress, outside the cache so that no reader ever sees half a file.</summary>
    public static string DownloadTempPath => Application.PersistentDataPath + "/download-tmp/";

    private IEnumerator CheckVersion()
    {
        while (true)
        {
            long revision = -1, xrevision = -1;
            Stage = "CheckVersion";
            UpdateView(LANG[4], 1);
            Directory.CreateDirectory(AppConst.CachePath);
            ClearTemp();
            var localText = ReadLocal(AppConst.VerionName);

            var versionUrl = AppConst.AssetBundleURI + AppConst.VerionName + "?r=" + Util.GetTime();
            var xversionUrl = AppConst.DataURI + AppConst.XVersionName + "?r=" + Util.GetTime();
            Util.Log("check game version: " + versionUrl);
            var op = WebRequest.Get(versionUrl);
            // The data list is asked for at the same time; it is looked at only once the resource list
            // is in, as before, so a failure of either still restarts the check from its beginning.
            var xop = WebRequest.Get(xversionUrl);
            var sop = RequestSignature(AppConst.AssetBundleURI, AppConst.VerionName);
            var xsop = RequestSignature(AppConst.DataURI, AppConst.XVersionName);
            yield return op;
            if (sop is { IsDone: false }) yield return sop;
            var error = op.Error ?? SignatureProblem(AppConst.VerionName, op, sop, out revision);
            if (error is not null)
            {
                Util.Log("Failed to load version file: " + versionUrl + "\n" + error);
                UpdateView(LANG[5] + error, 0);
                yield return new WaitForRealSeconds(ConfigRetrySeconds);
                continue;
            }
            var remoteText = op.Text;
            var (localDigests, remoteDigests, remoteSizes) = DecodeLists(localText, remoteText);
            var files = new List<string>();
            // Hashing the cached files can take a while (after Repair, every file): it runs off the frame thread
            // and the loading screen keeps drawing.
            // The data list is looked at while the scan runs; both scans are waited for together below.
            var scan = Task.Run(() => CompareVersionFile(localDigests, null, remoteDigests, files));

            UpdateView(LANG[6], 1);
            var xlocalText = ReadLocal(AppConst.XVersionName);
            Util.Log("check data version: " + xversionUrl);
            if (!xop.IsDone) yield return xop;
            if (xsop is { IsDone: false }) yield return xsop;
            var xerror = xop.Error ?? SignatureProblem(AppConst.XVersionName, xop, xsop, out xrevision);
            if (xerror is not null)
            {
                UpdateView(LANG[7] + xerror, 0);
                Util.Log("Failed to load data version file: " + xversionUrl + "\n" + xerror);
                yield return new WaitForRealSeconds(ConfigRetrySeconds);
                continue;
            }
            var xremoteText = xop.Text;
            var (xlocalDigests, xremoteDigests, xremoteSizes) = DecodeLists(xlocalText, xremoteText);
            var dataFiles = new List<string>();
            var xscan = Task.Run(() => CompareDataVersionFile(xlocalDigests, xremoteDigests, dataFiles));
            while (!scan.IsCompleted || !xscan.IsCompleted) yield return null;
            if (scan.Exception is { } scanError)
            {
                Util.LogError("Checking the cached files failed: " + scanError.GetBaseException().Message);
                UpdateView(LANG[5] + scanError.GetBaseException().Message, 0);
                yield return new WaitForRealSeconds(ConfigRetrySeconds);
                continue;
            }
            if (xscan.Exception is { } xscanError)
            {
                Util.LogError("Checking the cached data files failed: " + xscanError.GetBaseException().Message);
                UpdateView(LANG[7] + xscanError.GetBaseException().Message, 0);
                yield return new WaitForRealSeconds(ConfigRetrySeconds);
                continue;
            }

            if (files.Count == 0 && dataFiles.Count == 0)
            {
                // The lists may still differ in names that need no fetch; keep the local copies current.
                WriteLocal(AppConst.VerionName, remoteText);
                KeepRevision(AppConst.VerionName, revision);
                WriteLocal(AppConst.XVersionName, xremoteText);
                KeepRevision(AppConst.XVersionName, xrevision);
                yield return UpdateComplete();
                yield break;
            }

            ulong total = 0;
            foreach (var f in files) total = SaturatingAdd(total, remoteSizes.GetValueOrDefault(f));
            foreach (var f in dataFiles) total = SaturatingAdd(total, xremoteSizes.GetValueOrDefault(f));
            Util.Log("Total Download Bytes: " + (total / 1024) + " KB...");

            Stage = "UpdateFiles";
            yield return Download(files, AppConst.AssetBundleURI, remoteDigests, remoteSizes, LANG[8], LANG[9], 0, total);
            if (!mDownloadCompleted) yield break;
            long done = (long)Math.Min(files.Aggregate(0UL, (sum, f) => SaturatingAdd(sum, remoteSizes.GetValueOrDefault(f))), long.MaxValue);
            WriteLocal(AppConst.VerionName, remoteText);
            KeepRevision(AppConst.VerionName, revision);

            Stage = "UpdateData";
            yield return Download(dataFiles, AppConst.DataURI, xremoteDigests, xremoteSizes, LANG[10], LANG[11], done, total);
            if (!mDownloadCompleted) yield break;
            WriteLocal(AppConst.XVersionName, xremoteText);
            KeepRevision(AppConst.XVersionName, xrevision);

            yield return UpdateComplete();
            yield break;
        }
    }

    /// <summary>Fetches the files in the background (several at once, as the product settings say) and shows the
    /// progress every frame.</summary>
    private IEnumerator Download(List<string> names, string baseUrl, Dictionary<string, string> digests, Dictionary<string, ulong> sizes, string label, string failLabel, long doneBefore, ulong total)
    {
        mDownloadCompleted = true;
        if (names.Count == 0) yield break;
        mDownloadCompleted = false;
        var items = new List<DownloadJob.Item>(names.Count);
        foreach (var name in names)
        {
            CachePaths.TryResolve(AppConst.CachePath, name, out var dest);
            items.Add(new DownloadJob.Item(name, baseUrl + EscapePath(name), dest, digests[name], sizes.TryGetValue(name, out var size) ? size : null));
        }
        var job = new DownloadJob(items, DownloadTempPath, TimeSpan.FromSeconds(FileRetrySeconds), ProductSettings.Current.DownloadConcurrency,
            UpdateOptions.Current.IdleTimeout);
        mDownload = job;
        job.Start();
        while (true)
        {
            bool finished = job.IsDone;
            while (job.Failures.TryDequeue(out var f))
            {
                Util.Log("Failed to load '" + f.Url + "'.\n" + f.Error);
                UpdateView(failLabel + f.Name, 0);
            }
            long received = job.ReceivedBytes;
            if (!job.IsWaitingToRetry) UpdateView(label, Fraction(doneBefore > long.MaxValue - received ? long.MaxValue : doneBefore + received, total));
            if (finished) break;
            yield return null;
        }
        mDownload = null;
        mDownloadCompleted = job.IsCompleted;
    }

    private static ulong SaturatingAdd(ulong a, ulong b) => a > ulong.MaxValue - b ? ulong.MaxValue : a + b;

    /// <summary>The local list's digests and the remote list's digests and sizes.</summary>
    private static (Dictionary<string, string> Local, Dictionary<string, string> Remote, Dictionary<string, ulong> RemoteSizes) DecodeLists(string localText, string remoteText)
    {
        var local = new Dictionary<string, string>(StringComparer.Ordinal);
        var remote = new Dictionary<string, string>(StringComparer.Ordinal);
        var sizes = new Dictionary<string, ulong>(StringComparer.Ordinal);
        DecodeVersionFile(localText, local, new Dictionary<string, ulong>(StringComparer.Ordinal));
        DecodeVersionFile(remoteText, remote, sizes);
        return (local, remote, sizes);
    }

    /// <summary>Progress as a number from 0 to 1; nothing to fetch counts as complete.</summary>
    public static float Fraction(long bytes, ulong total) => total == 0 ? 1f : (float)Math.Min(1.0, bytes / (double)total);

    private static string EscapePath(string name) => string.Join('/', name.Split('/').Select(Uri.EscapeDataString));

    private static string ReadLocal(string name)
    {
        var path = AppConst.CachePath + name;
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";
    }

    /// <summary>Replaces a local version file in one step (written beside it, then moved).</summary>
    private static void WriteLocal(string name, string text)
    {
        var path = AppConst.CachePath + name;
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }

    private static void ClearTemp()
    {
        try
        {
            if (Directory.Exists(DownloadTempPath)) Directory.Delete(DownloadTempPath, recursive: true);
        }
        catch (IOException ex)
        {
            Util.LogWarning("Old downloads could not be removed: " + ex.Message);
        }
    }

    protected override void OnDestroy()
    {
        mDownload?.Stop();
        mDownload = null;
    }
}
