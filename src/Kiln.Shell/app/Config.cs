namespace Kiln.Shell.App;

/// <summary>
/// The key/value store filled from the remote "config.txt": lines of key "#" value. Shared by the
/// whole application; main thread.
/// </summary>
public class Config
{
    public static Dictionary<string, string> dict { get; private set; } = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, string> local = new(StringComparer.Ordinal);

    /// <summary>Sets a value of this machine (the client's options, such as the game server's address): it
    /// stands beside the file's values and wins over the same key there, also after the next <see cref="Set"/>.</summary>
    public static void SetLocal(string key, string value)
    {
        local[key] = value;
        dict[key] = value;
    }

    /// <summary>Forgets the values set with <see cref="SetLocal"/> (they stay in <see cref="dict"/> until the next <see cref="Set"/>).</summary>
    public static void ClearLocal() => local.Clear();

    /// <summary>Replaces the whole content from the text of "config.txt". Spaces are removed from every
    /// line, a line is split on "#" (key, value; further fields dropped), lines without "#" are skipped.
    /// A key given twice keeps its first value.</summary>
    public static void Set(string text) => dict = Parse(text, local);

    /// <summary>What <see cref="Set"/> would make of <paramref name="text"/> with these values of this machine, without
    /// changing the store (for work off the main thread that needs the addresses before the store is set).</summary>
    internal static Dictionary<string, string> Parse(string text, IReadOnlyDictionary<string, string> localValues)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Replace(" ", "", StringComparison.Ordinal).Trim();
            var parts = line.Split('#');
            if (parts.Length > 1) map.TryAdd(parts[0], parts[1]);
        }

        foreach (var (key, value) in localValues) map[key] = value;
        return map;
    }

    /// <summary>A copy of the values of this machine.</summary>
    internal static Dictionary<string, string> LocalValues() => new(local, StringComparer.Ordinal);

    public static string Get(string key) => dict.TryGetValue(key, out var v) ? v : "";

    public static string Get(string key, string defaultValue) => dict.TryGetValue(key, out var v) ? v : defaultValue;
}
