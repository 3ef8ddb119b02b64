using System.Collections;
using Kiln.Engine.Services;
using Kiln.Engine.Tasks;
using Kiln.Shell.Resources;

namespace Kiln.Shell.App;

/// <summary>
/// Brings the client from launch to a state in which the scripts can start: settings, the remote
/// configuration, the first-run unpacking of the packaged resources, the version check and the
/// downloads, then "Startup". Every stage shows on the loading screen through "UpdateProgress".
/// It never gives up: the configuration and version files are tried again every 3 s and each file
/// every 2 s. Main thread; the version check and the transfers run as one background task that it watches.
/// </summary>
public partial class GameManager : Manager
{
    /// <summary>The stage texts of the loading screen, by index.</summary>
    public static readonly string[] LANG =
    [
        "正在加载配置文件",
        "您的客户端版本太低,请更新！",
        "正在提取文件",
        "提取完成面",
        "检查游戏版本",
        "检查游戏版本失败：",
        "检查配置版本",
        "检查配置版本失败：",
        "更新文件",
        "更新失败：",
        "更新配置",
        "更新失败：",
        "更新完成",
    ];

    /// <summary>Product version and build that the sequence assigns.</summary>
    public const string ProductVersion = "1.0.4";
    public const int ProductBuild = 1;

    /// <summary>Seconds before the configuration or a version file is asked for again (the current world's
    /// <see cref="UpdateOptions"/>).</summary>
    public static float ConfigRetrySeconds
    {
        get => UpdateOptions.Current.ConfigRetrySeconds;
        set => UpdateOptions.Current.ConfigRetrySeconds = value;
    }

    /// <summary>Seconds before a failed file is tried again (the current world's <see cref="UpdateOptions"/>).</summary>
    public static float FileRetrySeconds
    {
        get => UpdateOptions.Current.FileRetrySeconds;
        set => UpdateOptions.Current.FileRetrySeconds = value;
    }

    public PreloadViewData? mViewData;
    public bool mIsRestart;

    /// <summary>The stage the sequence is in, for tests and the log.</summary>
    public string Stage { get; private set; } = "";

    /// <summary>True once "Startup" has been sent by the last run of the sequence.</summary>
    public bool IsUpdateComplete { get; private set; }

    protected override void Awake()
    {
        mViewData = new PreloadViewData();
        Node.KeepAcrossSceneLoads();
        StartTask(LoadSetting());
    }

    /// <summary>Sets the loading screen's text and progress (at most 1) and sends "UpdateProgress".</summary>
    public void UpdateView(string label, float progress)
    {
        mViewData ??= new PreloadViewData();
        mViewData.label = label;
        mViewData.progress = float.IsNaN(progress) ? 0f : Math.Min(1f, progress);
        facade.SendNotification(NotiConst.UPDATE_PROGRESS, mViewData);
    }

    private IEnumerator LoadSetting()
    {
        Stage = "LoadSetting";
        var settings = ProductSettings.Current;
        AppConst.ConfigURI = settings.ConfigURI;
        AppConst.AppID = settings.AppID;
        AppConst.AppChannel = settings.AppChannel;
        AppConst.AppVersion = ProductVersion;
        AppConst.AppBuild = ProductBuild;
        yield return LoadConfig();
    }

    private IEnumerator LoadConfig()
    {
        Stage = "LoadConfig";
        IsUpdateComplete = false;
        // A restart drops the check of the run before (its files stay; the next check finds them by digest).
        StopCheck();
        string? lastError = null;
        while (true)
        {
            UpdateView(LANG[0], 0);
            var op = WebRequest.Get(AppConst.ConfigPath + "?r=" + Util.GetTime());
            mEarly = StartCheckOnArrival(op);
            yield return op;
            if (op.Error is null) 
            {
                UpdateView(LANG[0], 1);
                Config.Set(op.Text);
                break;
            }
            // The attempts go on without end; a wrong address or a server that is down is said once
            // (and again when the failure changes), so that it never passes unseen.
            if (op.Error != lastError)
            {
                Util.LogWarning("Failed to load config file: " + AppConst.ConfigPath + "\n" + op.Error + "\n(trying again every " + ConfigRetrySeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s)");
                lastError = op.Error;
            }
            yield return new WaitForRealSeconds(ConfigRetrySeconds);
        }
        AppConst.IsLogger = Config.Get("LOGGER") == "1";
        AppConst.IsDebug = Config.Get("DEBUG") != "0";
        if (AppConst.IsDebug)
            yield return UpdateComplete();
        else
            yield return ExtractFile();
    }

    private IEnumerator ExtractFile()
    {
        if (Preferences.GetString("Version") == AppConst.AppVersion)
        {
            yield return CheckVersion();
            yield break;
        }
        Stage = "ExtractFile";
        UpdateView(LANG[2], 0);
        var listener = new ExtractListener();
        // After a restart the worker is gone (it is removed once an update completes); bring it back.
        var thread = facade.AddManager<ThreadManager>();
        var ev = new ThreadEvent { Key = NotiConst.EXTRACT_STREAM };
        ev.evParams.Add(AppConst.AssetsPath);
        ev.evParams.Add(AppConst.CachePath);
        thread.AddEvent(ev, listener.OnReport);
        while (!listener.Finished)
        {
            yield return WaitForEndOfFrame.Instance;
            UpdateView(LANG[2], listener.Fraction);
            if (!listener.Finished) yield return null;
        }
        // What the unpacking wrote is whole and matches the packaged lists; whatever it left out (and
        // logged) is missing from the cache, so the version check below fetches it. The version is
        // therefore done either way: unpacking again on every start would throw the good files away.
        if (listener.Error is not null) Util.LogError("Extract zip file failed: " + listener.Error);
        Preferences.SetString("Version", AppConst.AppVersion);
        Util.Log("Extract zip file finish.");
        UpdateView(LANG[3], 1);
        yield return CheckVersion();
    }

    private IEnumerator UpdateComplete()
    {
        Stage = "UpdateComplete";
        Util.Log("Check version finish...");
        GC.Collect();
        UpdateView(LANG[12], 1);
        facade.RemoveManager<ThreadManager>();
        IsUpdateComplete = true;
        facade.SendNotification(NotiConst.STARTUP);
        Stage = "Idle";
        yield break;
    }

    /// <summary>The worker thread's listener: plain fields that the sequence reads once per frame.</summary>
    private sealed class ExtractListener
    {
        private volatile bool _finished;
        private float _fraction;

        public bool Finished => _finished;
        public float Fraction => Volatile.Read(ref _fraction);
        public string? Error { get; private set; }

        public void OnReport(NotiData data)
        {
            switch (data.evName)
            {
                case NotiConst.EXTRACT_UPDATE:
                    if (data.evParam is float f) Volatile.Write(ref _fraction, f);
                    else if (data.evParam is double d) Volatile.Write(ref _fraction, (float)d);
                    break;
                case NotiConst.EXTRACT_FINISH:
                    if (data.evParam is string err && err.Length > 0) Error = err;
                    else if (data.evParam is Exception ex) Error = ex.Message;
                    _finished = true;
                    break;
            }
        }
    }
}
