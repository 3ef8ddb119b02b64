/*
 * Checks how LangManager picks the language, font and currency, and how localised images, textures
 * and the UI font follow that choice. Tests set the stored code or the system language first, then
 * call Lang to create the manager. Those that need assets also call Content, which writes small
 * bundles to the cache folder and starts an AssetManager on them. Much of the state is static
 * (facade, loaded bundles, default font, language override), so the constructor and Dispose reset
 * it around each case.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;
using Kiln.Shell.Tests.Resources;

namespace Kiln.Shell.Tests.Scene;

public sealed class LangManagerTests : IDisposable
{
    /// <summary>
    /// Initialisers run from top to bottom, so the world exists before the log capture and the node
    /// are made.
    /// </summary>
    private readonly ShellWorld _w = new();
    private readonly LogCapture _log = new();
    private readonly Node _main = new("GameManager");

    public LangManagerTests()
    {
        AppConst.AppVersion = "1.0.4";
        // Loaded bundles are static state, so those left by an earlier test are dropped before
        // this one installs its own.
        AssetBundle.UnloadAllAssetBundles(false);
        AppFacade.Instance.mMainObject = _main;
    }

    public void Dispose()
    {
        // Statics outlive this instance, so the override and default font are cleared here. The
        // world goes last because the node and the bundles are released while it still exists.
        SystemLanguage.Override = null;
        EngineObject.DestroyImmediate(_main);
        AssetBundle.UnloadAllAssetBundles(false);
        Font.UIDefault = null;
        _log.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// Initialize runs in here, so a stored code or a system language has to be set before the
    /// call.
    /// </summary>
    private static LangManager Lang()
    {
        var lang = AppFacade.Instance.AddManager<LangManager>();
        lang.Initialize();
        return lang;
    }

    /// <summary>
    /// Of the system languages only the Chinese ones are taken over: th-TH and ko-KR give English
    /// although th and kr can be chosen. A stored choice beats the system language, but one made of
    /// blanks counts as none.
    /// </summary>
    [Theory]
    [InlineData("", "zh-Hant", "zh")]
    [InlineData("", "zh-CN", "zh")]
    [InlineData("", "zh", "zh")]
    [InlineData("", "th-TH", "en")]
    [InlineData("", "ko-KR", "en")]
    [InlineData("th", "zh-TW", "th")]
    [InlineData("   ", "zh-HK", "zh")]
    public void The_language_is_the_stored_choice_then_the_system_language_then_english(string stored, string system, string expected)
    {
        if (stored.Length > 0) Preferences.SetString(LangManager.SAVE_KEY, stored);
        SystemLanguage.Override = system;
        Assert.Equal(expected, Lang().Current());
        Assert.Contains(_log.Texts, t => t == "Current Language: " + expected);
        if (string.IsNullOrWhiteSpace(stored)) Assert.Contains(_log.Texts, t => t.StartsWith("System Language: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// vn is in the table with an empty currency of its own, whereas xx is unknown and gets the
    /// English row, font zh and "$". The unknown code is still kept as the current language.
    /// </summary>
    [Theory]
    [InlineData("th", "th", "$")]
    [InlineData("zh", "zh", "\u00A5")]
    [InlineData("hk", "hk", "$")]
    [InlineData("kr", "kr", "$")]
    [InlineData("vn", "zh", "")]
    [InlineData("xx", "zh", "$")]
    public void Font_and_currency_follow_the_table_with_english_for_unknown_codes(string code, string font, string currency)
    {
        var lang = Lang();
        lang.Change(code);
        Assert.Equal((code, font, currency), (lang.Current(), lang.Font(), lang.Currency()));
        Assert.Equal(code, Preferences.GetString(LangManager.SAVE_KEY));
        Assert.Equal(font, LanguageFont.Current.Code());
    }

    [Fact]
    public void Without_multi_language_support_the_language_is_english_and_an_empty_choice_is_not_stored()
    {
        var lang = Lang();
        lang.Change("th");
        // A blank code is refused with a warning, so the stored "th" survives.
        lang.Change("  ");
        Assert.Equal("th", Preferences.GetString(LangManager.SAVE_KEY));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("empty language code", StringComparison.Ordinal));
        AppConst.IsMultiLanguage = false;
        // The stored "th" is ignored while the switch is off.
        Assert.Equal(("en", "zh", "$", false), (lang.Current(), lang.Font(), lang.Currency(), lang.Enabled()));
        // The switch is static, so it goes back to true before the test ends.
        AppConst.IsMultiLanguage = true;
        Assert.True(lang.Enabled());
    }

    private static void Bundle(string name, Action<AssetBundleWriter> fill)
    {
        var w = new AssetBundleWriter();
        fill(w);
        Directory.CreateDirectory(AppConst.CachePath);
        // The path is joined by plain concatenation, so CachePath has to end in a separator for
        // the file to land in the folder created above.
        File.WriteAllBytes(AppConst.CachePath + name, w.ToArray());
    }

    /// <summary>Installed content: sprites banner_th (40 x 20) and banner_en (30 x 10), the texture flag_en (8 x 6)
    /// and a Thai language font bundle.</summary>
    private static AssetManager Content()
    {
        // The manifest names the three content bundles, each with no dependencies.
        Bundle("index.ab", w => w.AddManifest(new AssetBundleManifest([new("sprites.ab", []), new("textures.ab", []), new("fonts_text_th.ab", [])])));
        Bundle(AssetConfig.BundleName, w => w.AddText(AssetConfig.AssetName, "Sprites|1\nTextures|1\nFonts|2"));
        Bundle("sprites.ab", w =>
        {
            // The pixels are all zero because only the sizes matter: a width of 40 or 30 tells
            // which variant was loaded.
            w.AddTexture("banner_th", PngEncoder.Encode(40, 20, new byte[40 * 20 * 4]), [SpriteDefinition.Whole("banner_th", 40, 20)]);
            w.AddTexture("banner_en", PngEncoder.Encode(30, 10, new byte[30 * 10 * 4]), [SpriteDefinition.Whole("banner_en", 30, 10)]);
        });
        Bundle("textures.ab", w => w.AddTexture("flag_en", PngEncoder.Encode(8, 6, new byte[8 * 6 * 4])));
        Bundle("fonts_text_th.ab", w => w.AddText("text", File.ReadAllBytes(Path.Combine(ResourceFixtures.SampleContent, "lang", "th", "Fonts", "text.ttf"))));
        var assets = AppFacade.Instance.AddManager<AssetManager>();
        // Comes after the bundles are written, so the manager finds them on disk when it starts.
        assets.Initialize();
        return assets;
    }

    /// <summary>
    /// For kr there is no banner_kr, so the English width of 30 is expected. The flag exists in
    /// English alone and is 8 wide for both codes.
    /// </summary>
    [Theory]
    [InlineData("th", 40f, 8f)]
    [InlineData("kr", 30f, 8f)]
    public void Localised_images_take_the_language_variant_then_the_english_one(string code, float bannerWidth, float flagWidth)
    {
        Preferences.SetString(LangManager.SAVE_KEY, code);
        Lang();
        Content();
        var banner = new Node("banner", typeof(RectTransform));
        var image = banner.AddComponent<Image>();
        var loc = banner.AddComponent<UILanguageImage>();
        loc.module_ = "Shop";
        loc.sprite = "banner";
        // The component looks up its variant during this step, so module_ and sprite have to be
        // filled in before it.
        _w.Step();
        // The rect takes the size of the picture, which lets the test read the chosen variant from
        // it.
        Assert.Equal(bannerWidth, ((RectTransform)banner.Transform).SizeDelta.X);
        Assert.NotNull(image.Sprite);

        var flag = new Node("flag", typeof(RectTransform));
        var raw = flag.AddComponent<RawImage>();
        var tex = flag.AddComponent<UILanguageTexture>();
        tex.folder = "Flags";
        tex.name = "flag";
        _w.Step();
        Assert.Equal((flagWidth, 6f), (raw.Texture!.Width, ((RectTransform)flag.Transform).SizeDelta.Y));
    }

    [Fact]
    public void The_ui_draws_in_the_language_font_and_falls_back_to_the_built_in_font_without_one()
    {
        Preferences.SetString(LangManager.SAVE_KEY, "th");
        var lang = Lang();
        Content();
        _w.Step();
        var thai = Font.UIDefault;
        Assert.NotNull(thai);
        Assert.True(thai.HasCharacter('ก'));
        // Characters the language font lacks come from the built-in font.
        Assert.False(thai.HasCharacter('中'));
        // HasCharacter asks about the font itself, while CanDraw also counts the font it falls
        // back to.
        Assert.True(thai.CanDraw('中'));

        lang.Change("kr");
        // No font bundle is installed for kr, so the default is cleared within Change itself, with
        // no step in between, and the Thai font is destroyed.
        Assert.Null(Font.UIDefault);
        Assert.True(thai.IsDestroyed);
        Assert.True(Font.Default.CanDraw('한'));
        Assert.True(Font.Default.CanDraw('ก'));
    }
}
