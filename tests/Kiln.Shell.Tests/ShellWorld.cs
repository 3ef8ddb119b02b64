using Kiln.Engine.Backend;
using Kiln.Engine.Scenes;
using Kiln.Shell.App;

namespace Kiln.Shell.Tests;

/// <summary>
/// A headless world with a fresh facade and default settings, a built-in folder holding a plain
/// "PreloadView" and a start scene with the entry node and the UI root.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    public const string StartScene = """
    { "name": "Start", "nodes": [
        { "name": "GameManager", "components": [ { "type": "Main" } ] },
        { "name": "UIRoot", "tag": "UIRoot", "children": [
            { "name": "UIBackground" }, { "name": "UIModule" }, { "name": "UIWindow" }, { "name": "UIPopup" }, { "name": "UIEffect" } ] } ] }
    """;

    public ShellWorld(string? builtinDirectory = null, string? dataDirectory = null)
    {
        AppFacade.ResetForTests();
        AppConst.ResetToDefaults();
        Config.Set("");
        ProductSettings.Current = new ProductSettings { AppID = "com.kiln.test", AppChannel = "test", KEY = ":Vtr5064#pq93051[#[wemxoturgcwe]]" };
        Root = Path.Combine(Path.GetTempPath(), "kiln-shell-" + Guid.NewGuid().ToString("N"));
        var builtin = builtinDirectory ?? Path.Combine(Root, "builtin");
        if (builtinDirectory is null)
        {
            Directory.CreateDirectory(builtin);
            File.WriteAllText(Path.Combine(builtin, "PreloadView.json"), """{ "name": "PreloadView", "components": [ { "type": "PreloadView" } ] }""");
        }
        Directory.CreateDirectory(Path.Combine(Root, "packaged"));
        Headless = new HeadlessWorld(dataDirectory: dataDirectory ?? Path.Combine(Root, "data"), packagedDirectory: Path.Combine(Root, "packaged"), builtinDirectory: builtin);
        Kiln.Engine.Scenes.Resources.ClearCache();
        Headless.World.Scenes.Add(() => TemplateReader.ParseScene(StartScene, "start.json"));
    }

    public string Root { get; }
    public HeadlessWorld Headless { get; }

    public void Step(int frames = 1) => Headless.Steps(frames);

    public void Dispose()
    {
        Headless.Dispose();
        AppFacade.ResetForTests();
        ProductSettings.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
