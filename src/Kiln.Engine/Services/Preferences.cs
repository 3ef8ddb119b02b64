/*
 * Gives static access to one shared PreferencesStore, so callers need not hold an instance. Each
 * forwarding method goes through Store, which holds Gate only while it finds or opens the store;
 * the read or write itself then runs under the store's own lock.
 */
namespace Kiln.Engine.Services;

/// <summary>
/// The application's preferences store, a file "prefs.json" in the writable data directory.
/// Opened on first use; <see cref="Reset"/> forgets the open store (tests, a new data directory).
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";
    private static PreferencesStore? _store;
    private static readonly object Gate = new();

    public static PreferencesStore Store
    {
        get
        {
            lock (Gate)
            {
                var path = Path.Combine(Application.PersistentDataPath, FileName);
                // The path is compared on every access, so a changed data directory opens its own
                // file. The constructor loads that file while Gate is held, so two threads cannot
                // both open it.
                if (_store is null || _store.FilePath != path) _store = new PreferencesStore(path);
                return _store;
            }
        }
    }

    public static void Reset()
    {
        // The next access reads the file again, dropping changes that could not be saved.
        lock (Gate) _store = null;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key) => Store.GetString(key);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>
    /// Unlike the setters, which log a failed write, this lets the IOException or
    /// UnauthorizedAccessException reach the caller.
    /// </summary>
    public static void Save() => Store.Save();
}
