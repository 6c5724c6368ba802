using System.Collections;

namespace Murkhollow;

/// <summary>Switches the top scene of the stack, one switch at a time; a request during a switch is refused.</summary>
public class SceneStackManager : SceneLoader
{
    public const string BusyError = "can not load scene {0} because scene {1} is loading.";

    private static SceneStackManager __inst;

    private string _currentLoadingScene;

    public static SceneStackManager Instance => __inst;

    /// <summary>The scene being switched to, or null when idle.</summary>
    public string CurrentLoadingScene => _currentLoadingScene;

    public bool IsSwitching => !string.IsNullOrEmpty(_currentLoadingScene);

    protected override void Awake()
    {
        base.Awake();
        Singleton.Claim(ref __inst, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    /// <summary>
    /// Replaces the top scene (or, with <paramref name="firstLoading"/>, puts the scene on top of it).
    /// False, with an error, while another switch runs.
    /// </summary>
    public bool SwitchScene(string sceneName, bool firstLoading, Action callback)
    {
        if (IsSwitching)
        {
            Log.Error(BusyError, sceneName, _currentLoadingScene);
            return false;
        }

        _currentLoadingScene = sceneName;
        StartCoroutine(SwitchRoutine(firstLoading, callback));
        return true;
    }

    private IEnumerator SwitchRoutine(bool firstLoading, Action callback)
    {
        if (!firstLoading)
        {
            PopScene();
        }

        bool loaded = false;
        PushScene(_currentLoadingScene, _ => loaded = true);
        while (!loaded)
        {
            yield return null;
        }

        _currentLoadingScene = null;
        callback?.Invoke();
    }
}
