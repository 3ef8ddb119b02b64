using Kiln.Engine.Core;

namespace Kiln.Engine.Scenes;

/// <summary>Scene loading of the current world, as the shell and scripts use it.</summary>
public static class SceneManager
{
    public static int SceneCount => World.Current.Scenes.SceneCount;

    public static int ActiveSceneIndex => World.Current.Scenes.ActiveSceneIndex;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public static void LoadScene(int index) => World.Current.Scenes.LoadScene(index);

    public static event Action<int, string>? SceneLoaded
    {
        add => World.Current.Scenes.SceneLoaded += value;
        remove => World.Current.Scenes.SceneLoaded -= value;
    }
}
