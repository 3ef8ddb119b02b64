using System.Collections;
using Kiln.Engine.Core;
using Kiln.Engine.Scenes;
using Kiln.Shell.Resources;
using Kiln.Shell.Scene;
using Kiln.Shell.Script;

namespace Kiln.Shell.App;

public partial class GameManager
{
    private bool mExitPending;

    /// <summary>Goes back to the first scene and runs the start-up again from the configuration file.</summary>
    public void ExitGame()
    {
        // One restart at a time: a second request (the same button twice in one frame) is ignored.
        if (mExitPending || mIsRestart) return;
        mExitPending = true;
        Util.Log("Exit Game...");
        World.Current.Scenes.SceneLoaded += OnSceneLoaded;
        SceneManager.LoadScene(0);
    }

    /// <summary>Forgets the local version files, so that every file is checked by its digest, and exits the game.</summary>
    public void RepairGame()
    {
        if (mExitPending || mIsRestart) return;
        Util.Log("Repair Game...");
        ForgetLocalVersionLists();
        ExitGame();
    }

    /// <summary>Deletes the local version lists, so that the next check hashes every cached file and fetches each
    /// one that differs from the server's list. Any thread.</summary>
    public static void ForgetLocalVersionLists()
    {
        foreach (var name in new[] { AppConst.VerionName, AppConst.XVersionName })
        {
            var path = AppConst.CachePath + name;
            if (File.Exists(path)) File.Delete(path);
        }
    }

    private bool mCacheRechecked;

    /// <summary>
    /// The start-up could not read <paramref name="file"/>, one of its own files (a cached copy damaged on disk, cut
    /// short by a full disk or a killed run): the local version lists are forgotten and the check runs again at
    /// once, so that the damaged file is found by its digest and fetched again. A second failure in the same run
    /// (the server's copy is no better), or one in packaged mode, stays on the loading screen with the file's name;
    /// the next start checks every file again. Main thread.
    /// </summary>
    internal void RecheckCache(string file)
    {
        if (AppConst.IsDebug || mCacheRechecked)
        {
            UpdateView(LANG[9] + file, 0);
            return;
        }
        mCacheRechecked = true;
        try
        {
            ForgetLocalVersionLists();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Util.LogError("The local version lists cannot be deleted: " + ex.Message);
        }
        Util.LogWarning($"The cached start-up file '{file}' cannot be read: every cached file is checked by its digest and what differs is fetched again.");
        IsUpdateComplete = false;
        StartTask(CheckVersion());
    }

    private void OnSceneLoaded(int index, string name)
    {
        World.Current.Scenes.SceneLoaded -= OnSceneLoaded;
        mExitPending = false;
        StartTask(RestartGame());
    }

    /// <summary>The restart after <see cref="ExitGame"/>: a new script state, the layers, a new loading
    /// screen, all bundles unloaded, then the sequence from the configuration file.</summary>
    public IEnumerator RestartGame()
    {
        if (mIsRestart) yield break;
        mIsRestart = true;
        var lua = facade.GetManager<LuaManager>();
        if (lua is not null) yield return lua.Restart();
        var layers = facade.AddManager<LayerManager>();
        ScriptErrorView.Hide(layers);
        layers.Initialize();
        yield return null;
        PreloadCommand.AttachLoadingScreen(facade, layers);
        yield return null;
        facade.GetManager<AssetManager>()?.UnloadAllAssetBundle(true);
        yield return null;
        GC.Collect();
        mIsRestart = false;
        yield return LoadConfig();
    }
}
