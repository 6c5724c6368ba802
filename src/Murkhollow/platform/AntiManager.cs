using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The channel's login gate: starts the host's login, remembers its outcome and tells the game whether the player
/// is signed in and whether a payment may go ahead. Lives on the "GameManager" object.
/// </summary>
public class AntiManager : Behaviour
{
    public const string HostObjectName = "GameManager";

    private static HostClass __instanceContext;
    private static AntiManager __inst;

    private bool _haveLogin;

    /// <summary>The gate, found on (or added to) the "GameManager" object when there is none yet.</summary>
    public static AntiManager Instance
    {
        get
        {
            if (Singleton.IsAlive(__inst))
            {
                return __inst;
            }

            var go = GameObject.Find(HostObjectName) ?? new GameObject(HostObjectName);
            __inst = go.GetComponent<AntiManager>() ?? go.AddComponent<AntiManager>();
            return __inst;
        }
    }

    /// <summary>Raised after every login answer and sign-out, with the new state.</summary>
    public static event Action<bool> LoginChanged;

    /// <summary>Channels 2 and 4 need the channel's login; every other channel counts as signed in.</summary>
    public bool HaveLogin =>
        CONST.ChannelType is CONST.EnumChannelType.Android_Taptap or CONST.EnumChannelType.NormalIOS ? _haveLogin : true;

    protected override void Awake()
    {
        base.Awake();
        if (!Singleton.IsAlive(__inst))
        {
            __inst = this;
        }

        // Only a root object can be kept across loads; on the game manager's object it lives as long as the game scene.
        if (GameObject.Transform.Parent == null)
        {
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(__inst, this))
        {
            __inst = null;
        }
    }

    /// <summary>Asks the host for its login screen; the answer comes later to <c>loginSucc</c>.</summary>
    public void Login()
    {
        IniAndroidC();
        __instanceContext?.CallStatic("channelLogin");
    }

    /// <summary>Signs the player out (the settings screen's button): the host forgets the session too.</summary>
    public void SignOut()
    {
        IniAndroidC();
        try
        {
            __instanceContext?.CallStatic("channelLogout");
        }
        catch (HostBridgeException ex)
        {
            Log.Warn("host has no sign-out: {0}", ex.Message);
        }

        _haveLogin = false;
        LoginChanged?.Invoke(false);
    }

    /// <summary>Any amount may be paid: the callback, when given, gets true at once.</summary>
    public void CheckPayLimit(float count, Action<bool> callback) => callback?.Invoke(true);

    public void StartUp()
    {
    }

    /// <summary>The host's login answer; only the exact text "true" signs the player in.</summary>
    private void loginSucc(string result)
    {
        result ??= string.Empty;
        _haveLogin = result == "true";
        Log.Debug("channel login result: {0}", _haveLogin);
        LoginChanged?.Invoke(_haveLogin);
    }

    private static void IniAndroidC()
    {
        if (__instanceContext != null)
        {
            return;
        }

        try
        {
            __instanceContext = HostBridge.GetClass(HostBridge.ActivityClassName);
        }
        catch (HostBridgeException ex)
        {
            Log.Error("System initialize Failed. Reason:{0}", ex.Message);
        }
    }

    /// <summary>Drops the host handle (a new host was installed).</summary>
    public static void ForgetHost() => __instanceContext = null;
}
