using System.Collections;
using Kiln.Engine.Services;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

public partial class GameManager
{
    private UpdateCheck? mCheck;
    private UpdateCheck.View? mWatched;

    /// <summary>True while the version check and the downloads run in the background (until it ends, with or
    /// without success; the frame after that applies its outcome).</summary>
    public bool IsChecking => mCheck is { IsDone: false };

    /// <summary>Folder for downloads in progress, outside the cache so that no reader ever sees half a file.</summary>
    public static string DownloadTempPath => Application.PersistentDataPath + "/download-tmp/";

    /// <summary>The version check and the downloads: they run as one background task from the first list
    /// request to the last list written; this routine only shows what it reports, once per frame, and goes on
    /// to <see cref="UpdateComplete"/> when it is done.</summary>
    private IEnumerator CheckVersion()
    {
        StopCheck();
        Stage = "CheckVersion";
        var check = new UpdateCheck(new UpdateCheck.Settings(
            AppConst.CachePath,
            AppConst.AssetBundleURI,
            AppConst.DataURI,
            DownloadTempPath,
            TimeSpan.FromSeconds(ConfigRetrySeconds),
            TimeSpan.FromSeconds(FileRetrySeconds),
            ProductSettings.Current.DownloadConcurrency,
            UpdateOptions.Current.IdleTimeout,
            ProductSettings.Current.VersionPublicKey ?? "",
            AppConst.AppVersion,
            Preferences.Store));
        mCheck = check;
        mWatched = null;
        check.Start();
        while (true)
        {
            // Read first: whatever the check queued before it ended is shown below.
            bool finished = check.IsDone;
            ShowCheck(check);
            if (finished) break;
            yield return null;
        }
        // A stopped check (quit, restart) ends here; the restart runs its own.
        if (!check.Completed) yield break;
        yield return UpdateComplete();
    }

    /// <summary>Shows the check's queued texts in order, then the progress of the download it is watching.</summary>
    private void ShowCheck(UpdateCheck check)
    {
        Stage = check.Stage;
        while (check.Views.TryDequeue(out var view))
        {
            if (view.Job is not null)
            {
                mWatched = view;
                continue;
            }
            if (view.EndsWatch && mWatched is { } ended)
            {
                ShowFailures(ended);
                mWatched = null;
            }
            UpdateView(view.Label, view.Progress);
        }
        if (mWatched is not { Job: { } job } watched) return;
        ShowFailures(watched);
        long received = job.ReceivedBytes;
        if (!job.IsWaitingToRetry)
            UpdateView(watched.Label, Fraction(watched.DoneBefore > long.MaxValue - received ? long.MaxValue : watched.DoneBefore + received, watched.Total));
    }

    private void ShowFailures(UpdateCheck.View watched)
    {
        while (watched.Job!.Failures.TryDequeue(out var f))
        {
            Util.Log("Failed to load '" + f.Url + "'.\n" + f.Error);
            UpdateView(watched.FailLabel + f.Name, 0);
        }
    }

    /// <summary>Progress as a number from 0 to 1; nothing to fetch counts as complete.</summary>
    public static float Fraction(long bytes, ulong total) => total == 0 ? 1f : (float)Math.Min(1.0, bytes / (double)total);

    private void StopCheck()
    {
        // The check stays referenced: IsChecking tells when its task has really ended.
        mCheck?.Stop();
        mWatched = null;
    }

    protected override void OnDestroy() => StopCheck();
}
