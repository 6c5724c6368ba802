using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The thin rewarded-video controller: a request is taken only when the advertisement component has one preloaded,
/// and every pending callback gets true once a completed view is reported.
/// </summary>
public class HeyzapController
{
    public const string CompleteState = "incentivized_result_complete";

    private static HeyzapController __current;

    private Action<bool> _incentivizedVideoCallback;

    public HeyzapController(string publisherId)
    {
        PublisherId = publisherId;
        __current = this;
    }

    /// <summary>The controller the game manager made, or null.</summary>
    public static HeyzapController Current => __current;

    public string PublisherId { get; }

    public bool HasPending => _incentivizedVideoCallback != null;

    public bool IncentivizedAvailable() => false;

    public bool PlayIncentivizedAd(Action<bool> callback)
    {
        var ad = IMBAD.Instance;
        if (ad == null || !ad.successPreload)
        {
            return false;
        }

        _incentivizedVideoCallback += callback;
        Log.Info(callback != null ? "加速广告" : "场景广告");
        ad.ShowSandbox();
        return true;
    }

    public void PlayInterstitialAd()
    {
    }

    public void IncentivizedAdCallback(string adState, string adTag)
    {
        Log.Info("incentivized ad callback invoked, state is {0}", adState);
        if (adState == CompleteState)
        {
            Reward();
        }
    }

    public void OnAdRewardSuccess(bool ret)
    {
        Log.Info("completed : {0}", true);
        Reward();
    }

    private void Reward()
    {
        var callbacks = _incentivizedVideoCallback;
        _incentivizedVideoCallback = null;
        callbacks?.Invoke(true);
    }
}

/// <summary>
/// The advertisement component: says whether a video is preloaded and hands completed views to the controller.
/// Nothing is preloaded unless the sandbox advertisement is switched on; then a placeholder is shown for a few
/// seconds by the host and reported as a completed view.
/// </summary>
public class IMBAD : Behaviour
{
    public const string ObjectName = "IMBAD";

    /// <summary>Stored setting that switches the sandbox advertisement on (1).</summary>
    public const string SandboxSetting = "SandboxAds";

    private static IMBAD __inst;

    private HostAdOverlay _overlay;

    public bool successPreload;
    public string appid = "";
    public string die_id = "";
    public string gamescene_id = "";
    public string speedup_id = "";
    public string ss = "";

    /// <summary>Seconds the sandbox placeholder stays up.</summary>
    public float sandboxSeconds = HostAdOverlay.DefaultSeconds;

    public static IMBAD Instance => Singleton.IsAlive(__inst) ? __inst : null;

    /// <summary>Whether the sandbox advertisement is on (the setting, or forced by the developer options).</summary>
    public static bool SandboxOn => SandboxForced || PlayerPrefs.GetInt(SandboxSetting, 0) > 0;

    public static bool SandboxForced { get; set; }

    /// <summary>Switches the sandbox advertisement on or off (stored), and preloads again.</summary>
    public static void SetSandbox(bool on)
    {
        PlayerPrefs.SetInt(SandboxSetting, on ? 1 : 0);
        PlayerPrefs.Save();
        Instance?.Preload();
    }

    /// <summary>Makes the component on a kept-alive object of its own, unless there is one.</summary>
    public static IMBAD Ensure()
    {
        if (Instance != null)
        {
            return __inst;
        }

        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<IMBAD>();
    }

    protected override void Awake()
    {
        base.Awake();
        __inst = this;
        Preload();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(__inst, this))
        {
            __inst = null;
        }
    }

    /// <summary>Preloads when the sandbox is on (read again on every call).</summary>
    public void Preload() => successPreload = SandboxOn;

    public void PlayAds(string sceneid)
    {
    }

    /// <summary>The sandbox view of an accepted request; its end comes back as a host message.</summary>
    public void ShowSandbox()
    {
        // One placeholder at a time: its completion rewards every request waiting for it.
        if (!SandboxOn || (_overlay != null && !_overlay.IsDestroyed))
        {
            return;
        }

        _overlay = HostAdOverlay.Open(sandboxSeconds, () => HostBridge.SendMessage(ObjectName, nameof(onAdRewardSuccess), "True"));
    }

    private void onAdRewardSuccess(string ret)
    {
        HeyzapController.Current?.OnAdRewardSuccess(true);
        Preload();
    }
}
