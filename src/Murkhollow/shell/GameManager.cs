using System.Collections;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The central singleton of the "game" scene: music and sound switches, the language choice, rate-the-app,
/// the home scene switch and the boot routine that ends on the title. Systems built elsewhere plug in
/// through <see cref="Hooks"/>.
/// </summary>
public partial class GameManager : BehaviourEx
{
    public const string HomeScene = "home";
    public const string TitleScene = "title";

    private static GameManager __inst;

    private int _music = 1;
    private int _sound = 1;
    private bool _firstLoadHome = true;
    private LevelManager _levelManager;
    private LootManager _lootManager;
    private BackgroundMusic _bgm;

    public static GameManager Instance => __inst;

    /// <summary>The seams to the profile, tutorial, audio, localisation, store, video, sharing and action engine.</summary>
    public static GameShellHooks Hooks { get; set; } = new();

    /// <summary>The run controller: the one set with <see cref="SetRunManagers"/>, else the one under this object.</summary>
    public LevelManager LevelManager => _levelManager ??= GetComponentInChildren<LevelManager>(true);

    /// <summary>The loot manager: the one set with <see cref="SetRunManagers"/>, else the one under this object.</summary>
    public LootManager LootManager => _lootManager ??= GetComponentInChildren<LootManager>(true);

    /// <summary>The background music: the one set with <see cref="SetBackgroundMusic"/>, else the one under this object.</summary>
    public BackgroundMusic Bgm => _bgm ??= GetComponentInChildren<BackgroundMusic>(true);

    public void SetBackgroundMusic(BackgroundMusic bgm) => _bgm = bgm;

    /// <summary>True until the home scene has been shown once.</summary>
    public bool FirstLoadHome => _firstLoadHome;

    /// <summary>Wires the run's managers when they do not sit under the game manager's object.</summary>
    public void SetRunManagers(LevelManager levelManager, LootManager lootManager)
    {
        _levelManager = levelManager;
        _lootManager = lootManager;
    }

    protected override void Awake()
    {
        base.Awake();
        Singleton.Claim(ref __inst, this);
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Boot());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var hooks = Hooks;
        Random.InitState(hooks.RandomSeed ?? Clock.Now.Millisecond);

        var events = GameEventDispatcher.Instance;
        events?.Register(EventNames.LoadHome, OnEnterHome, 200);
        events?.Register(EventNames.IAP, OnClickIAP, 200);

        GameAction.Instance.RegisterCondition("CheckRateApp", CheckRateApp);
        GameAction.Instance.RegisterAction("RateApp", RateApp);

        _music = PlayerPrefs.GetInt(GameConstant.Music, 1);
        _sound = PlayerPrefs.GetInt(GameConstant.Sound, 1);

        string language = PlayerPrefs.GetString(GameConstant.Language, "");
        L10n.Table.Language = string.IsNullOrEmpty(language) ? GetLanguageType() : language;

        Log.Info("3d touch checking:{0}", Input.TouchPressureSupported);

        AppsflyerInstance.SetUpKit();
        hooks.CreateVideoController?.Invoke();

        CONST.ChannelType = CONST.EnumChannelType.Android_Taptap;
        CONST.useAnti = true;
        if (CONST.ChannelType is CONST.EnumChannelType.Android_Taptap or CONST.EnumChannelType.Default)
        {
            hooks.InitChannelStore?.Invoke();
        }

