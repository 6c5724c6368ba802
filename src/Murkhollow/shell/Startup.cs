using System.Collections;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The start scene's component: keeps the splash up for a while, loads the base scenes additively in order,
/// then unloads the start scene once the last of them is there.
/// </summary>
public class Startup : BehaviourEx
{
    public const string StartSceneName = "startup";

    public float _splashTime;
    public string[] _gameScenes = Array.Empty<string>();
    public float _sceneLoadDelayTime;

    private Timer _startLoadingScene;
    private Timer _checkSceneLoadingProgress;
    private bool _unloading;

    protected override void Start()
    {
        base.Start();
        _startLoadingScene = new Timer(_sceneLoadDelayTime, () => StartCoroutine(LoadScenes()));
        _checkSceneLoadingProgress = new Timer(_splashTime, null);
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_startLoadingScene == null)
        {
            return;
        }

        _startLoadingScene.Update(deltaTime);
        _checkSceneLoadingProgress.Update(deltaTime);
        if (!_checkSceneLoadingProgress.IsStop || _unloading || _gameScenes == null || _gameScenes.Length == 0)
        {
            return;
        }

        var last = EngineRuntime.Current.Scenes.GetSceneByName(_gameScenes[^1]);
        if (last != null && last.IsLoaded)
        {
            // Asked once: the unload ends this scene and this component with it.
            _unloading = true;
            EngineRuntime.Current.Scenes.UnloadSceneAsync(StartSceneName);
        }
    }

    private IEnumerator LoadScenes()
    {
        var scenes = EngineRuntime.Current.Scenes;
        foreach (var name in _gameScenes)
        {
            var op = scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
            if (op != null)
            {
                yield return op;
            }

            scenes.SetActiveScene(scenes.GetSceneByName(name));
            yield return new WaitForSeconds(0.5f);
        }
    }
}
