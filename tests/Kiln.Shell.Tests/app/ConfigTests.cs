/*
 * Covers the settings text, the paths built from it and the product settings file. Config and
 * AppConst are static, so every test sets the values it reads, inside a ShellWorld of its own.
 * ProductSettings keeps what it has read until Reset is called.
 */
using Kiln.Engine.Services;
using Kiln.Shell.App;

namespace Kiln.Shell.Tests.App;

public sealed class ConfigTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Lines_lose_their_spaces_split_on_hash_and_the_rest_is_skipped()
    {
        // Leaves three entries: K is "ab" because inner spaces go too, A is "B" because what
        // follows a second hash is dropped, and the later K#second does not replace the first K.
        Config.Set("  K # a b\r\nASSET#http://127.0.0.1:1/1.0.4/\nA#B#C\nno hash here\n\nK#second");
        Assert.Equal("ab", Config.Get("K"));
        Assert.Equal("B", Config.Get("A"));
        Assert.Equal("", Config.Get("nohashhere"));
        Assert.Equal("", Config.Get("absent"));
        Assert.Equal("dflt", Config.Get("absent", "dflt"));
        Assert.Equal(3, Config.dict.Count);
        // Set replaces the whole dictionary instead of merging, so K is gone afterwards.
        Config.Set("X#1");
        Assert.Equal("", Config.Get("K"));
    }

    [Fact]
    public void Derived_paths_follow_the_settings()
    {
        Config.Set("ASSET#http://host/1.0.4/");
        AppConst.AppVersion = "1.0.4";
        AppConst.ConfigURI = "http://cfg";
        var data = Application.PersistentDataPath;
        Assert.Equal("http://host/1.0.4/android/", AppConst.AssetBundleURI);
        Assert.Equal("http://host/1.0.4/data/", AppConst.DataURI);
        Assert.Equal("http://cfg/1.0.4/config.txt", AppConst.ConfigPath);
        Assert.Equal(data + "/cache/1.0.4/", AppConst.CachePath);
        Assert.Equal(data + "/data/", AppConst.DataPath);
        Assert.Equal(Application.PackagedAssetsPath + "/assets/", AppConst.AssetsPath);
        Assert.Equal(IntPtr.Size != 8, AppConst.Is32Bit);
        Config.Set("ASSET#http://host/\nDATA#http://data/");
        Assert.Equal("http://data/", AppConst.DataURI);
    }

    [Fact]
    public void The_pass_phrase_comes_from_the_product_settings_file()
    {
        var path = Path.Combine(_w.Root, "packaged", ProductSettings.FileName);
        File.WriteAllText(path, """{ "AppID": "com.x", "AppChannel": "c1", "ConfigURI": "http://h/", "KEY": "secret" }""");
        // Without the reset the settings already read would be used and the new file ignored.
        ProductSettings.Reset();
        Assert.Equal("secret", AppConst.KEY);
        // The trailing slash is cut, so paths can be joined with one of their own.
        Assert.Equal("http://h", ProductSettings.Current.ConfigURI);
        File.WriteAllText(path, """{ "KEY": 5 }""");
        ProductSettings.Reset();
        var ex = Assert.Throws<InvalidDataException>(() => AppConst.KEY);
        Assert.Contains(path, ex.Message);
    }
}
