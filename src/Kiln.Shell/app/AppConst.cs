using System.Globalization;
using Kiln.Engine.Services;

namespace Kiln.Shell.App;

/// <summary>
/// The application's settings and the place where every directory and server address is derived.
/// The derived paths are computed at each read, from the current settings.
/// </summary>
public class AppConst
{
    public const bool BundleMode = true;
    public const bool CheckVersion = true;
    public const int TimerInterval = 1;
    public const int GameFrameRate = 60;
    public const string FontName = "fonts_text.ab";
    public const string VerionName = "version.txt";
    public const string XVersionName = "xversion.txt";

    /// <summary>The resource pass phrase of the cipher, read from the product settings.</summary>
    public static string KEY => ProductSettings.Current.KEY;

    public static string OS { get; set; } = "android";
    public static string AppVersion { get; set; } = "";
    public static string AppID { get; set; } = "";
    public static string AppChannel { get; set; } = "";
    public static string ConfigURI { get; set; } = "";
    public static int AppBuild { get; set; }
    public static bool IsVerify { get; set; }
    public static bool IsLogger { get; set; } = true;
    public static bool IsDebug { get; set; }
    public static bool IsShowSplash { get; set; } = true;
    public static bool IsMultiLanguage { get; set; } = true;
    public static CultureInfo CultureInfo { get; set; } = new("en-US", useUserOverride: false);

    /// <summary>Writable data directory + "/cache/" + version + "/".</summary>
    public static string CachePath => Application.PersistentDataPath + "/cache/" + AppVersion + "/";

    public static string DataPath => Application.PersistentDataPath + "/data/";

    public static string AssetsPath => Application.PackagedAssetsPath + "/assets/";

    public static string SettingPath => Application.PackagedAssetsPath + "/Setting.xml";

    public static string ABZipPath => Application.PackagedAssetsPath + "/ab.zip";

    public static string ConfigPath => ConfigURI + "/" + AppVersion + "/config.txt";

    public static string AssetBundleURI => AssetBundleUriOf(Config.dict);

    public static string DataURI => DataUriOf(Config.dict);

    /// <summary>The resource address that a configuration gives.</summary>
    internal static string AssetBundleUriOf(IReadOnlyDictionary<string, string> config) => config.GetValueOrDefault("ASSET", "") + OS + "/";

    /// <summary>The data address that a configuration gives.</summary>
    internal static string DataUriOf(IReadOnlyDictionary<string, string> config) =>
        config.TryGetValue("DATA", out var data) ? data : config.GetValueOrDefault("ASSET", "") + "data/";

    public static bool Is32Bit => IntPtr.Size != 8;

    /// <summary>Puts every setting back to the value it holds before the start-up sequence runs.</summary>
    public static void ResetToDefaults()
    {
        OS = "android";
        AppVersion = AppID = AppChannel = ConfigURI = "";
        AppBuild = 0;
        IsVerify = false;
        IsLogger = true;
        IsDebug = false;
        IsShowSplash = true;
        IsMultiLanguage = true;
        CultureInfo = new CultureInfo("en-US", useUserOverride: false);
    }
}
