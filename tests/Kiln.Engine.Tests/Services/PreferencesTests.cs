/*
 * Checks that preferences reach the disk and outlive damage and failed writes. There is no save
 * call: a setter writes the store through a temporary file beside the real one. Building a new
 * PreferencesStore on the same path reads the file again, which is how the tests tell what was
 * saved from what is merely in memory. Errors are observed through EngineLog.MessageLogged, which
 * is static, so listeners are removed in finally.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Services;

namespace Kiln.Engine.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Values_survive_a_reopen_and_the_file_is_never_left_half_written()
    {
        Preferences.SetString("Version", "1.0.4");
        Preferences.SetInt("MUSIC", 1);
        Preferences.SetFloat("Volume", 0.25f);
        var reopened = new PreferencesStore(Preferences.Store.FilePath);
        Assert.Equal(("1.0.4", 1, 0.25f), (reopened.GetString("Version"), reopened.GetInt("MUSIC"), reopened.GetFloat("Volume")));
        Assert.Equal(7, reopened.GetInt("absent", 7));
        // A leftover temporary file would mean that the last write did not finish replacing the
        // real one.
        Assert.False(File.Exists(Preferences.Store.FilePath + ".tmp"));
    }

    [Fact]
    public void A_damaged_file_is_reported_with_its_path_and_kept_aside()
    {
        var path = Path.Combine(_w.DataDirectory, "prefs.json");
        File.WriteAllText(path, "{ \"Version\": ");
        var errors = new List<string>();
        void Listen(LogLevel l, string m) => errors.Add(m);
        // Attached before the store is built, so that a report made while loading is heard.
        EngineLog.MessageLogged += Listen;
        try
        {
            var store = new PreferencesStore(path);
            Assert.False(store.HasKey("Version"));
            // Saving over the damaged file must work, and must not cost the user the old content,
            // which is looked for below.
            store.SetString("LANGUAGE", "en");
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        Assert.Contains(errors, e => e.Contains(path, StringComparison.Ordinal) && e.Contains("damaged", StringComparison.Ordinal));
        // Single also fails if the damaged file was set aside more than once.
        var aside = Directory.GetFiles(_w.DataDirectory, "prefs.json.damaged-*").Single();
        Assert.Equal("{ \"Version\": ", File.ReadAllText(aside));
        Assert.Equal("en", new PreferencesStore(path).GetString("LANGUAGE"));
    }

    [Fact]
    public void A_change_that_cannot_be_saved_is_kept_logged_once_and_saved_with_the_next_change_that_can()
    {
        var path = Path.Combine(_w.DataDirectory, "blocked.json");
        var store = new PreferencesStore(path);
        store.SetString("Version", "1.0.3");
        Directory.CreateDirectory(path + ".tmp"); // the temporary file cannot be written, as on a full disk
        var errors = new List<string>();
        void Listen(LogLevel l, string m)
        {
            // Other levels are left out, because the test counts errors exactly.
            if (l == LogLevel.Error) errors.Add(m);
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            store.SetString("Version", "1.0.4");
            // A second change that fails in the same way; it must not add a second error.
            store.SetInt("MUSIC", 0);
            Assert.Equal(("1.0.4", 0), (store.GetString("Version"), store.GetInt("MUSIC", 1)));
            Assert.Equal("1.0.3", new PreferencesStore(path).GetString("Version")); // the last whole file stays
            Directory.Delete(path + ".tmp");
            // The way is free again, so this write carries the whole store: SOUND, and also the
            // Version and MUSIC values that failed before.
            store.SetInt("SOUND", 1);
        }
        finally
        {
            EngineLog.MessageLogged -= Listen;
        }
        Assert.Contains(path, Assert.Single(errors), StringComparison.Ordinal);
        var reopened = new PreferencesStore(path);
        Assert.Equal(("1.0.4", 0, 1), (reopened.GetString("Version"), reopened.GetInt("MUSIC", 1), reopened.GetInt("SOUND")));
    }
}
