using System.Globalization;

namespace Kiln.Shell.Resources;

/// <summary>
/// The asset config: lines "key|type", where the key is a top directory ("Audio") or a top directory
/// and its child ("UI/Panels") and the type a decimal 1 to 4 (the naming types of
/// <see cref="AssetBundleNaming"/>). Lines are separated by "\n"; white space around a line and empty
/// lines are ignored. Stored in the bundle "assetconfig.ab" as the text asset "AssetConfig".
/// </summary>
public static class AssetConfig
{
    public const string BundleName = "assetconfig.ab";
    public const string AssetName = "AssetConfig";

    /// <summary>Reads the config text.</summary>
    /// <exception cref="InvalidDataException">A line without "|", an empty key, a type that is not a number
    /// from 1 to 4, or a key given twice; the message names <paramref name="sourceName"/> and the line.</exception>
    public static Dictionary<string, int> Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            string where = $"Asset config '{sourceName}', line {i + 1}";
            int bar = line.IndexOf('|');
            if (bar < 0) throw new InvalidDataException($"{where}: expected key|type, found \"{line}\".");
            var key = line[..bar].Trim();
            var typeText = line[(bar + 1)..].Trim();
            if (key.Length == 0) throw new InvalidDataException($"{where}: the key is empty.");
            if (key.StartsWith('/') || key.EndsWith('/') || key.Split('/').Length > 2)
                throw new InvalidDataException($"{where}: the key \"{key}\" must be a top directory or a top directory and its child.");
            if (!int.TryParse(typeText, NumberStyles.None, CultureInfo.InvariantCulture, out var type) || type < 1 || type > 4)
                throw new InvalidDataException($"{where}: the type \"{typeText}\" of \"{key}\" is not a number from 1 to 4.");
            if (!map.TryAdd(key, type)) throw new InvalidDataException($"{where}: the key \"{key}\" is given a second time.");
        }
        return map;
    }

    /// <summary>The config as text, one "key|type" line per key in ordinal order.</summary>
    public static string Format(IReadOnlyDictionary<string, int> config) =>
        string.Join('\n', config.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => p.Key + "|" + p.Value.ToString(CultureInfo.InvariantCulture)));
}
