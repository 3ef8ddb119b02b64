using System.Globalization;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.Shell.Resources;

/// <summary>
/// Small operations the managers, components and scripts share: logging, digests, text, numbers,
/// time, files, child-node look-ups and device facts. Main thread, except the logging and the pure
/// functions, which any thread may call.
/// </summary>
public partial class Util
{
    /// <summary>Size at which "log.txt" is started anew.</summary>
    public const long LogFileLimit = 2 * 1024 * 1024;

    private static readonly object LogFileGate = new();

    // ---- logging -------------------------------------------------------------------------------

    /// <summary>An information line, written only while <see cref="AppConst.IsLogger"/> is set.</summary>
    public static void Log(string text)
    {
        if (AppConst.IsLogger) EngineLog.Info(text);
    }

    public static void LogWarning(string text) => EngineLog.Warning(text);

    public static void LogError(string text) => EngineLog.Error(text);

    // The file that could not be written; a new data directory (a new run) starts over.
    private static string? _logFileStopped;

    /// <summary>Appends a line to "log.txt" in the writable data directory; a file that already holds
    /// 2 MiB or more is started anew with this line. Never throws: when the file cannot be written (a
    /// full disk) the file log stops with one console line and later lines go nowhere.</summary>
    public static void LogFile(string text)
    {
        var path = Application.PersistentDataPath + "/log.txt";
        lock (LogFileGate)
        {
            if (_logFileStopped == path) return;
            try
            {
                var info = new FileInfo(path);
                var line = text + "\n";
                if (info.Exists && info.Length >= LogFileLimit) File.WriteAllText(path, line);
                else File.AppendAllText(path, line);
            }
            catch (Exception ex)
            {
                _logFileStopped = path;
                EngineLog.Error($"The log file '{path}' is no longer written: {ex.Message}");
            }
        }
    }

    // ---- digests and text ----------------------------------------------------------------------

    public static string MD5(string text) => HEX(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>MD5 of a file's bytes as 32 lower-case hexadecimal digits. A failure raises an error whose
    /// message is "md5file() fail, error:" followed by the cause.</summary>
    public static string MD5File(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return HEX(System.Security.Cryptography.MD5.HashData(stream));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("md5file() fail, error:" + ex.Message, ex);
        }
    }

    /// <summary>SHA-1 of the UTF-8 bytes of <paramref name="a"/> followed by <paramref name="b"/>, as 20 raw bytes.</summary>
    public static byte[] SHA1(string a, string b) => System.Security.Cryptography.SHA1.HashData(Encoding.UTF8.GetBytes((a ?? "") + (b ?? "")));

    public static string HEX(byte[] bytes) => Convert.ToHexStringLower(bytes ?? []);

    public static bool CheckString(string text, string key) => (text ?? "").Contains(key ?? "", StringComparison.Ordinal);

    public static string ReplaceString(string text, string oldValue, string newValue) =>
        string.IsNullOrEmpty(oldValue) ? text ?? "" : (text ?? "").Replace(oldValue, newValue ?? "", StringComparison.Ordinal);

    public static string StrInsert(int index, string text, string insert) => (text ?? "").Insert(index, insert ?? "");

    private const string Digits = "0123456789";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Special = "!#$%&'()*+,-./:;<=>?@[]^_`{|}~";

    /// <summary>A random text of <paramref name="length"/> characters from the chosen alphabets (digits,
    /// lower case, upper case, special, in this order). The last character of the alphabet is never drawn.
    /// A length of 0 gives null.</summary>
    public static string? RandomString(int length, bool digits, bool lower, bool upper, bool special)
    {
        if (length <= 0) return null;
        var alphabet = (digits ? Digits : "") + (lower ? Lower : "") + (upper ? Upper : "") + (special ? Special : "");
        if (alphabet.Length == 0) return "";
        var rng = new System.Random(BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4)));
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(alphabet[rng.Next(0, alphabet.Length - 1)]);
        return sb.ToString();
    }

    // ---- numbers and time ----------------------------------------------------------------------

    public static int Int(object value) => Convert.ToInt32(value, CultureInfo.InvariantCulture);

    public static long Long(object value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    /// <summary>A script value as a float rounded to two decimals.</summary>
    public static float Float(object value) => (float)Math.Round(Convert.ToDouble(value, CultureInfo.InvariantCulture), 2);

    private static readonly System.Random Shared = new();

    /// <summary>A random integer, <paramref name="min"/> inclusive, <paramref name="max"/> exclusive.</summary>
    public static int RandomInt(int min, int max) => max <= min ? min : Shared.Next(min, max);

    /// <summary>A random float, both ends inclusive.</summary>
    public static float Random(float min, float max)
    {
        // Next() tops out at int.MaxValue - 1, which maps to exactly 1, so max itself can come out.
        double t = Math.Min(1.0, Shared.Next() / (double)(int.MaxValue - 1));
        return (float)(min + t * (max - min));
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, from the world's calendar clock (which tests drive).</summary>
    public static long GetTime() => World.HasCurrent ? World.Current.WallClock.UnixMilliseconds : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static double GetTimestamp() => GetTime();

    // ---- files ---------------------------------------------------------------------------------

    public static long GetFileSize(string path) => new FileInfo(path).Length;

    public static string GetFileText(string path) => File.ReadAllText(path);

    public static void CreateFolder(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    /// <summary>Collects garbage; the engine then drops assets that nothing references.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    // ---- device --------------------------------------------------------------------------------

    /// <summary>True when any network interface other than loopback is up.</summary>
    public static bool NetAvailable => Interfaces().Any();

    /// <summary>True when a local-area interface (Ethernet or wireless) is up.</summary>
    public static bool IsWifi => Interfaces().Any(n => n.NetworkInterfaceType is NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.Ethernet or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.FastEthernetT);

    private static IEnumerable<NetworkInterface> Interfaces()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return [];
        }
        return all.Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
    }

    /// <summary>Puts <paramref name="text"/> on the system clipboard, through the native plugin bridge ("copyText").</summary>
    public static void CopyText(string text) => ((IUtilServices)AppFacade.Instance).CopyText(text);
}
