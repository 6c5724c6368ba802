using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Builders of the game's own scenes. "startup" holds <see cref="Startup"/>; the base scene "main" holds the log,
/// the event bus, analytics, the scene stack and the asset front end (which pushes "game"); "game" holds the
/// pool manager, the game manager and the managers other parts add. The host calls <see cref="Register"/> once.
/// </summary>
public static class GameScenes
{
    public const string StartupScene = "startup";
    public const string MainScene = "main";
    public const string GameScene = "game";
    public const string TitleScene = "title";
    public const string HomeScene = "home";

    /// <summary>Base scenes the start scene loads, in order; those with no builder when it starts are left out.</summary>
    public static List<string> BaseScenes { get; } = new() { MainScene, TitleScene };

    public static float SplashTime { get; set; } = 0.5f;

    public static float SceneLoadDelayTime { get; set; }

    public static Log.Priority LogPriority { get; set; } = Log.Priority.Debug;

    /// <summary>
    /// Adds the asset front end to the "main" scene (given its root object). While it is empty a stand-in
    /// pushes "game" at once.
    /// </summary>
    public static Action<GameObject> AssetFrontEnd { get; set; }

    /// <summary>Each adds its pools under the pool manager's object before the manager collects them.</summary>
    public static List<Action<GameObject>> PoolSetups { get; } = new();

    /// <summary>Each adds its managers to the "game" scene (given the scene's root object), after the game manager.</summary>
    public static List<Action<GameObject>> GameSceneParts { get; } = new();

    /// <summary>Loads the settings, then registers the scenes (the host's one call).</summary>
    public static void Register(SceneManager scenes)
    {
        GameSettings.LoadDefault();
        RegisterScenes(scenes);
    }

    /// <summary>Registers the scenes with the settings as they are (tests give their own).</summary>
    public static void RegisterScenes(SceneManager scenes)
    {
        // The asset front end pushes "game" onto the scene stack and marks the start of the application.
        AssetBundleLoader.PushScene = PushOnStack;
        AssetBundleLoader.ApplicationStarted -= SendAppStart;
        AssetBundleLoader.ApplicationStarted += SendAppStart;
        scenes.Register(StartupScene, _ => BuildStartup(scenes));
        scenes.Register(MainScene, _ => BuildMain());
        scenes.Register(GameScene, _ => BuildGame());
    }

    /// <summary>Pushes a scene onto the scene stack and calls back once it is there.</summary>
    public static void PushOnStack(string scene, Action loaded)
    {
        var stack = SceneStackManager.Instance;
        if (stack == null)
        {
            Log.Error("no scene stack to load {0}", scene);
            loaded?.Invoke();
            return;
        }

        stack.PushScene(scene, _ => loaded?.Invoke());
    }

    private static void SendAppStart() => AnalyticeManager.SendEvent(AnalyticeEvent.usapp_app_start);

    private static void BuildStartup(SceneManager scenes)
    {
        var go = new GameObject("Startup");
        var startup = go.AddComponent<Startup>();
        startup._splashTime = SplashTime;
        startup._sceneLoadDelayTime = SceneLoadDelayTime;
        startup._gameScenes = BaseScenes.Where(scenes.IsRegistered).ToArray();
    }

    private static void BuildMain()
    {
        var root = new GameObject("Main");
        Log.LogFolder ??= DataFolders.TemporaryCache;
        Log.DeviceUniqueIdentifier = GamePlatform.DeviceUniqueIdentifier;
        new GameObject("Log", root.Transform).AddComponent<Log>().SetLowestPriority(LogPriority);
        new GameObject("GameEventDispatcher", root.Transform).AddComponent<GameEventDispatcher>();
        new GameObject("AnalyticeManager", root.Transform).AddComponent<AnalyticeManager>();
        new GameObject("SceneStackManager", root.Transform).AddComponent<SceneStackManager>();
        var loader = new GameObject("AssetFrontEnd", root.Transform);
        if (AssetFrontEnd != null)
        {
            AssetFrontEnd(loader);
        }
        else
        {
            loader.AddComponent<GameSceneLauncher>();
        }
    }

    private static void BuildGame()
    {
        var root = new GameObject("Game");
        var pools = new GameObject("PoolManager", root.Transform);
        foreach (var setup in PoolSetups)
        {
            setup(pools);
        }

        pools.AddComponent<PoolManager>();
        new GameObject("GameManager", root.Transform).AddComponent<GameManager>();
        foreach (var part in GameSceneParts)
        {
            part(root);
        }
    }
}

/// <summary>Stand-in for the asset front end: pushes "game" onto the scene stack as soon as it starts.</summary>
public class GameSceneLauncher : BehaviourEx
{
    protected override void Start()
    {
        base.Start();
        var stack = SceneStackManager.Instance;
        if (stack == null)
        {
            Log.Error("no scene stack to load {0}", GameScenes.GameScene);
            return;
        }

        stack.PushScene(GameScenes.GameScene, _ => GameEventDispatcher.Instance?.Call(EventNames.EndLoading, new EventArgs()));
    }
}