        if (CONST.useAnti)
        {
            hooks.StartChannelLogin?.Invoke();
        }
    }

    public override void Release()
    {
        Hooks.ReleaseIapManager?.Invoke();
        var events = GameEventDispatcher.Instance;
        events?.Unregister(EventNames.LoadHome, OnEnterHome);
        events?.Unregister(EventNames.IAP, OnClickIAP);
        base.Release();
    }

    private IEnumerator Boot()
    {
        Engine.Time.TargetFrameRate = 30;
        var bgm = Bgm;
        if (bgm != null)
        {
            bgm.PlayTitleMusic();
        }
        else
        {
            Hooks.PlayTitleMusic?.Invoke();
        }

        while (!ProfileReady())
        {
            yield return null;
        }

        GameEventDispatcher.Instance?.Call(EventNames.EnterTitle, new EventArgs1Int(1));
        Hooks.CreateIapManager?.Invoke();
        InitDailyTasks();
    }

    public bool IsMusicOn
    {
        get => _music > 0;
        set
        {
            _music = value ? 1 : 0;
            var bgm = Bgm;
            if (bgm == null)
            {
                Hooks.SetMusicPlaying?.Invoke(value);
            }
            else if (value)
            {
                bgm.Resume();
            }
            else
            {
                bgm.Stop();
            }

            PlayerPrefs.SetInt(GameConstant.Music, _music);
            PlayerPrefs.Save();
        }
    }

    /// <summary>Sound effects are skipped while this is off.</summary>
    public bool IsSoundOn
    {
        get => _sound > 0;
        set
        {
            _sound = value ? 1 : 0;
            PlayerPrefs.SetInt(GameConstant.Sound, _sound);
            PlayerPrefs.Save();
        }
    }

    public bool IsCloudOn
    {
        get => Hooks.CloudOn?.Invoke() ?? false;
        set => Hooks.SetCloudOn?.Invoke(value);
    }

    /// <summary>The default language code from the device's system language.</summary>
    public static string GetLanguageType() => LanguageFromCulture(GamePlatform.SystemLanguage);

    /// <summary>Chinese (simplified or unspecified) "chs", traditional "cht", French "fr", German "de", else "en".</summary>
    public static string LanguageFromCulture(string cultureName)
    {
        if (string.IsNullOrEmpty(cultureName))
        {
            return "en";
        }

        string c = cultureName.ToLowerInvariant();
        if (c == "zh" || c.StartsWith("zh-", StringComparison.Ordinal))
        {
            bool traditional = c.Contains("hant", StringComparison.Ordinal) || c.EndsWith("-tw", StringComparison.Ordinal)
                || c.EndsWith("-hk", StringComparison.Ordinal) || c.EndsWith("-mo", StringComparison.Ordinal);
            return traditional ? "cht" : "chs";
        }

        if (c == "fr" || c.StartsWith("fr-", StringComparison.Ordinal))
        {
            return "fr";
        }

        if (c == "de" || c.StartsWith("de-", StringComparison.Ordinal))
        {
            return "de";
        }

        return "en";
    }

    /// <summary>The back key went down this frame and the tutorial is over.</summary>
    public bool GetEscapeKeyDown() => Input.BackKeyDown && (Hooks.TutorialFinished?.Invoke() ?? true);

    /// <summary>Stored "RateApp" (0 when absent) as the result; true once the store page was opened.</summary>
    public bool CheckRateApp(EventArgs args, out EventArgs result)
    {
        int rate = PlayerPrefs.GetInt(GameConstant.RateApp, 0);
        result = new EventArgs1Int(rate);
        return rate > 0;
    }

    /// <summary>Opens the game's store page and remembers that it was opened.</summary>
    public EventArgs RateApp(EventArgs args, EventArgs info)
    {
        GamePlatform.Links?.OpenStorePage(GameConstant.storePackageId);
        PlayerPrefs.SetInt(GameConstant.RateApp, 1);
        PlayerPrefs.Save();
        return new EventArgs();
    }

    /// <summary>Opens a feedback mail draft.</summary>
    public void SendFeedbackMail() => GamePlatform.Links?.OpenUrl(GameConstant.GetMailingContext());

    /// <summary>"LoadHome": argument 1 (from the title) keeps the scene below, 0 (from a dungeon) pops it first.</summary>
    public bool OnEnterHome(EventArgs args)
    {
        var stack = SceneStackManager.Instance;
        if (stack == null)
        {
            Log.Error("no scene stack to load {0}", HomeScene);
            return false;
        }

        stack.SwitchScene(HomeScene, args.Int(0) != 0, OnHomeLoaded);
        return false;
    }

    private void OnHomeLoaded()
    {
        GameEventDispatcher.Instance?.Call(EventNames.FinishSwitchSceneAnimation, new EventArgs());
        if (!_firstLoadHome)
        {
            return;
        }

        _firstLoadHome = false;
        EngineRuntime.Current.Scenes.UnloadSceneAsync(TitleScene);
        AnalyticeManager.SendEvent(AnalyticeEvent.usage_game_start);
    }

    /// <summary>"IAP": starts a store purchase of the product in <c>Str(0)</c>.</summary>
    public bool OnClickIAP(EventArgs args)
    {
        Hooks.StartPurchase?.Invoke(args.Str(0));
        return false;
    }

    /// <summary>Starts over from the start scene, alone, with a fresh action engine.</summary>
    public void Restart()
    {
        EngineRuntime.Current.Scenes.LoadSceneAsync(Startup.StartSceneName, LoadSceneMode.Single);
        GameAction.Clear();
    }

    public void ShareTextWithImage(string path, string message, string url) => Hooks.Share?.Invoke(path, message, url);

    public bool IsVideoAvailable() => false;

    public bool PlayVideo(Action<bool> callback) => Hooks.PlayVideo?.Invoke(callback) ?? false;

    public void PlayInterstitialAd()
    {
    }
}
