/*
 * Queues additive scene loads and keeps a stack of the scene names that finished. PushScene starts
 * the engine's load at once, but the name reaches the stack only when LocalUpdate sees the
 * operation done and passes it to AddLoadedScene. LocalUpdate settles at most one load per call,
 * in push order, so stack order follows the pushes even when a later load finishes first.
 */
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>A stack of additively loaded scenes: the last one loaded is the top and the active scene.</summary>
public class SceneLoader : BehaviourEx
{
    public const string NotLoadedWarning = "Scene {0} seams loaded, but SceneManager doen't think so.";

    /// <summary>One load in flight.</summary>
    public class SceneLoading
    {
        public string scene;
        public AsyncOperation async;
        public Action<string> callback;
    }

    protected readonly List<string> _loadedScenes = new();

    // Newest first; only the oldest (the last entry) is looked at each frame.
    protected readonly List<SceneLoading> _loadingList = new();

    public IReadOnlyList<string> LoadedScenes => _loadedScenes;

    public bool IsLoading => _loadingList.Count > 0;

    protected static SceneManager Scenes => EngineRuntime.Current.Scenes;

    public void PushScene(string sceneName, Action<string> callback)
    {
        var op = Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        // Pushing A, then B gives [B, A], so the entry at the end is the next to settle.
        _loadingList.Insert(0, new SceneLoading { scene = sceneName, async = op, callback = callback });
    }

    /// <summary>
    /// Removes only a settled scene; a load in flight stays queued, and false means the stack was
    /// empty.
    /// </summary>
    public bool PopScene()
    {
        if (_loadedScenes.Count == 0)
        {
            return false;
        }

        string top = _loadedScenes[^1];
        Scenes.UnloadSceneAsync(top);
        _loadedScenes.RemoveAt(_loadedScenes.Count - 1);
        return true;
    }

    public Scene GetScene(string name) => Scenes.GetSceneByName(name);

    public float GetLoadingProgress(string name)
    {
        var scene = GetScene(name);
        if (scene != null && scene.IsLoaded)
        {
            return 1f;
        }

        foreach (var l in _loadingList)
        {
            if (l.scene == name)
            {
                // A refused load reports 0 until LocalUpdate drops it. With duplicate names the
                // newest push answers.
                return l.async == null ? 0f : l.async.Progress;
            }
        }

        return 0f;
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_loadingList.Count == 0)
        {
            return;
        }

        var oldest = _loadingList[^1];
        // A load the engine refused (an unknown scene) has no operation: it ends at once, unloaded.
        if (oldest.async != null && !oldest.async.IsDone)
        {
            return;
        }

        AddLoadedScene(oldest.scene);
        // The entry goes before the callback runs, so IsLoading no longer counts it and a throwing
        // callback is not repeated. The callback runs even when AddLoadedScene returned false.
        _loadingList.RemoveAt(_loadingList.Count - 1);
        oldest.callback?.Invoke(oldest.scene);
    }

    public bool AddLoadedScene(string sceneName)
    {
        var scene = GetScene(sceneName);
        if (scene == null || !scene.IsValid || !scene.IsLoaded)
        {
            Log.Warn(NotLoadedWarning, sceneName);
            return false;
        }

        _loadedScenes.Add(sceneName);
        Scenes.SetActiveScene(scene);
        return true;
    }
}
