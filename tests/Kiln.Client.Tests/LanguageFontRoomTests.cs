using System.Text.Json;
using Kiln.Client.Tests.Support;
using Kiln.Engine.UI;

namespace Kiln.Client.Tests;

/// <summary>
/// Texts draw in whichever language font the player chose, and a text whose rectangle is lower than
/// one line of that font draws nothing at all (the Thai face is about 1.6 em tall). Every text of a
/// fixed height in the client's built-in views and in the sample game's templates has room for a line
/// of the tallest language font, or is allowed to overflow its rectangle.
/// </summary>
public sealed class LanguageFontRoomTests
{
    [Fact]
    public void Every_fixed_height_text_has_room_for_a_line_of_each_language_font()
    {
        var root = RepositoryRoot();
        var fonts = Directory.GetFiles(Path.Combine(root, "game", "lang"), "text.ttf", SearchOption.AllDirectories)
            .Select(path => Font.FromBytes(File.ReadAllBytes(path), "the font of \"" + Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(path))) + "\""))
            .Append(Font.Default).ToList();
        Assert.Contains(fonts, f => f.HasCharacter('ก'));
        var tallest = fonts.MaxBy(f => (f.Ascent - f.Descent) / (float)f.UnitsPerEm)!;
        float em = (tallest.Ascent - tallest.Descent) / (float)tallest.UnitsPerEm;

        var files = Directory.GetFiles(ClientWorld.Builtin, "*.json")
            .Concat(Directory.GetFiles(Path.Combine(root, "game", "assets"), "*.prefab", SearchOption.AllDirectories)).ToList();
        Assert.Contains(files, f => f.EndsWith("PreloadView.json", StringComparison.Ordinal));
        var tooLow = new List<string>();
        int checkedTexts = 0;
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement, Path.GetFileName(file));
        }
        Assert.True(checkedTexts > 20, $"only {checkedTexts} texts were found to check");
        Assert.True(tooLow.Count == 0, $"Texts lower than a line of {tallest.Name} ({em:F2} em), which draw nothing in its language:\n" + string.Join('\n', tooLow));

        void Walk(JsonElement node, string path)
        {
            var name = node.TryGetProperty("name", out var n) ? n.GetString() : "?";
            path += "/" + name;
            JsonElement? text = null, rect = null;
            if (node.TryGetProperty("components", out var components))
            {
                foreach (var c in components.EnumerateArray())
                {
                    var type = c.GetProperty("type").GetString();
                    if (type == "Text") text = c;
                    else if (type == "RectTransform") rect = c;
                }
            }
            if (text is { } t && rect is { } r && FixedHeight(r) is { } height)
            {
                checkedTexts++;
                int size = t.TryGetProperty("FontSize", out var s) ? s.GetInt32() : 14;
                bool overflows = t.TryGetProperty("VerticalOverflow", out var v) && v.GetString() == "Overflow";
                if (!overflows && height + 0.5f < size * em) tooLow.Add($"{path}: size {size}, {height} high, a line needs {size * em:F0}");
            }
            if (node.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray()) Walk(child, path);
        }
    }

    /// <summary>The rectangle's height when both vertical anchors are the same (else it follows its parent).</summary>
    private static float? FixedHeight(JsonElement rect)
    {
        static float Y(JsonElement r, string name, float fallback) =>
            r.TryGetProperty(name, out var v) ? v[1].GetSingle() : fallback;
        if (Y(rect, "AnchorMin", 0.5f) != Y(rect, "AnchorMax", 0.5f)) return null;
        return Y(rect, "SizeDelta", 100f);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }
}
