/*
 * Loads built content through the asset manager in its two modes and checks that both give what
 * the source folder holds. Installed unpacks the packs into the cache directory, while Packaged
 * copies them into a packaged root and reads from there; both set AppConst.IsDebug before
 * Initialize. The BuiltSample is shared by the tests of the class, whereas the world, log capture
 * and node are made anew for each test. Other tests damage the packs or the pass phrase, or follow
 * a template's references into other bundles.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.Scenes;
using Kiln.Shell.App;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Resources;

/// <summary>The asset manager on built content: installed from an unpacked cache, packaged from the packs.</summary>
public sealed class AssetManagerModesTests : IDisposable, IClassFixture<BuiltSample>
{
    private readonly ShellWorld _w = new();
    private readonly LogCapture _log = new();
    private readonly BuiltSample _sample;
    private readonly Node _node = new("Assets");

    public AssetManagerModesTests(BuiltSample sample)
    {
        _sample = sample;
        AppConst.AppVersion = "1.0.4";
        // Loaded bundles are held in static state, so they are cleared here and again in Dispose;
        // otherwise one test's bundles would still be loaded in the next.
        AssetBundle.UnloadAllAssetBundles(false);
    }

    /// <summary>
    /// The node with its manager goes first, while the world it lives in still exists.
    /// </summary>
    public void Dispose()
    {
        EngineObject.DestroyImmediate(_node);
        AssetBundle.UnloadAllAssetBundles(false);
        _log.Dispose();
        _w.Dispose();
    }

    private string PackagedRoot => Path.Combine(_w.Root, "packaged");

    /// <summary>
    /// Unpack returns a list of problems, so the empty check stops a test here when the cache is
    /// incomplete. The manager is initialised only after the files are in place.
    /// </summary>
    private AssetManager Installed(string packagedAssets)
    {
        AppConst.IsDebug = false;
        Assert.Empty(PackUnpacker.Unpack(packagedAssets, AppConst.CachePath, ResourceFixtures.Cipher, is32Bit: false));
        var m = _node.AddComponent<AssetManager>();
        m.Initialize();
        return m;
    }

    /// <summary>
    /// Works on copies under the test's own root, so a test can cut or delete a pack without
    /// harming the shared sample. PackagedAssets is given the directory above "assets", not
    /// "assets" itself.
    /// </summary>
    private AssetManager Packaged(string packagedAssets)
    {
        var assets = Path.Combine(PackagedRoot, "assets");
        Directory.CreateDirectory(assets);
        foreach (var f in Directory.GetFiles(packagedAssets)) File.Copy(f, Path.Combine(assets, Path.GetFileName(f)), overwrite: true);
        PackagedAssets.Initialize(PackagedRoot);
        AppConst.IsDebug = true;
        var m = _node.AddComponent<AssetManager>();
        m.Initialize();
        return m;
    }

    /// <summary>What a set of loads gives, as comparable text.</summary>
    private static List<string> Signature(AssetManager m)
    {
        // Pixels go in as a hash and audio as its format and lengths, which keeps each line short
        // yet makes a difference visible when two lists are compared.
        var button = m.LoadSprite("UI/Images/button.png")!;
        var icons = m.LoadSprites("UI/Atlas/icons.png");
        var clip = m.LoadAudioClip("Audio/Sound/click.wav")!;
        var gray = m.LoadMaterial("Materials/gray.mat")!;
        var template = (NodeTemplate)m.LoadAsset("UI/Panels/Login/LoginPanel.prefab")!;
        var luaConfig = m.LoadAssetBundle("luaconfig.ab")!.LoadAsset<TextAsset>("LuaConfig")!.Text;
        var login = m.GetAssetBundle("lua64_logic.ab")!.LoadAsset<TextAsset>("login.lua.bytes")!.Text;
        var main = m.GetAssetBundle("lua64_main.lua.ab")!.LoadAsset<TextAsset>("main.lua.bytes")!.Text;
        var item = System.Text.Encoding.UTF8.GetString(m.LoadAssetByName("lua64_database_item.lua.bytes")!);
        return
        [
            $"button {button.Rect} {button.Border} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(button.Texture.Pixels))}",
            "icons " + string.Join(",", icons.Select(s => $"{s.Name}{s.Rect}")),
            "credits " + m.LoadText("Text/credits.txt")!.Text,
            $"click {clip.Format} {clip.Length} {clip.EncodedBytes.Length}",
            $"gray {gray.Shader} {gray.GetFloat("_Amount")} {gray.GetTexture("_MainTex")?.Width}",
            $"template {template.Root.Name} {template.Root.Children.Count}",
            "luaconfig " + luaConfig, "login " + login, "main " + main, "item " + item,
        ];
    }

    [Fact]
    public void Installed_and_packaged_mode_load_the_same_assets_as_the_content_folder_holds()
    {
        var installed = Installed(_sample.PackagedAssetsDir);
        var a = Signature(installed);
        // The first manager is removed before a second one joins the same node. Its results stay
        // usable because the signature is plain text.
        EngineObject.DestroyImmediate(installed);
        var b = Signature(Packaged(_sample.PackagedAssetsDir));

        Assert.Equal(a, b);
        Assert.DoesNotContain(_log.Lines, l => l.Level == Kiln.Engine.Services.LogLevel.Error);

        // Two modes could agree and both be wrong, so the lines are also compared with the source
        // files.
        var game = ResourceFixtures.SampleContent;
        Assert.Contains("credits " + File.ReadAllText(Path.Combine(game, "assets", "Text", "credits.txt")), a);
        Assert.Contains("main " + File.ReadAllText(Path.Combine(game, "lua", "main.lua")), a);
        Assert.Contains("item " + File.ReadAllText(Path.Combine(game, "lua", "database", "item.lua")), a);
        var png = TextureLoader.Decode(File.ReadAllBytes(Path.Combine(game, "assets", "UI", "Images", "button.png")), "button");
        // The first line is the button's; its hash must equal that of the PNG decoded straight
        // from the content folder.
        Assert.Contains(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(png.Pixels)), a[0]);
        Assert.Contains("luaconfig lua32_logic.ab\nlua32_main.lua.ab\nlua64_logic.ab\nlua64_main.lua.ab", a);
    }

    [Fact]
    public void The_sample_login_panel_instantiates_with_its_sprites_from_two_other_bundles()
    {
        var m = Installed(_sample.PackagedAssetsDir);
        var template = (NodeTemplate)m.LoadAsset("UI/Panels/Login/LoginPanel.prefab")!;
        var panel = template.Instantiate();
        var images = new[] { panel, panel.Transform.Find("Icon")!.Node, panel.Transform.Find("Login")!.Node }
            .Select(n => n.GetComponent<Kiln.Engine.UI.Image>()!.Sprite!.Name);
        Assert.Equal(["panel_bg", "icon_circle", "button"], images);
        Assert.Equal(new Vector4(14, 14, 14, 14), panel.GetComponent<Kiln.Engine.UI.Image>()!.Sprite!.Border);
        // Loading the panel also brought in the two bundles its sprites come from, and no others.
        Assert.Equal(["ui_atlas.ab", "ui_images.ab", "ui_panels_login.ab"], m.mAssetCache.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("truncated pack", "does not lie inside")]
    [InlineData("missing pack", "pack0.bin")]
    [InlineData("not in the map", "not in the asset map")]
    public void A_packaged_bundle_that_cannot_be_read_gives_null_and_says_so(string damage, string reason)
    {
        // The damage is done after initialisation, when the asset map has already been read, so
        // the failure has to appear at the load itself.
        var m = Packaged(_sample.PackagedAssetsDir);
        var pack = Path.Combine(PackagedRoot, "assets", "pack0.bin");
        // With 100 bytes left, the range that the map gives for text.ab no longer fits in the
        // pack.
        if (damage == "truncated pack") File.WriteAllBytes(pack, File.ReadAllBytes(pack)[..100]);
        if (damage == "missing pack") File.Delete(pack);
        if (damage == "not in the map") m.mAssetMap!.Remove("text.ab");

        Assert.Null(m.LoadText("Text/credits.txt"));
        Assert.Contains("Load AssetBundle failed: text.ab", _log.Errors);
        // A failed load must leave no entry behind in the cache.
        Assert.Empty(m.mAssetCache);
        Assert.Contains(_log.Texts, t => t.Contains("'text.ab'") && t.Contains(reason));
    }

    [Fact]
    public void A_wrong_pass_phrase_stops_packaged_initialisation_at_the_asset_map()
    {
        // Replaces the settings before the manager starts, so the packs' own pass phrase no longer
        // matches and the first encrypted file, the asset map, stops it.
        ProductSettings.Current = new ProductSettings { KEY = "not the pass phrase" };
        var ex = Assert.Throws<InvalidDataException>(() => Packaged(_sample.PackagedAssetsDir));
        Assert.Contains("manifest.ab", ex.Message);
    }

    [Fact]
    public void A_template_loads_the_bundles_it_refers_to_and_its_references_resolve_through_the_manager()
    {
        // The sheet cuts the 8 by 4 image into two sprites of 4 by 4, and the panel refers to a
        // sprite, a texture and a clip, each in a different bundle.
        using var content = new TestContent()
            .Write("assets/UI/Atlas/icons.png", PngEncoder.Encode(8, 4, new byte[8 * 4 * 4]))
            .Write("assets/UI/Atlas/icons.sheet.json", """{ "sprites": [ { "name": "icon_0", "rect": [0, 0, 4, 4] }, { "name": "icon_1", "rect": [4, 0, 4, 4], "pivot": [0, 1] } ] }""")
            .Write("assets/UI/Images/bg.png", PngEncoder.Encode(3, 3, new byte[3 * 3 * 4]))
            .Write("assets/Audio/click.wav", File.ReadAllBytes(Path.Combine(ResourceFixtures.SampleContent, "assets", "Audio", "Sound", "click.wav")))
            .Write("assets/UI/Panels/Login/Panel.prefab", """
                { "name": "Panel", "components": [ { "type": "ResourceTestHolder",
                    "sprite": { "asset": "UI/Atlas/icons.png", "sub": "icon_1" },
                    "texture": { "asset": "UI/Images/bg.png" },
                    "clip": { "asset": "Audio/click.wav" } } ] }
                """);
        var built = content.Build();
        var m = Installed(built.PackagedAssetsDirectory);

        // The build found these from the references inside the prefab; nothing in the content
        // lists them.
        Assert.Equal(["audio.ab", "ui_atlas.ab", "ui_images.ab"], m.mManifest!.GetAllDependencies("ui_panels_login.ab"));
        var template = Assert.IsType<NodeTemplate>(m.LoadAsset("UI/Panels/Login/Panel.prefab"));
        Assert.Equal(["audio.ab", "ui_atlas.ab", "ui_images.ab", "ui_panels_login.ab"], m.mAssetCache.Keys.Order(StringComparer.Ordinal));

        var holder = template.Instantiate().GetComponent<ResourceTestHolder>()!;
        // The rectangle and pivot come from the sheet's second entry, which shows that "sub"
        // picked icon_1 and not the whole image.
        Assert.Equal(("icon_1", new RectInt(4, 0, 4, 4), new Vector2(0, 1)), (holder.sprite!.Name, holder.sprite.Rect, holder.sprite.Pivot));
        Assert.Equal(3, holder.texture!.Width);
        Assert.Equal(AudioFormat.Wav, holder.clip!.Format);
        // Checked after Instantiate: loading the template counts each of the four bundles once,
        // and resolving its references adds nothing.
        Assert.All(m.mAssetCache.Values, d => Assert.Equal(1, d.reference));
    }
}
