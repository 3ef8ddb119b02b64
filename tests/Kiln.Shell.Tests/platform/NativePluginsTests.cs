/*
 * Exercises the named-call bridge between the shell and the desktop. One test goes through the
 * shared NativePlugins.Current and reads the headless backend's clipboard back; the other builds a
 * DefaultPlugins on its own HeadlessDesktop and must call Initialize before using it. Both open a
 * ShellWorld first, and the second keeps its asset file under that world's root.
 */
using Kiln.Engine.Backend;
using Kiln.Shell.Platform;
using Kiln.Shell.Resources;

namespace Kiln.Shell.Tests.Platform;

public class NativePluginsTests
{
    [Fact]
    public void CopyText_reaches_the_backends_clipboard_from_the_adapter_and_from_Util()
    {
        using var w = new ShellWorld();
        var desktop = w.Headless.Backend.Desktop;
        NativePlugins.Current.Call("copyText", "first");
        Assert.Equal("first", desktop.GetClipboardText());
        Util.CopyText("second 中文");
        Assert.Equal("second 中文", desktop.GetClipboardText());
    }

    [Fact]
    public void LoadAsset_returns_the_files_bytes_or_nothing_and_calls_with_the_wrong_result_type_give_nothing()
    {
        using var w = new ShellWorld();
        var plugins = new DefaultPlugins(new HeadlessDesktop());
        plugins.Initialize();
        var file = Path.Combine(w.Root, "ab.zip");
        File.WriteAllBytes(file, [1, 2, 3]);
        Assert.Equal([1, 2, 3], plugins.Call<byte[]>("loadAsset", file));
        Assert.Null(plugins.Call<byte[]>("loadAsset", file + ".missing"));
        // The handler's result is bytes: asked for as text it gives nothing rather than a cast error.
        Assert.Null(plugins.Call<string>("loadAsset", file));
        // A value type gives its default, so a caller asking for int cannot tell a mismatched
        // result from a real 0.
        Assert.Equal(0, plugins.Call<int>("loadAsset", file));
        Assert.Null(plugins.Call<string>("noSuchMethod", "x"));
        plugins.Call("noSuchMethod");
        // A handler given no argument fails inside the bridge, logged, and the caller gets nothing.
        using var log = new Kiln.Shell.Tests.Resources.LogCapture();
        // Set before the failing call, because the log line that call writes is what the test
        // looks for.
        Kiln.Shell.App.AppConst.IsLogger = true;
        Assert.Null(plugins.Call<byte[]>("loadAsset"));
        Assert.Contains(log.Texts, l => l.StartsWith("Call Native Failed: loadAsset", StringComparison.Ordinal));
    }
}
