/*
 * Covers the normal life of a bundle: writing it, loading it from memory or a file, decoding its
 * assets on request, and unloading it with or without its objects. Most tests load the shared
 * fixture that holds one asset of every kind and compare the decoded objects with the values it
 * was built from. Problems with a single asset are logged and give null, while problems with a
 * whole bundle throw, so the class collects logged errors for the tests to inspect. The log and
 * the set of loaded bundles are static, so both are set up and restored around each test.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Rendering;
using Kiln.Engine.Scenes;
using Kiln.Engine.Services;

namespace Kiln.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    private readonly HeadlessWorld _w = new();
    private readonly List<string> _errors = new();

    public AssetBundleTests()
    {
        EngineLog.ConsoleEnabled = false;
        // xUnit makes a new instance for each test, but this event outlives them. Without the
        // matching removal in Dispose, old instances would go on collecting the errors of later
        // tests.
        EngineLog.MessageLogged += OnLog;
        AssetBundle.UnloadAllAssetBundles(false);
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(false);
        EngineLog.MessageLogged -= OnLog;
        EngineLog.ConsoleEnabled = true;
        _w.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        // The lock allows messages to arrive from another thread while the list is being changed.
        if (level == LogLevel.Error) lock (_errors) _errors.Add(message);
    }

    [Fact]
    public void Every_kind_round_trips()
    {
        var bundle = AssetBundle.LoadFromMemory(AssetFixtures.EveryKind(), "every.ab");

        // The names come in ordinal order, so capitals sort before small letters, whatever order
        // they were added in.
        Assert.Equal(["AssetBundleManifest", "LoginPanel", "bg", "click", "credits", "gray", "icons"], bundle.GetAllAssetNames());

        var icons = bundle.LoadAsset<Texture>("icons")!;
        Assert.Equal((8, 8, false), (icons.Width, icons.Height, icons.Smooth));
        Assert.Equal(AssetFixtures.Pattern(8, 8), icons.Pixels);

        var sprites = bundle.LoadAssetWithSubAssets<Sprite>("icons");
        Assert.Equal(["icon_0", "icon_1", "icon_2", "icon_3"], sprites.Select(s => s.Name));
        var s1 = sprites[1];
        // The sprite shares the texture already decoded above and does not bring a second copy of
        // the pixels.
        Assert.Same(icons, s1.Texture);
        Assert.Equal((new RectInt(4, 0, 4, 4), new Vector2(0, 1), 50f, new Vector4(1, 1, 1, 1)), (s1.Rect, s1.Pivot, s1.PixelsPerUnit, s1.Border));

        var bg = bundle.LoadAsset<Sprite>("bg")!;
        Assert.Equal((new RectInt(0, 0, 6, 3), new Vector4(1, 0, 1, 0), "bg"), (bg.Rect, bg.Border, bg.Name));
        // The fixture does not set smoothing for this image, so this checks the default, while
        // "icons" turns it off explicitly.
        Assert.True(bg.Texture.Smooth);

        var text = bundle.LoadAsset<TextAsset>("credits")!;
        Assert.Equal("Made with Kiln — 中文\n", text.Text);

        var click = bundle.LoadAsset<AudioClip>("click")!;
        Assert.Equal((AudioFormat.Wav, 1, 8000, 0.25f), (click.Format, click.Channels, click.Frequency, click.Length));
        Assert.Equal(AssetFixtures.Wav(0.25f), click.EncodedBytes);

        var gray = bundle.LoadAsset<Material>("gray")!;
        Assert.Equal(("UI/Gray", 0.75f), (gray.Shader, gray.GetFloat("_Amount")));
        // The fixture's "#FF800080" reads as red, green, blue, alpha: FF is 1, 80 is 128 / 255, 00
        // is 0, and the last 80 is the alpha.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), gray.GetColor("_Tint"));
        // The material keeps a reference by asset and sub-asset name. The texture it names need
        // not be in this bundle.
        Assert.Equal(new AssetReference("UI/Atlas/icons.png", "icon_1"), gray.TextureReferences["_MainTex"]);

        var template = bundle.LoadAsset<NodeTemplate>("LoginPanel")!;
        var node = template.Instantiate();
        Assert.Equal("LoginPanel", node.Name);
        Assert.NotNull(node.Transform.Find("Title"));

        var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(["ui_atlas.ab", "ui_panels.ab"], manifest.GetAllAssetBundles());
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The second lookup differs in both letter case and requested type and must still give the
    /// same object. A missing name or a wrong type gives null, and a missing name gives an empty
    /// array when sub-assets are asked for.
    /// </summary>
    [Fact]
    public void An_asset_is_decoded_once_and_found_in_any_letter_case()
    {
        var bundle = AssetBundle.LoadFromMemory(AssetFixtures.EveryKind(), "every.ab");
        var a = bundle.LoadAsset("icons");
        Assert.IsType<Texture>(a);
        Assert.Same(a, bundle.LoadAsset<Texture>("ICONS"));
        Assert.True(bundle.Contains("Credits"));
        Assert.Null(bundle.LoadAsset("missing"));
        Assert.Null(bundle.LoadAsset<AudioClip>("icons"));
        Assert.Empty(bundle.LoadAssetWithSubAssets("missing"));
    }

    [Fact]
    public void Load_all_gives_every_asset_and_sub_asset()
    {
        var bundle = AssetBundle.LoadFromMemory(AssetFixtures.EveryKind(), "every.ab");
        var all = bundle.LoadAllAssets();
        // Seven named assets, four sprites cut from "icons" and one from "bg" make twelve. The
        // sprites alone make five.
        Assert.Equal(7 + 4 + 1, all.Length);
        Assert.Equal(5, bundle.LoadAllAssets<Sprite>().Length);
    }

    [Fact]
    public void Unload_false_keeps_loaded_objects_and_unload_true_destroys_them()
    {
        var keep = AssetBundle.LoadFromMemory(AssetFixtures.EveryKind(), "keep.ab");
        var kept = keep.LoadAsset<Texture>("icons")!;
        // After Unload(false) the caller still holds a usable texture, but the bundle can decode
        // nothing more: a later request gives null and logs the bundle, the asset and the reason.
        keep.Unload(false);
        Assert.False(keep.IsLoaded);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(8, kept.Width);

        Assert.Null(keep.LoadAsset("bg"));
        Assert.Contains(_errors, e => e.Contains("keep.ab") && e.Contains("bg") && e.Contains("unloaded"));

        var drop = AssetBundle.LoadFromMemory(AssetFixtures.EveryKind(), "drop.ab");
        var dropped = drop.LoadAssetWithSubAssets("icons");
        drop.Unload(true);
        Assert.All(dropped, o => Assert.True(o.IsDestroyed));
    }

    /// <summary>
    /// The name is the file name without its folder, and it is shared by file and memory loads, so
    /// the memory load collides with the file load. Unloading frees the name, and loading again
    /// makes a new bundle object.
    /// </summary>
    [Fact]
    public void A_name_is_loaded_once_at_a_time()
    {
        var dir = Path.Combine(_w.DataDirectory, "b");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "ui.ab");
        File.WriteAllBytes(path, AssetFixtures.EveryKind());

        var first = AssetBundle.LoadFromFile(path);
        Assert.Equal("ui.ab", first.Name);
        Assert.Contains(first, AssetBundle.GetAllLoadedAssetBundles());
        var ex = Assert.Throws<InvalidOperationException>(() => AssetBundle.LoadFromMemory(File.ReadAllBytes(path), "ui.ab"));
        Assert.Contains("'ui.ab'", ex.Message);

        first.Unload(false);
        Assert.DoesNotContain(first, AssetBundle.GetAllLoadedAssetBundles());
        var again = AssetBundle.LoadFromFile(path);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void A_missing_file_is_a_file_not_found_error()
    {
        Assert.Throws<FileNotFoundException>(() => AssetBundle.LoadFromFile(Path.Combine(_w.DataDirectory, "none.ab")));
    }

    /// <summary>
    /// The same assets must give the same bytes whatever order they were added in, and two separate
    /// builds must match as well.
    /// </summary>
    [Fact]
    public void The_writer_is_deterministic_and_independent_of_insertion_order()
    {
        static byte[] Build(bool reverse)
        {
            var items = new (string Name, string Text)[] { ("a", "1"), ("b", "2"), ("c", "3") };
            var w = new AssetBundleWriter();
            foreach (var (n, t) in reverse ? items.Reverse() : items) w.AddText(n, t);
            return w.ToArray();
        }
        Assert.Equal(Build(false), Build(true));
        Assert.Equal(AssetFixtures.EveryKind(), AssetFixtures.EveryKind());
    }

    [Fact]
    public void The_bytes_are_those_of_the_documented_example()
    {
        var w = new AssetBundleWriter();
        w.AddText("a", "hello");
        // The first row is the 36-byte header, with numbers in little-endian order: 0100 is
        // version 1, 18000000 is a table of 24 bytes and 05 is five bytes of data, followed by the
        // table, data and header check values. The second row is the table entry of 2 + 1 + 1 + 8
        // + 8 + 4 = 24 bytes, then "hello". A change to any of these bytes is a change of file
        // format.
        Assert.Equal(
            "4B494C4E4142" + "0100" + "01000000" + "18000000" + "0500000000000000" + "AE0C7A0B" + "86A61036" + "878020EF"
            + "0100" + "61" + "02" + "0000000000000000" + "0500000000000000" + "00000000" + "68656C6C6F",
            Convert.ToHexString(w.ToArray()));
    }

    /// <summary>
    /// Names are unique across kinds and regardless of letter case, because lookups ignore case:
    /// text "bg" blocks audio "BG".
    /// </summary>
    [Theory]
    [InlineData("bg", "BG")]
    [InlineData("same", "same")]
    public void The_writer_refuses_a_second_asset_of_the_same_name(string first, string second)
    {
        var w = new AssetBundleWriter();
        w.AddText(first, "x");
        var ex = Assert.Throws<ArgumentException>(() => w.AddAudio(second, [1]));
        Assert.Contains(second, ex.Message);
    }

    [Fact]
    public void An_undecodable_image_logs_the_bundle_and_the_asset_and_loads_nothing()
    {
        var w = new AssetBundleWriter();
        // The bytes begin like a PNG but hold no image. The writer accepts them, since decoding
        // happens only when the asset is loaded.
        w.AddTexture("broken", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        w.AddText("fine", "ok");
        var bundle = AssetBundle.LoadFromMemory(w.ToArray(), "ui_broken.ab");

        Assert.Null(bundle.LoadAsset<Texture>("broken"));
        Assert.Contains(_errors, e => e.Contains("ui_broken.ab") && e.Contains("'broken'"));
        Assert.Equal("ok", bundle.LoadAsset<TextAsset>("fine")!.Text);
        // LoadAllAssets leaves out the broken image and still returns the text.
        Assert.Single(bundle.LoadAllAssets());
    }

    [Fact]
    public void A_sprite_outside_its_image_is_refused_when_the_image_is_decoded()
    {
        var w = new AssetBundleWriter();
        // The rectangle starts at 2 and is 4 wide, so it reaches 6 in an image of 4. Writing and
        // opening the bundle both succeed. Only decoding reveals the true size, and then the whole
        // texture is refused.
        w.AddTexture("small", AssetFixtures.Png(4, 4), [new SpriteDefinition("big", new RectInt(2, 2, 4, 4), Vector2.Zero)]);
        var bundle = AssetBundle.LoadFromMemory(w.ToArray(), "sprites.ab");

        Assert.Null(bundle.LoadAsset<Texture>("small"));
        Assert.Contains(_errors, e => e.Contains("sprites.ab") && e.Contains("'big'"));
    }
}
