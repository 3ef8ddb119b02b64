/*
 * Feeds JSON text straight to ProductSettings.Parse; the second argument is only a file name for
 * error messages, so nothing is read from disk.
 */
using Kiln.Shell.App;

namespace Kiln.Shell.Tests.App;

public sealed class ProductSettingsTests
{
    [Fact]
    public void Missing_download_concurrency_is_four_and_a_given_one_is_kept()
    {
        Assert.Equal(4, ProductSettings.Parse("""{ "AppID": "a" }""", "s.json").DownloadConcurrency);
        Assert.Equal(1, ProductSettings.Parse("""{ "DownloadConcurrency": 1 }""", "s.json").DownloadConcurrency);
    }

    /// <summary>
    /// For the concurrency, 0 and 17 are out of range, "4" has the wrong type and 2.5 is not whole.
    /// None is rounded, clamped or replaced by the default of 4.
    /// </summary>
    [Theory]
    [InlineData("""{ "DownloadConcurrency": 0 }""", "DownloadConcurrency")]
    [InlineData("""{ "DownloadConcurrency": 17 }""", "DownloadConcurrency")]
    [InlineData("""{ "DownloadConcurrency": "4" }""", "DownloadConcurrency")]
    [InlineData("""{ "DownloadConcurrency": 2.5 }""", "DownloadConcurrency")]
    [InlineData("""{ "KEY": 5 }""", "\"KEY\" must be a string")]
    [InlineData("""[1]""", "top level must be an object")]
    [InlineData("""{ "AppID": """, "not valid JSON")]
    public void Bad_settings_fail_with_the_file_and_the_key(string json, string words)
    {
        // Syntax errors must surface as InvalidDataException too, so callers handle one type and
        // still learn which file is at fault.
        var ex = Assert.Throws<InvalidDataException>(() => ProductSettings.Parse(json, "settings.json"));
        Assert.Contains("settings.json", ex.Message);
        Assert.Contains(words, ex.Message);
    }
}
