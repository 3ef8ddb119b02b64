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
    public bool IsChecking => mCheck is { IsDone: false } || mEarly?.Check is { IsDone: false };

    /// <summary>Folder for downloads in progress, outside the cache so that no reader ever sees half a file.</summary>
    public static string DownloadTempPath => Application.PersistentDataPath + "/download-tmp/";

    /// <summary>The version check and the downloads: they run as one background task from the first list
    /// request to the last list written; this routine only shows what it reports, once per frame, and goes on
    /// to <see cref="UpdateComplete"/> when it is done.</summary>
    private IEnumerator CheckVersion()
    {
        var check = TakeEarlyCheck();
        mCheck?.Stop();
        mWatched = null;
        Stage = "CheckVersion";
        if (check is null)
        {
            check = new UpdateCheck(CheckSettings(AppConst.AssetBundleURI, AppConst.DataURI));
            check.Start();
        }
        mCheck = check;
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

    /// <summary>What a check works with, taken from the world now (on the frame thread).</summary>
    private static UpdateCheck.Settings CheckSettings(string assetUri, string dataUri) => new(
        AppConst.CachePath,
        assetUri,
        dataUri,
        DownloadTempPath,
        TimeSpan.FromSeconds(ConfigRetrySeconds),
        TimeSpan.FromSeconds(FileRetrySeconds),
        ProductSettings.Current.DownloadConcurrency,
        UpdateOptions.Current.Transfer,
        ProductSettings.Current.VersionPublicKey ?? "",
        AppConst.AppVersion,
        Preferences.Store);

    /// <summary>A check started when the configuration arrived, before the frame that reads it; whoever comes
    /// first under the gate decides (the frame that takes it over, or a stop, marks it claimed).</summary>
    private sealed class EarlyCheck
    {
        public readonly object Gate = new();
        public UpdateCheck? Check;
        public bool Claimed;
    }

    private EarlyCheck? mEarly;

    /// <summary>When this run goes from the configuration straight to the version check (its packaged resources
    /// are unpacked), the check starts the moment the configuration arrives, off the frame thread, with the
    /// addresses that configuration gives, rather than on the next frame; the frame that then reads the same
    /// configuration takes that check over (<see cref="TakeEarlyCheck"/>). Nothing starts for a failed request or a
    /// configuration that selects packaged mode.</summary>
    private static EarlyCheck? StartCheckOnArrival(WebRequestOperation op)
    {
        if (Preferences.GetString("Version") != AppConst.AppVersion) return null;
        var early = new EarlyCheck();
        var settings = CheckSettings("", "");
        var local = Config.LocalValues();
        _ = op.Completion.ContinueWith(_ =>
        {
            if (op.Error is not null) return;
            var config = Config.Parse(op.Text, local);
            if (config.GetValueOrDefault("DEBUG", "") != "0") return;
            lock (early.Gate)
            {
                if (early.Claimed) return;
                // The frame that reads the configuration sets the same value; the check logs by it from its first line.
                AppConst.IsLogger = config.GetValueOrDefault("LOGGER", "") == "1";
                early.Check = new UpdateCheck(settings with { AssetUri = AppConst.AssetBundleUriOf(config), DataUri = AppConst.DataUriOf(config) });
                early.Check.Start();
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return early;
    }

    /// <summary>The check started on the configuration's arrival, if it started; claimed either way, so none starts after.</summary>
    private UpdateCheck? TakeEarlyCheck()
    {
        var early = mEarly;
        mEarly = null;
        if (early is null) return null;
        lock (early.Gate)
        {
            early.Claimed = true;
            return early.Check;
        }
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
        TakeEarlyCheck()?.Stop();
        mCheck?.Stop();
        mWatched = null;
    }

    protected override void OnDestroy() => StopCheck();
}
