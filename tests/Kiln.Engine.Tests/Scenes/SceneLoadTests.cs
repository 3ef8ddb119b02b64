/*
 * Switches between two scenes in a headless world. Scenes are registered as callbacks that parse
 * JSON, and their index is the order of adding. LoadSceneNow takes effect at once, while
 * SceneManager.LoadScene leaves the old nodes alive until the world is stepped.
 */
using Kiln.Engine.Backend;
using Kiln.Engine.Core;
using Kiln.Engine.Scenes;

namespace Kiln.Engine.Tests.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    private readonly HeadlessWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Loading_a_scene_destroys_nodes_not_kept_and_raises_the_loaded_event_at_end_of_frame()
    {
        var scenes = _w.World.Scenes;
        scenes.Add(() => TemplateReader.ParseScene("""{ "name": "Start", "nodes": [ { "name": "Entry" }, { "name": "Ui", "tag": "UIRoot" } ] }""", "start.json"));
        scenes.Add(() => TemplateReader.ParseScene("""{ "name": "Other", "nodes": [ { "name": "Map" } ] }""", "other.json"));
        Assert.True(scenes.LoadSceneNow(0));
        var kept = new Node("Kept");
        kept.KeepAcrossSceneLoads();
        var entry = _w.World.Roots.First(n => n.Name == "Entry");
        var loaded = new List<(int, string)>();
        // Subscribed after the first load, so the list holds the second one alone.
        scenes.SceneLoaded += (i, n) => loaded.Add((i, n));

        SceneManager.LoadScene(1);
        Assert.False(entry.IsDestroyed);
        _w.Step();
        Assert.True(entry.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // Sorted by name, so the order of the roots does not matter here.
        Assert.Equal(["Kept", "Map"], _w.World.Roots.Select(n => n.Name).Order());
        Assert.Equal([(1, "Other")], loaded);
        // Just indexes 0 and 1 were added.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(5));
    }
}
