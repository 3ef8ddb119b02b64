using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln.Engine.Services;

/// <summary>
/// String, integer and float values by key, kept in a JSON file. Every change is saved at once and
/// atomically (written beside the file, then moved over it), so a crash never leaves half a file.
/// A damaged file is reported with its path, set aside under a new name so that nothing is lost,
/// and the store starts empty. A change that cannot be saved (a full disk, a read-only folder) is
/// kept for the run and logged once; the next change that saves writes it too, and the file on disk
/// stays the last whole one.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, JsonNode> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private string? _lastSaveError;

    public PreferencesStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v) || v is not JsonValue jv) return defaultValue;
            if (jv.TryGetValue<double>(out var d)) return (float)d;
            return defaultValue;
        }
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) SaveOrLog();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            SaveOrLog();
        }
    }

    private void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            SaveOrLog();
        }
    }

    /// <summary>Writes the file now (changes are saved anyway; this is for callers that want to be sure).</summary>
    /// <exception cref="IOException">The file cannot be written; the one on disk is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public void Save()
    {
        lock (_gate)
        {
            var obj = new JsonObject();
            foreach (var (k, v) in _values) obj[k] = v.DeepClone();
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            var tmp = FilePath + ".tmp";
            try
            {
                File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                File.Move(tmp, FilePath, overwrite: true);
            }
            catch
            {
                try
                {
                    File.Delete(tmp);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
                throw;
            }
            _lastSaveError = null;
        }
    }

    private void SaveOrLog()
    {
        try
        {
            Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One line per kind of failure, not one per change: a full disk would otherwise repeat it every frame.
            if (_lastSaveError == ex.Message) return;
            _lastSaveError = ex.Message;
            EngineLog.Error($"Preferences cannot be saved to '{FilePath}': {ex.Message}. The changes are kept for this run and saved with the next change that can be.");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            var root = JsonNode.Parse(text) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (k, v) in root)
            {
                if (v is JsonValue) _values[k] = v.DeepClone();
                else throw new JsonException($"the value of key '{k}' is not a string or number");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
                aside = "(could not be moved)";
            }
            EngineLog.Error($"Preferences file '{FilePath}' is damaged ({ex.Message}); it was set aside as '{aside}' and the preferences start empty.");
        }
    }
}
