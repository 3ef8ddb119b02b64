using Kiln.Shell.App;
using Kiln.Shell.Platform;
using Kiln.Shell.Script;
using Kiln.Shell.Tests.Script;

namespace Kiln.Shell.Tests.Platform;

/// <summary>
/// A script host with "sdk_mgr.message" recording every message as "kind|payload" in the script
/// table "got", and the adapter's channel made by a test's factory.
/// </summary>
internal sealed class PlatformHost : IDisposable
{
    public PlatformHost(Func<SDKAdapter, IChannelSDK>? channel = null)
    {
        Host = new ScriptHost();
        AppConst.IsLogger = true;
        if (channel is not null) SDKAdapter.ChannelFactory = channel;
        Lua = Host.FromFiles(("main.lua", """
            sdk_mgr = { got = {} }
            function sdk_mgr.message(kind, payload) sdk_mgr.got[#sdk_mgr.got + 1] = kind .. "|" .. payload end
            function main() end
            """));
        Lua.ScriptState!.DoFile("main.lua");
    }

    public ScriptHost Host { get; }
    public LuaManager Lua { get; }

    /// <summary>The messages the scripts received so far.</summary>
    public List<string> Messages
    {
        get
        {
            Lua.ScriptState!.DoString("got_text = table.concat(sdk_mgr.got, '\\n')");
            var text = Lua.ScriptState.GetGlobal<string>("got_text") ?? "";
            return text.Length == 0 ? [] : [.. text.Split('\n')];
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (real time passes, for pool-thread work), at most 20 s.</summary>
    public void Until(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Timed out waiting for " + what);
            Thread.Sleep(5);
            Host.Step();
        }
    }

    public void Dispose()
    {
        if (SDKAdapter.mInstance is { } a && !a.IsDestroyed) Kiln.Engine.Core.EngineObject.DestroyImmediate(a.Node);
        SDKAdapter.mInstance = null;
        SDKAdapter.ChannelFactory = _savedFactory;
        Host.Dispose();
    }

    private readonly Func<SDKAdapter, IChannelSDK> _savedFactory = SDKAdapter.ChannelFactory;
}
