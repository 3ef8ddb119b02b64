/*
 * Checks the reader and writer of the "key|type" lines that configure bundle naming. Good text
 * must survive untidy layout, and bad text must be refused with its file name and line number.
 */
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class AssetConfigTests
{
    [Fact]
    public void Lines_give_keys_and_types_and_format_back_sorted()
    {
        // Mixes line endings, blank lines and spaces around both fields; none of these may reach
        // the keys or types.
        var config = AssetConfig.Parse("UI/Panels|3\r\n\nAudio|1\n  Lua64 | 3  \n", "assetconfig.txt");
        Assert.Equal(new Dictionary<string, int> { ["UI/Panels"] = 3, ["Audio"] = 1, ["Lua64"] = 3 }, config);
        Assert.Equal("Audio|1\nLua64|3\nUI/Panels|3", AssetConfig.Format(config));
    }

    [Theory]
    [InlineData("Audio", "line 1", "key|type")]
    [InlineData("Audio|1\nUI|x", "line 2", "not a number")]
    [InlineData("Audio|0", "line 1", "1 to 4")]
    [InlineData("Audio|5", "line 1", "1 to 4")]
    [InlineData("Audio|1\n\nAudio|2", "line 3", "second time")]
    [InlineData("|1", "line 1", "empty")]
    [InlineData("UI/Panels/Login|1", "line 1", "top directory")]
    public void A_malformed_line_is_refused_with_the_file_and_the_line(string text, string line, string words)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AssetConfig.Parse(text, "assetconfig.ab"));
        Assert.Contains("'assetconfig.ab', " + line, ex.Message);
        Assert.Contains(words, ex.Message);
    }
}
