/*
 * Checks LuaHelper both as called from C# and as scripts see it, since the two must agree. Each
 * test takes a script manager with an empty main.lua from ScriptHost, runs a few lines of Lua and
 * reads the results back from globals.
 */
using Kiln.Engine.UI;
using Kiln.Shell.App;
using Kiln.Shell.Net;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;
using Kiln.Shell.Script;

namespace Kiln.Shell.Tests.Script;

public sealed class LuaHelperTests : IDisposable
{
    private readonly ScriptHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Names match with exact case, so "Image" is found and "image" is not. Unknown and empty names
    /// give null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Image", typeof(Image))]
    [InlineData("LuaListener", typeof(LuaListener))]
    [InlineData("Kiln.Engine.UI.Button", typeof(Button))]
    [InlineData("System.String", typeof(string))]
    [InlineData("PoolManager", typeof(PoolManager))]
    [InlineData("NoSuchType", null)]
    [InlineData("image", null)]
    [InlineData("", null)]
    public void GetType_finds_registered_full_and_simple_names_and_gives_nil_for_anything_else(string name, Type? expected)
    {
        var lua = _h.FromFiles(("main.lua", ""));
        lua.ScriptState!.SetGlobal("name", name);

        // The nil test is made in Lua, so it shows that a script gets a real nil and not some
        // wrapped null.
        lua.ScriptState.DoString("found = LuaHelper.GetType(name)  isNil = found == nil");

        Assert.Equal(expected, LuaHelper.GetType(name));
        Assert.Equal(expected, lua.ScriptState.GetGlobal<Type>("found"));
        Assert.Equal(expected is null, lua.ScriptState.GetGlobal<bool>("isNil"));
    }

    [Fact]
    public void The_manager_getters_give_the_facade_managers_or_nil()
    {
        var lua = _h.FromFiles(("main.lua", ""));
        // Three managers are added and the others left out, so the getters are tried with and
        // without something to return.
        var assets = _h.Facade.AddManager<AssetManager>();
        var net = _h.Facade.AddManager<NetworkManager>();
        var layers = _h.Facade.AddManager<LayerManager>();

        lua.ScriptState!.DoString("""
            a, n, l = LuaHelper.GetAssetManager(), LuaHelper.GetNetManager(), LuaHelper.GetLayerManager()
            missing = LuaHelper.GetAudioManager() == nil and LuaHelper.GetLangManager() == nil and LuaHelper.GetGameManager() == nil
            """);

        // Same compares identity: the object that went through Lua must be the very instance the
        // facade holds.
        Assert.Same(assets, lua.ScriptState.GetGlobal<AssetManager>("a"));
        Assert.Same(net, lua.ScriptState.GetGlobal<NetworkManager>("n"));
        Assert.Same(layers, lua.ScriptState.GetGlobal<LayerManager>("l"));
        Assert.True(lua.ScriptState.GetGlobal<bool>("missing"));
        Assert.Same(assets, LuaHelper.GetAssetManager());
        Assert.Null(LuaHelper.GetGameManager());
    }
}
