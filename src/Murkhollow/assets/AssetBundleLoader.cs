/*
 * Polls the bundle manager from LocalUpdate until it reports itself ready, then requests the
 * bundles it lists and strikes them off a pending list as their callbacks arrive. Start sets the
 * manager up beforehand. When the pending list empties, the data tables are read, the game scene
 * is pushed, and EndLoading is raised from the scene's callback. A failed bundle stays pending, so
 * completion waits for a later success. The static getters use none of this state: they ask
 * AssetBundles.Instance, whatever Manager was set to.
 */
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Loads every bundle at start-up, reports progress and failures to the loading screen, and pushes the
/// "game" scene once all are in. Also the typed getters the game asks for icons, templates and sounds with.
/// </summary>
public class AssetBundleLoader : BehaviourEx
{
    public const string GameScene = "game";

    private bool _managerReady;
    private bool _startLoading;
    private bool _finished;
    /// <summary>
    /// Names still waiting for a successful callback; it shrinks during loading, while
    /// _assetbundles keeps the full list as the base for the percentage.
    /// </summary>
    private readonly List<string> _assetbundlesToLoad = new();
    private string[] _assetbundles = Array.Empty<string>();
    private AssetBundles _manager;

    /// <summary>Pushes a scene onto the scene stack and calls back once it is loaded; the shell sets it.</summary>
    public static Action<string, Action> PushScene { get; set; } = DefaultPushScene;

    /// <summary>Raised when the loader starts, the application's first moment (analytics send their start event).</summary>
    public static event Action ApplicationStarted;

    public bool ManagerReady => _managerReady;

    public bool StartedLoading => _startLoading;

    public bool Finished => _finished;

    public IReadOnlyList<string> Pending => _assetbundlesToLoad;

    /// <summary>The manager to drive; <see cref="AssetBundles.Instance"/> unless set.</summary>
    public AssetBundles Manager
    {
        get => _manager ?? AssetBundles.Instance;
        set => _manager = value;
    }

