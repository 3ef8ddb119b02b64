/*
 * Fixes how an asset path and the configured key types give a bundle name, or null when no name
 * can be made. Names are lower case, with underscores for slashes and ".ab" at the end. The tests
 * cover the four types, which key wins when two fit, and the reason reported with a null.
 */
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

public sealed class AssetBundleNamingTests
{
    /// <summary>
    /// Types 1 and 4 use the key alone. Type 2 uses the path up to its first dot, so
    /// "UI/v1.2/icon.png" gives "ui_v1.ab". Type 3 adds one segment after the key, but a file right
    /// under a two-segment key gets the key's name. Keys match whole segments and their case.
    /// </summary>
    [Theory]
    [InlineData("UI/Panels", 3, "UI/Panels/Login/bg.png", "ui_panels_login.ab")]
    [InlineData("UI/Panels", 3, "UI/Panels/common.png", "ui_panels.ab")]
    [InlineData("UI/Atlas", 2, "UI/Atlas/Icons/item_01.png", "ui_atlas_icons_item_01.ab")]
    [InlineData("UI/Atlas", 1, "UI/Atlas/Icons/item_01.png", "ui_atlas.ab")]
    [InlineData("Audio", 1, "Audio/Music/bgm1.mp3", "audio.ab")]
    [InlineData("Fonts", 2, "Fonts/text.ttf", "fonts_text.ab")]
    [InlineData("Lua64", 3, "Lua64/logic/login", "lua64_logic.ab")]
    [InlineData("Lua64", 3, "Lua64/main.lua", "lua64_main.lua.ab")]
    [InlineData("UI/Panels", 4, "UI/Panels/Login/bg.png", "ui_panels.ab")]
    [InlineData("UI/Panels", 3, "UI/Panels/Login/Deep/bg.png", "ui_panels_login.ab")]
    [InlineData("UI", 2, "UI/v1.2/icon.png", "ui_v1.ab")]
    [InlineData("Audio", 4, "Audio/click.wav", "audio.ab")]
    [InlineData("Sound2", 1, "Sound/click.wav", null)]
    [InlineData("ui", 1, "UI/x.png", null)]
    public void The_naming_table(string key, int type, string path, string? bundle)
    {
        Assert.Equal(bundle, AssetBundleNaming.GetBundleName(path, new Dictionary<string, int> { [key] = type }));
    }

    [Fact]
    public void A_two_segment_key_wins_over_its_top_directory()
    {
        var config = new Dictionary<string, int> { ["UI"] = 1, ["UI/Panels"] = 3 };
        Assert.Equal("ui_panels_login.ab", AssetBundleNaming.GetBundleName("UI/Panels/Login/a.png", config));
        Assert.Equal("ui.ab", AssetBundleNaming.GetBundleName("UI/Other/Login/a.png", config));
        // With nothing after its second segment, the path falls to the "UI" entry.
        Assert.Equal("ui.ab", AssetBundleNaming.GetBundleName("UI/Panels", config));
    }

    [Theory]
    [InlineData("Audio", 3, "Audio", "needs a second path segment")]
    [InlineData("Audio", 7, "Audio/x.wav", "not 1 to 4")]
    [InlineData("Audio", 1, "Sound/x.wav", "no asset config key \"Sound\"")]
    public void A_path_that_cannot_be_named_says_why(string key, int type, string path, string words)
    {
        Assert.Null(AssetBundleNaming.GetBundleName(path, new Dictionary<string, int> { [key] = type }, out var problem));
        Assert.Contains(words, problem);
    }
}
