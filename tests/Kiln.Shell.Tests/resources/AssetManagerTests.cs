/*
 * Exercises AssetManager against small bundles that the tests write into the cache directory
 * themselves. Bundle writes one file, and Manager writes the manifest, the asset config and four
 * text bundles before initialising the component on a shared node. Tests then load, release or
 * resolve paths and check the manager's cache, the engine's list of loaded bundles and the
 * captured log. The list of loaded bundles is static, so it is emptied before and after each test.
 * A bundle a test adds must be on disk before the first load that opens it.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

/// <summary>The asset manager on hand-made bundles in the cache directory (installed mode).</summary>
public sealed class AssetManagerTests : IDisposable
{
    private readonly ShellWorld _w = new();
    private readonly LogCapture _log = new();
    private readonly Node _node = new("Assets");

    public AssetManagerTests()
    {
        AppConst.AppVersion = "1.0.4";
        // Bundles left loaded by an earlier test would appear in GetAllLoadedAssetBundles and
        // break the comparisons with the manager's cache.
        AssetBundle.UnloadAllAssetBundles(false);
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(_node);
        AssetBundle.UnloadAllAssetBundles(false);
        _log.Dispose();
        _w.Dispose();
    }

    private static void Bundle(string name, Action<AssetBundleWriter> fill)
    {
        var w = new AssetBundleWriter();
        fill(w);
        Directory.CreateDirectory(AppConst.CachePath);
        // The name is appended without a separator, so CachePath has to end with one for the file
        // to land inside the directory.
        File.WriteAllBytes(AppConst.CachePath + name, w.ToArray());
    }

    /// <summary>a → b, c; b → c; d → c; x → b (x has no file); every bundle holds one text asset named after it.</summary>
    private AssetManager Manager(string config = "UI/Panels|3\nUI|1\nAudio|1\nFonts|2")
    {
        // The number after a config key is how many path segments form the bundle name: with
        // "UI/Panels|3", UI/Panels/Login/bg.png belongs to ui_panels_login.ab, while "UI|1" puts
        // UI/Images/bg.png into ui.ab.
        Bundle("index.ab", w => w.AddManifest(new AssetBundleManifest(
        [
            new("a.ab", ["b.ab", "c.ab"]), new("b.ab", ["c.ab"]), new("d.ab", ["c.ab"]), new("x.ab", ["b.ab"]),
        ])));
        Bundle(AssetConfig.BundleName, w => w.AddText(AssetConfig.AssetName, config));
        foreach (var n in new[] { "a", "b", "c", "d" }) Bundle(n + ".ab", w => w.AddText(n, n));
        var m = _node.AddComponent<AssetManager>();
        m.Initialize();
        return m;
    }

    /// <summary>
    /// Gives the cache as sorted names with their counts, cutting the three characters of ".ab":
    /// a.ab held once and c.ab held twice read "a1 c2". An empty cache gives an empty string.
    /// </summary>
    private static string State(AssetManager m) =>
        string.Join(" ", m.mAssetCache.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key[..^3] + p.Value.reference));

    /// <summary>
    /// Loading a bundle again raises only its own count (a2 b1 c1), while the first load of a
    /// different bundle also counts its dependencies: b then a gives a1 b2 c2. "get" loads when
    /// needed but adds no count. A failed load of x must give back the b and c it took, and
    /// releasing a bundle that is not loaded must not touch its dependencies, so c stays at 1 in
    /// the last case.
    /// </summary>
    [Theory]
    [InlineData("load a", "a1 b1 c1")]
    [InlineData("load a; load a", "a2 b1 c1")]
    [InlineData("load a; load a; unload a", "a1 b1 c1")]
    [InlineData("load a; load a; unload a; unload a", "")]
    [InlineData("load a; load d", "a1 b1 c2 d1")]
    [InlineData("load a; load d; unload a", "c1 d1")]
    [InlineData("load a; load d; unload a; unload d", "")]
    [InlineData("load a; load b; unload a", "b1 c1")]
    [InlineData("load a; load b; unload a; unload b", "")]
    [InlineData("load b; load a", "a1 b2 c2")]
    [InlineData("load b; load a; unload b; unload a", "")]
    [InlineData("get a; get a", "a1 b1 c1")]
    [InlineData("load x", "")]
    [InlineData("load a; load x", "a1 b1 c1")]
    [InlineData("unload a", "")]
    [InlineData("load c; unload a", "c1")]
    public void Counted_loads_and_releases_with_dependencies(string steps, string expected)
    {
        var m = Manager();
        foreach (var step in steps.Split("; "))
        {
            var (op, name) = (step.Split(' ')[0], step.Split(' ')[1] + ".ab");
            switch (op)
            {
                case "load": m.LoadAssetBundle(name); break;
                case "unload": m.UnloadAssetBundle(name); break;
                case "get": m.GetAssetBundle(name); break;
            }
        }
        Assert.Equal(expected, State(m));
        var loaded = AssetBundle.GetAllLoadedAssetBundles().Select(b => b.Name).Order(StringComparer.Ordinal);
        // The cache must name exactly the bundles the engine holds, so a release that only drops
        // the cache entry, or only unloads the bundle, fails here.
        Assert.Equal(m.mAssetCache.Keys.Order(StringComparer.Ordinal), loaded);
    }

    [Fact]
    public void Loads_and_releases_are_logged_with_the_exact_texts()
    {
        var m = Manager();
        // Drops whatever initialisation logged, so the list below starts with the first load.
        _log.Clear();
        m.LoadAssetBundle("x.ab");
        m.LoadAssetBundle("a.ab");
        m.UnloadAssetBundle("a.ab");
        var texts = _log.Texts.Where(t => t.Contains("AssetBundle")).ToList();
        // Dependencies come first, deepest before the rest, in both directions. x.ab fails only
        // after c and b are loaded, so both are unloaded again, and the later load of a.ab has to
        // load them afresh.
        Assert.Equal(
        [
            "Load AssetBundle: c.ab", "Load AssetBundle: b.ab", "Load AssetBundle failed: x.ab", "Unload AssetBundle: c.ab", "Unload AssetBundle: b.ab",
            "Load AssetBundle: c.ab", "Load AssetBundle: b.ab", "Load AssetBundle: a.ab",
            "Unload AssetBundle: c.ab", "Unload AssetBundle: b.ab", "Unload AssetBundle: a.ab",
        ], texts);
    }

    [Fact]
    public void Names_are_remembered_by_the_lower_cased_path()
    {
        // The two keys differ only in case and in their number. A fresh lookup of the second path
        // through "ui/panels|1" would give ui.ab, so getting ui_panels_login.ab shows that the
        // answer came from the index filled by the first call.
        var m = Manager("UI/Panels|3\nui/panels|1");
        Assert.Equal("ui_panels_login.ab", m.GetAssetBundleName("UI/Panels/Login/bg.png"));
        Assert.Equal("ui_panels_login.ab", m.GetAssetBundleName("ui/panels/login/BG.png"));
        Assert.Equal("ui_panels_login.ab", m.mAssetIndex["ui/panels/login/bg.png"]);
        Assert.Single(m.mAssetIndex);
    }

    [Fact]
    public void A_path_without_a_config_key_logs_each_time_and_is_not_remembered()
    {
        var m = Manager();
        Assert.Null(m.GetAssetBundleName("Sound/click.wav"));
        Assert.Null(m.GetAssetBundleName("Sound/click.wav"));
        // Two errors for two calls show that the failure itself is not cached.
        Assert.Equal(2, _log.Errors.Count(e => e == "Failed to get AssetBundle name: Sound/click.wav"));
        Assert.Empty(m.mAssetIndex);
        Assert.Null(m.LoadText("Sound/click.wav"));
        Assert.Empty(m.mAssetCache);
    }

    [Fact]
    public void Typed_loads_find_the_asset_by_its_file_name_and_keep_the_bundle()
    {
        // With "UI|1" in the config every UI path below leads to this one bundle, whatever its
        // subfolder, so assets are told apart by file name without extension.
        Bundle("ui.ab", w =>
        {
            w.AddTexture("bg", AssetPng(4, 2), [SpriteDefinition.Whole("bg", 4, 2)]);
            w.AddTexture("icons", AssetPng(4, 4),
            [
                new SpriteDefinition("i0", new RectInt(0, 0, 2, 2), Vector2.Zero), new SpriteDefinition("i1", new RectInt(2, 0, 2, 2), Vector2.Zero),
            ]);
            w.AddTemplate("Panel", """{ "name": "Panel" }""");
        });
        var m = Manager();

        Assert.Equal((4, 2), (m.LoadTexture("UI/Images/bg.png")!.Width, m.LoadTexture("UI/Images/bg.png")!.Height));
        Assert.Equal("bg", m.LoadSprite("UI/Images/bg.png")!.Name);
        Assert.Equal(["i0", "i1"], m.LoadSprites("UI/Atlas/icons.png").Select(s => s.Name));
        // Three objects: the icons texture and its two sprites.
        Assert.Equal(3, m.LoadAll("UI/Atlas/icons.png")!.Length);
        Assert.IsType<Kiln.Engine.Scenes.NodeTemplate>(m.LoadAsset("UI/Panel.prefab"));
        // The texture and its sprite are both called bg; an untyped load has to return the
        // texture.
        Assert.IsType<Texture>(m.LoadAsset("UI/Images/bg.png"));
        // Many loads by path have gone through the bundle by now, yet they count as a single hold.
        Assert.Equal(1, m.mAssetCache["ui.ab"].reference);

        // An asset that exists under another type gives null, just like a missing one, and
        // LoadSprites gives an empty array instead. None of these misses may drop the bundle.
        Assert.Null(m.LoadAudioClip("UI/Images/bg.png"));
        Assert.Null(m.LoadText("UI/missing.txt"));
        Assert.Empty(m.LoadSprites("UI/missing.png"));
        Assert.Contains("Load Asset 'UI/missing.txt' Failed!!", _log.Errors);
        Assert.True(m.mAssetCache.ContainsKey("ui.ab"));
    }

    [Fact]
    public void A_bundle_that_cannot_be_loaded_gives_null_and_says_so()
    {
        Directory.CreateDirectory(AppConst.CachePath);
        // Three bytes are too short for a bundle, so the file exists but opening it fails on the
        // header. The failure is logged at three levels: the reader, the bundle load and the asset
        // load.
        File.WriteAllBytes(AppConst.CachePath + "audio.ab", [1, 2, 3]);
        var m = Manager();

        Assert.Null(m.LoadAudioClip("Audio/click.wav"));
        Assert.Contains("Load AssetBundle failed: audio.ab", _log.Errors);
        Assert.Contains("Load 'Audio/click.wav' failed! Please load the AssetBundle 'audio.ab' first.", _log.Errors);
        Assert.Contains(_log.Texts, t => t.Contains("audio.ab") && t.Contains("header"));
        Assert.Empty(m.mAssetCache);
    }

    [Fact]
    public void An_uncached_load_leaves_the_cache_as_it_was_and_the_asset_alive()
    {
        Bundle("ui.ab", w => w.AddTexture("bg", AssetPng(2, 2), [SpriteDefinition.Whole("bg", 2, 2)]));
        var m = Manager();

        var asset = Assert.IsType<Texture>(m.LoadUncachedAsset("UI/bg.png"));
        // The bundle is opened only for this load and let go afterwards, so neither the cache nor
        // the engine still holds it, while the texture keeps its pixels.
        Assert.Empty(m.mAssetCache);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(asset.IsDestroyed);
        Assert.Equal(AssetFixturesPixels(2, 2), asset.Pixels);
        Assert.Contains("Load 'bg' in the AssetBundle 'ui.ab'.", _log.Texts);

        // When the bundle is already cached, the uncached load must neither raise its count nor
        // unload it.
        m.LoadAssetBundle("ui.ab");
        m.LoadUncachedAsset("UI/bg.png");
        Assert.Equal(1, m.mAssetCache["ui.ab"].reference);
    }

    [Fact]
    public void Unloading_everything_empties_the_cache_and_does_nothing_when_it_is_empty()
    {
        var m = Manager();
        _log.Clear();
        m.UnloadAllAssetBundle(true);
        // Initialisation leaves nothing in the cache, so there is nothing to unload and nothing to
        // log.
        Assert.Empty(_log.Lines);
        Assert.Empty(m.mAssetCache);

        m.LoadAssetBundle("a.ab");
        var text = m.mAssetCache["a.ab"].assetbundle.LoadAsset<TextAsset>("a")!;
        // Fills the path index, so that the check below can show it outlives the unloading, as the
        // manifest does.
        m.GetAssetBundleName("UI/x.png");
        m.UnloadAllAssetBundle(true);
        Assert.Empty(m.mAssetCache);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // Passing true destroys the loaded assets along with their bundles.
        Assert.True(text.IsDestroyed);
        Assert.NotEmpty(m.mAssetIndex);
        Assert.NotNull(m.mManifest);
    }

    [Theory]
    [InlineData(true, "de", "fonts_text_de.ab")]
    [InlineData(true, "en", "fonts_text_en.ab")]
    [InlineData(false, "de", "fonts_text.ab")]
    public void The_font_bundle_opens_the_language_file_but_is_cached_under_its_own_name(bool multiLanguage, string code, string file)
    {
        var m = Manager();
        AppConst.IsMultiLanguage = multiLanguage;
        LanguageFont.Current.Code = () => code;
        // Written after initialisation, which works because the file is opened only by the load
        // below. Its text is the language code, so reading it back proves which file was opened.
        Bundle(file, w => w.AddText("text", code));

        Assert.Equal(AppConst.CachePath + file, m.GetAssetPath("fonts_text.ab"));
        Assert.Equal(code, m.LoadText("Fonts/text.ttf")!.Text);
        // The key lacks the language suffix: fonts_text_de.ab is cached as fonts_text.ab, so
        // callers release it by the same name in every language.
        Assert.Equal(["fonts_text.ab"], m.mAssetCache.Keys);
        Assert.Equal(AppConst.CachePath + "ui.ab", m.GetAssetPath("ui.ab"));
    }

    [Fact]
    public void Single_files_are_read_from_the_cache_and_names_may_not_leave_it()
    {
        var m = Manager();
        File.WriteAllText(AppConst.CachePath + "lua64_database_item.lua.bytes", "return {}");
        File.WriteAllText(Path.Combine(_w.Root, "secret.txt"), "secret");

        Assert.Equal("return {}"u8.ToArray(), m.LoadAssetByName("lua64_database_item.lua.bytes"));
        Assert.Null(m.LoadAssetByName("missing.lua.bytes"));
        Assert.Null(m.LoadAssetByName("../../../secret.txt"));
        Assert.Null(m.LoadAssetBundleByName("../../../secret.txt"));
        // The word "outside" shows that the path check refused the name; a file that was merely
        // not found would not prove that.
        Assert.Contains(_log.Errors, e => e.Contains("../../../secret.txt") && e.Contains("outside"));
    }

    [Theory]
    [InlineData("index.ab")]
    [InlineData("assetconfig.ab")]
    public void A_missing_start_up_file_stops_initialisation_with_its_name(string missing)
    {
        Bundle("index.ab", w => w.AddManifest(new AssetBundleManifest([])));
        Bundle(AssetConfig.BundleName, w => w.AddText(AssetConfig.AssetName, "UI|1"));
        // Both files are valid when written, so the deleted one is the only cause of failure and
        // the message has to name it.
        File.Delete(AppConst.CachePath + missing);
        var m = _node.AddComponent<AssetManager>();
        var ex = Assert.Throws<InvalidDataException>(m.Initialize);
        Assert.Contains(missing, ex.Message);
        Assert.False(m.isInit);
    }

    [Fact]
    public void A_malformed_asset_config_stops_initialisation()
    {
        Bundle("index.ab", w => w.AddManifest(new AssetBundleManifest([])));
        Bundle(AssetConfig.BundleName, w => w.AddText(AssetConfig.AssetName, "UI|1\nAudio"));
        var m = _node.AddComponent<AssetManager>();
        var ex = Assert.Throws<InvalidDataException>(m.Initialize);
        Assert.Contains("line 2", ex.Message);
        // The bundles opened to read the manifest and config must be closed even when start-up
        // throws.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Initialising_makes_the_manager_the_asset_resolver_and_destroying_it_releases_everything()
    {
        var m = Manager();
        Assert.True(m.isInit);
        Assert.Same(m, World.Current.AssetResolver);
        var bundle = m.LoadAssetBundle("a.ab")!;
        var text = bundle.LoadAsset<TextAsset>("a")!;

        EngineObject.Destroy(m);
        // The effects of Destroy are checked after the world has taken a step.
        _w.Step();
        Assert.Null(World.Current.AssetResolver);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // Unlike UnloadAllAssetBundle(true), destroying the manager releases the bundles but
        // leaves loaded assets alive for whoever still uses them.
        Assert.False(text.IsDestroyed);
    }

    private static byte[] AssetPng(int w, int h) => PngEncoder.Encode(w, h, AssetFixturesPixels(w, h));

    /// <summary>
    /// Four bytes per pixel in a fixed pattern, so a decoded texture can be compared exactly: 2 by
    /// 2 gives 16 bytes, 0, 3, 6 up to 45.
    /// </summary>
    private static byte[] AssetFixturesPixels(int w, int h) => Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 3)).ToArray();
}