    /// <summary>
    /// AssetSetup adds the loader to an inactive object and sets Manager before activating it, so
    /// the manager is already in place here.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        ApplicationStarted?.Invoke();
        Manager?.SetupLocalResources();
        _startLoading = false;
    }

    public override void Release()
    {
        var m = Manager;
        if (m != null)
        {
            // Drops the handler so that the manager does not keep calling a released loader.
            m.BundleFailed -= OnBundleFailed;
        }

        base.Release();
    }

    public override void LocalUpdate(float deltaTime)
    {
        var m = Manager;
        if (m == null)
        {
            return;
        }

        if (!_startLoading)
        {
            // Polled on each update only until loading starts; after that the flag keeps its last
            // value, true.
            _managerReady = m.IsInited();
            if (_managerReady)
            {
                StartLoadAssetBundles();
                _startLoading = true;
            }
        }
        else if (_assetbundlesToLoad.Count > 0)
        {
            UpdateLoadingProgress();
        }
    }

    public void StartLoadAssetBundles()
    {
        var m = Manager;
        AssetEvents.Raise(AssetEvents.StartLoading, new EventArgs());
        // Removing before adding keeps a single subscription even if this method is called again;
        // removing an absent handler does nothing.
        m.BundleFailed -= OnBundleFailed;
        m.BundleFailed += OnBundleFailed;
        _assetbundles = m.GetAllAssetBundles();
        // With nothing to request no callback would ever come, so completion has to be triggered
        // here.
        if (_assetbundles.Length == 0)
        {
            OnLoadingCompleted();
            return;
        }

        foreach (var name in _assetbundles)
        {
            _assetbundlesToLoad.Add(name);
            m.DownloadAssetBundle(name, OnDownloadAssetBundles);
        }
    }

    /// <summary>Percent of the known bundles that are loaded, half to even.</summary>
    public int UpdateLoadingProgress()
    {
        var m = Manager;
        int sum = 0;
        int counted = 0;
        foreach (var name in _assetbundles)
        {
            int p = m.Progress(name);
            // Progress gives -1 for a bundle without a record, which is left out of the average,
            // and otherwise 1 or 0, so sum is the number loaded.
            if (p < 0)
            {
                continue;
            }

            sum += p;
            counted++;
        }

        // 100.0 forces floating-point division. With 8 counted bundles, 1 loaded is 12.5 and
        // becomes 12, while 3 loaded is 37.5 and becomes 38. The zero check avoids dividing by
        // zero.
        int percent = counted == 0 ? 0 : (int)Math.Round(sum * 100.0 / counted, MidpointRounding.ToEven);
        AssetEvents.Raise(AssetEvents.AssetBundleLoading, new EventArgs1Int(percent));
        return percent;
    }

    public BaseAssetBundlesManager.DownloadResponse OnDownloadAssetBundles(string name, BaseAssetBundlesManager.DownloadResult result, string error)
    {
        if (result is BaseAssetBundlesManager.DownloadResult.Success or BaseAssetBundlesManager.DownloadResult.AlreadyLoaded)
        {
            // Remove returns false for a name no longer pending, so a repeated success for one
            // bundle cannot trigger completion again.
            if (_assetbundlesToLoad.Remove(name) && _assetbundlesToLoad.Count == 0)
            {
                OnLoadingCompleted();
            }
        }

        return BaseAssetBundlesManager.DefaultResponse(name, result, error);
    }

    /// <summary>
    /// Only logs and tells the loading screen; the pending list is left alone.
    /// </summary>
    private void OnBundleFailed(string name, BaseAssetBundlesManager.DownloadResult result, string error)
    {
        Log.Error("asset bundle {0} failed to load: {1} {2}", name, result, error);
        AssetEvents.Raise(AssetEvents.AssetBundleFailed, new EventArgs3Str(name, result.ToString(), error ?? ""));
    }

    private void OnLoadingCompleted()
    {
        // Completion can be reached from the empty list or from a callback; this guard lets the
        // scene be pushed once per loader.
        if (_finished)
        {
            return;
        }

        _finished = true;
        // Tables are read before the push, so they are loaded by the time the game scene is built.
        DataBundleReader.ReadTables(AssetBundles.Instance);
        var push = PushScene ?? DefaultPushScene;
        push(GameScene, () => AssetEvents.Raise(AssetEvents.EndLoading, new EventArgs()));
    }

    private static void DefaultPushScene(string scene, Action loaded)
    {
        var stack = SceneStackManager.Instance;
        if (stack != null)
        {
            // When the switch is refused, only the error is logged; loaded is not called from
            // here, so EndLoading is not raised by this path.
            if (!stack.SwitchScene(scene, true, loaded))
            {
                Log.Error("scene {0} could not be pushed", scene);
            }

            return;
        }

        var scenes = EngineRuntime.Current.Scenes;
        if (!scenes.IsRegistered(scene))
        {
            Log.Warn("scene {0} is not registered", scene);
            // Called at once although no scene was loaded, so that EndLoading still goes out.
            loaded?.Invoke();
            return;
        }

        var op = scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
        op.Completed += _ => loaded?.Invoke();
    }

    /// <summary>
    /// Gives null when no manager is alive, so callers of the getters must allow for null.
    /// </summary>
    private static T Load<T>(string bundle, string path) where T : class => AssetBundles.Instance?.LoadAsset<T>(bundle, path);

    public static Texture2D GetItemIcon(string path) => Load<Texture2D>(AssetBundleConstants.UiItems, AssetBundleConstants.ItemIconPath(path, out _));

    /// <summary>
    /// Equipment has no folder of its own; its icons are looked up among the items.
    /// </summary>
    public static Texture2D GetEquipmentIcon(string path) => GetItemIcon(path);

    public static Texture2D GetEventIcon(string path)
    {
        string p = AssetBundleConstants.EventIconPath(path, out var b);
        return Load<Texture2D>(b, p);
    }

    public static Texture2D GetSkillIcon(string path)
    {
        string p = AssetBundleConstants.SkillIconPath(path, out var b);
        return Load<Texture2D>(b, p);
    }

    public static Texture2D GetArtifactIcon(string path)
    {
        string p = AssetBundleConstants.ArtifactIconPath(path, out var b);
        return Load<Texture2D>(b, p);
    }

    public static Texture2D GetShardIcon(string path)
    {
        string p = AssetBundleConstants.ShardIconPath(path, out var b);
        return Load<Texture2D>(b, p);
    }

    public static Texture2D GetSuitIcon(string path)
    {
        string p = AssetBundleConstants.SuitIconPath(path, out var b);
        return Load<Texture2D>(b, p);
    }

    public static Prefab GetSuitTemplate(string path)
    {
        string p = AssetBundleConstants.SuitTemplatePath(path, out var b);
        return Load<Prefab>(b, p);
    }

    public static Prefab GetEventModel(string path)
    {
        string p = AssetBundleConstants.EventModelPath(path, out var b);
        return Load<Prefab>(b, p);
    }

    public static Prefab GetLootObject()
    {
        string p = AssetBundleConstants.LootObjectPath(out var b);
        return Load<Prefab>(b, p);
    }

    /// <summary>
    /// The name must include its extension, as in "TitleTheme.ogg", unlike GetSfxClip, which adds
    /// ".ogg" itself.
    /// </summary>
    public static AudioClip GetMusicClip(string path)
    {
        string p = AssetBundleConstants.AudioClipPath("Music/" + path, out var b);
        return Load<AudioClip>(b, p);
    }

    public static AudioClip GetSfxClip(string path)
    {
        // A path of "hit" becomes "Assets/Sound/Sfx/hit.ogg"; passing "hit.ogg" would double the
        // extension.
        string p = AssetBundleConstants.AudioClipPath("Sfx/" + path + ".ogg", out var b);
        return Load<AudioClip>(b, p);
    }
}
