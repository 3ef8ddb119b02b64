using Kiln.Engine.Core;
using Kiln.Engine.Services;

namespace Kiln.Engine.Scenes;

/// <summary>
/// The scene list of a world and the loading of scenes. Scene 0 is the start scene. A load asked for
/// during a frame happens at the end of that frame: every top-level node that is not kept is
/// destroyed, the scene's nodes are built, and <see cref="SceneLoaded"/> is raised.
/// </summary>
public sealed class SceneManagerState
{
    private readonly World _world;
    private readonly List<Func<SceneData>> _scenes = new();
    private int? _pending;

    internal SceneManagerState(World world)
    {
        _world = world;
    }

    public int SceneCount => _scenes.Count;

    /// <summary>Index of the scene loaded last, or -1.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has loaded, with its index and name.</summary>
    public event Action<int, string>? SceneLoaded;

    /// <summary>Adds a scene at the end of the list; it is read each time it loads.</summary>
    public int Add(Func<SceneData> source)
    {
        _scenes.Add(source ?? throw new ArgumentNullException(nameof(source)));
        return _scenes.Count - 1;
    }

    /// <summary>Adds a scene file (JSON) at the end of the list.</summary>
    public int AddFile(string path) => Add(() => TemplateReader.ParseScene(File.ReadAllText(path), path));

    /// <summary>Asks for a scene load at the end of the current frame.</summary>
    public void LoadScene(int index)
    {
        CheckIndex(index);
        _pending = index;
    }

    /// <summary>Loads a scene now (at start-up, before the first frame). Returns false when the scene file
    /// could not be read; the error is logged and the current nodes stay.</summary>
    public bool LoadSceneNow(int index)
    {
        CheckIndex(index);
        SceneData data;
        try
        {
            data = _scenes[index]();
        }
        catch (Exception ex) when (ex is TemplateFormatException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Scene {index} cannot be loaded: {ex.Message}");
            return false;
        }
        foreach (var root in _world.Roots.ToArray())
            if (!root.IsKept) root.DestroyNow();
        try
        {
            NodeBuilder.BuildScene(data);
        }
        catch (TemplateFormatException ex)
        {
            EngineLog.Error($"Scene {index} cannot be built: {ex.Message}");
            return false;
        }
        ActiveSceneIndex = index;
        ActiveSceneName = data.Name;
        try
        {
            SceneLoaded?.Invoke(index, data.Name);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "scene-loaded handler");
        }
        return true;
    }

    internal void RunPendingLoad()
    {
        if (_pending is not int index) return;
        _pending = null;
        // Destroys asked for before the load happen first, as they would at the end of any frame.
        _world.FlushDestroys();
        LoadSceneNow(index);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_scenes.Count} scenes in the list.");
    }
}
