/*
 * Checks how scripts are found and loaded when the sample game's bundles are installed. The built
 * sample is shared by the tests of this class through the fixture, while the ScriptHost, with its
 * world and log, is new for each test because xUnit constructs the class again. A test calls
 * InstallSample first, leaving out a bundle where needed, then AddLua, then Initialize, since
 * Initialize is what registers the script bundles and runs main.lua. Results are read from the
 * loader's SearchBundles, the asset cache, the log and the script globals.
 */
using Kiln.Lua;
using Kiln.Shell.Script;
using Kiln.Shell.Tests.Resources;

namespace Kiln.Shell.Tests.Script;

/// <summary>The script reader over the sample game's real bundles, installed in the cache directory.</summary>
public sealed class LuaLoaderTests : IDisposable, IClassFixture<BuiltSample>
{
    private readonly ScriptHost _h = new();
    private readonly BuiltSample _sample;

    public LuaLoaderTests(BuiltSample sample) => _sample = sample;

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(null, "lua64", "lua32")]
    [InlineData("Lua32", "lua32", "lua64")]
    public void Main_and_its_modules_load_from_the_bundles_of_the_word_size_and_main_runs(string? prefixOverride, string used, string skipped)
    {
        Assert.True(Environment.Is64BitProcess, "these cases assume a 64-bit test process");
        // The prefix has to be in place before Initialize registers the bundles. With null the
        // 64-bit process picks Lua64; with "Lua32" the override wins over the word size.
        _h.World.GetService<ScriptOptions>().Prefix = prefixOverride;
        var assets = _h.InstallSample(_sample);
        var lua = _h.AddLua();

        lua.Initialize();

        Assert.Equal(used == "lua64" ? "Lua64" : "Lua32", lua.luaLoader!.mPrefix);
        Assert.Equal([used + "_logic.ab", used + "_main.lua.ab"], lua.luaLoader.SearchBundles.Keys.Order(StringComparer.Ordinal));
        Assert.Contains(used + "_logic.ab", assets.mAssetCache.Keys);
        Assert.DoesNotContain(assets.mAssetCache.Keys, k => k.StartsWith(skipped, StringComparison.Ordinal));
        // The bundle list is read during Initialize, yet its bundle must not be left in the asset
        // cache afterwards.
        Assert.DoesNotContain("luaconfig.ab", assets.mAssetCache.Keys);
        Assert.Contains("main.lua is running", _h.Log.Texts);
        Assert.Contains("login: 2 item(s) known", _h.Log.Texts);
        Assert.True(lua.isInit);
        // Pausing comes first so that the second call is a real change of state and reaches the
        // resume function.
        _h.World.SetPaused(true);
        _h.World.SetPaused(false);
        Assert.Equal(["main.lua: paused", "main.lua: resumed"], _h.Log.Texts.Where(t => t.StartsWith("main.lua: ", StringComparison.Ordinal)));
        Assert.Empty(_h.Log.Errors);
    }

    [Fact]
    public void A_database_module_is_its_own_lower_cased_file_and_never_comes_from_the_bundles()
    {
        var assets = _h.InstallSample(_sample);
        var lua = _h.AddLua();
        lua.Initialize();
        // Copied into lists before the require, because the comparison below needs the keys as
        // they were and not a live view.
        var bundles = lua.luaLoader!.SearchBundles.Keys.ToList();
        var cached = assets.mAssetCache.Keys.ToList();

        lua.ScriptState!.DoString("""
            local item = require "database.Item"
            names = item[1].name .. "," .. item[2].name
            """);

        Assert.Equal("Potion,Sword", lua.ScriptState.GetGlobal<string>("names"));
        Assert.Equal(bundles, lua.luaLoader.SearchBundles.Keys);
        Assert.Equal(cached, assets.mAssetCache.Keys);
        Assert.DoesNotContain(assets.mAssetIndex.Keys, k => k.Contains("database", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_that_is_not_found_gives_the_usual_module_error_to_the_requiring_script()
    {
        _h.InstallSample(_sample);
        var lua = _h.AddLua();
        lua.Initialize();

        // With pcall the error becomes a second return value, so three failures can be gathered in
        // one chunk.
        lua.ScriptState!.DoString("""
            local ok, err = pcall(require, "logic.absent")
            absent = err
            ok, err = pcall(require, "nowhere.module")
            nowhere = err
            ok, err = pcall(require, "database.absent")
            data = err
            """);

        Assert.StartsWith("module 'logic.absent' not found:", lua.ScriptState.GetGlobal<string>("absent"), StringComparison.Ordinal);
        Assert.StartsWith("module 'nowhere.module' not found:", lua.ScriptState.GetGlobal<string>("nowhere"), StringComparison.Ordinal);
        Assert.StartsWith("module 'database.absent' not found:", lua.ScriptState.GetGlobal<string>("data"), StringComparison.Ordinal);
        // The file name shows the mapping: "database.absent" gets the lower-cased prefix, and its
        // dot becomes an underscore.
        Assert.Contains(_h.Log.Errors, e => e.Contains("lua64_database_absent.lua.bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_main_script_raises_cannot_open_out_of_Initialize()
    {
        _h.InstallSample(_sample, skip: name => name.EndsWith("_main.lua.ab", StringComparison.Ordinal));
        var lua = _h.AddLua();

        var ex = Assert.Throws<LuaException>(lua.Initialize);

        Assert.Equal("cannot open main.lua: No such file or directory", ex.Message);
        Assert.False(lua.isInit);
    }

    [Fact]
    public void Without_the_bundle_list_no_script_bundle_is_registered_and_that_is_said()
    {
        _h.InstallSample(_sample, skip: name => name == "luaconfig.ab");
        var lua = _h.AddLua();

        // Without the list no bundle is searched, so main.lua cannot be found and Initialize
        // throws.
        Assert.Throws<LuaException>(lua.Initialize);

        Assert.Empty(lua.luaLoader!.SearchBundles);
        Assert.Contains(_h.Log.Errors, e => e.Contains("'LuaConfig' cannot be read from 'luaconfig.ab'", StringComparison.Ordinal));
    }
}
