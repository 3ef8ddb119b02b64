using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Services;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Scene;

/// <summary>
/// The current language: the player's choice kept in the preferences under "LANGUAGE", else the
/// device's language ("zh" for Chinese, "en" otherwise). Maps the language to its font code (which
/// language font bundle the UI draws with) and its currency symbol. The texts themselves come from the
/// scripts' "lang_mgr.get_one". Main thread.
/// </summary>
public class LangManager : Manager
{
    public const string ZH_CN = "zh";
    public const string ZH_HK = "hk";
    public const string ENG = "en";
    public const string TH = "th";
    public const string KR = "kr";
    public const string VN = "vn";
    public const string DEFAULT = "en";
    public const string SAVE_KEY = "LANGUAGE";

    public Dictionary<string, string> mFonts = new(StringComparer.Ordinal);
    public Dictionary<string, string> mCurrency = new(StringComparer.Ordinal);
    public string mValue = DEFAULT;

    /// <summary>The asset path of the language font in the font bundles ("fonts_text_CODE.ab").</summary>
    public const string FONT_ASSET = "Fonts/text.ttf";

    private bool _fontDirty;
    private string? _fontCode;
    private Engine.UI.Font? _font;

    /// <summary>Raised after <see cref="Change"/> with the new code (the UI fonts follow it).</summary>
    public event Action<string>? Changed;

    /// <summary>Fills the tables, picks the language and logs it; the asset manager's font bundle follows this manager from now on.</summary>
    public override void Initialize()
    {
        mFonts = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [ZH_CN] = "zh", [ZH_HK] = "hk", [ENG] = "zh", [TH] = "th", [KR] = "kr", [VN] = "zh",
        };
        mCurrency = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [ZH_CN] = "\u00A5", [ZH_HK] = "$", [ENG] = "$", [TH] = "$", [KR] = "$", [VN] = "",
        };
        mValue = DefaultLanguage();
        Util.Log("Current Language: " + mValue);
        LanguageFont.Current.Code = Font;
        _fontDirty = true;
        base.Initialize();
    }

    /// <summary>The stored choice when there is one, else "zh" on a Chinese device and "en" elsewhere.</summary>
    public static string DefaultLanguage()
    {
        var stored = Preferences.GetString(SAVE_KEY, "");
        if (!string.IsNullOrWhiteSpace(stored)) return stored.Trim();
        var system = SystemLanguage.Name;
        Util.Log("System Language: " + system);
        return system is "Chinese" or "ChineseSimplified" or "ChineseTraditional" ? ZH_CN : ENG;
    }

    /// <summary>Makes <paramref name="code"/> the language and stores it. Any code is taken (the tables fall
    /// back to "en"), but an empty or blank one is refused with a warning: stored, it would hide the
    /// device's language on the next start without naming any language.</summary>
    public void Change(string code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            Util.LogWarning("LangManager.Change: an empty language code was ignored; the language stays \"" + mValue + "\".");
            return;
        }
        mValue = code.Trim();
        Preferences.SetString(SAVE_KEY, mValue);
        _fontDirty = true;
        ApplyFont();
        Changed?.Invoke(mValue);
    }

    /// <summary>The language in use: the chosen one with multi-language support on, else "en".</summary>
    public string Current() => AppConst.IsMultiLanguage ? mValue : ENG;

    /// <summary>Whether multi-language support is on (the <c>IsMultiLanguage</c> setting). This hides the
    /// component's enabled switch on this class, for scripts too; C# reaches the switch through
    /// <see cref="Kiln.Engine.Core.Component"/>.</summary>
    public new bool Enabled() => AppConst.IsMultiLanguage;

    /// <summary>The font code of the current language ("en" entry for a code not in the table).</summary>
    public string Font() => Look(mFonts);

    /// <summary>The currency symbol of the current language ("en" entry for a code not in the table).</summary>
    public string Currency() => Look(mCurrency);

    private string Look(Dictionary<string, string> table) =>
        table.TryGetValue(Current(), out var v) ? v : table.GetValueOrDefault(ENG, "");

    // The font can only be loaded once the asset manager is up, which starts after this manager.
    protected override void Update()
    {
        if (_fontDirty) ApplyFont();
    }

    /// <summary>
    /// Makes the UI draw with the language's font: "Fonts/text.ttf" of the font bundle of <see cref="Font"/>.
    /// A game whose asset config has no "Fonts" key, or a language without its font bundle, keeps the
    /// built-in font. Runs again after <see cref="Change"/>.
    /// </summary>
    private void ApplyFont()
    {
        var assets = facade.GetManager<AssetManager>();
        if (!isInit || assets is null || !assets.isInit) return;
        _fontDirty = false;
        var code = AppConst.IsMultiLanguage ? Font() : "";
        if (code == _fontCode) return;
        _fontCode = code;
        Engine.UI.Font? font = null;
        if (assets.mAssetConfig.ContainsKey("Fonts") && HasFontBundle(assets) && assets.LoadUncachedAsset(FONT_ASSET) is TextAsset bytes)
        {
            try
            {
                font = Engine.UI.Font.FromBytes(bytes.Bytes, "text_" + code);
            }
            catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
            {
                Util.LogError($"The language font {FONT_ASSET} for \"{code}\" is not a font: {ex.Message}");
            }
        }
        var old = _font;
        _font = font;
        Engine.UI.Font.UIDefault = font;
        if (old is not null) EngineObject.Destroy(old);
        Util.Log("Language font: " + (font is null ? "the built-in font" : FONT_ASSET + " of \"" + code + "\""));
    }

    // A language without a font bundle of its own is normal (it draws with the built-in font): looked
    // for first so that no failed load is logged for it.
    private static bool HasFontBundle(AssetManager assets)
    {
        var path = assets.GetAssetPath(AppConst.FontName);
        if (AppConst.IsDebug) return assets.mAssetMap?.ContainsKey(Path.GetFileName(path)) ?? false;
        return File.Exists(path);
    }

    protected override void OnDestroy()
    {
        if (_font is not null && Engine.UI.Font.UIDefault == _font) Engine.UI.Font.UIDefault = null;
        var code = LanguageFont.Current;
        if (code.Code.Target == this) code.Code = static () => "en";
    }
}
