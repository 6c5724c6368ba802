using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>What the host was asked for on its command line: developer tools and another store channel.</summary>
public sealed record ServicesOptions
{
    /// <summary>Developer tools: F12 shows the debug overlay, which leads to the cheats.</summary>
    public bool Developer { get; init; }

    /// <summary>A channel to play instead of the one start-up sets.</summary>
    public CONST.EnumChannelType? Channel { get; init; }

    /// <summary>Reads a channel by member name (any case) or number; null when it is neither.</summary>
    public static CONST.EnumChannelType? ParseChannel(string text) =>
        Enum.TryParse<CONST.EnumChannelType>(text, true, out var c) && Enum.IsDefined(c) ? c : null;
}

/// <summary>
/// Plugs the store, login gate, rewarded video, sharing, cloud documents and developer tools into the game, with the
/// desktop host standing in for the device's host activity and plug-ins.
/// </summary>
public static class ServicesSceneParts
{
    private static bool __installed;
    private static IAPManager __iap;

    /// <summary>Set before <see cref="Install"/> (the desktop's command line).</summary>
    public static ServicesOptions Options { get; set; } = new();

    /// <summary>The store manager made at the end of the boot, or null.</summary>
    public static IAPManager IapManager => __iap;

    /// <summary>Call once before the "game" scene is built.</summary>
    public static void Install()
    {
        if (__installed)
        {
            return;
        }

        __installed = true;
        UITemplates.Register(UIShop.PanelName, UIShop.Build);
        UITemplates.Register(UIShop.ToShopDialog, UIShop.BuildToShop);
        if (Options.Developer)
        {
            UITemplates.Register(UIDebug.PanelName, UIDebug.Build);
            UITemplates.Register(UICheat.PanelName, UICheat.Build);
        }

        // The game manager talks to the host as it initialises, before any scene part runs: the host comes first.
        InstallHost();
        GameScenes.GameSceneParts.Add(AddParts);
        UIShop.IapManager = () => __iap;
        PlayerManager.CloudStore ??= new CloudProfileStore();
        TitleSceneController.HaveLogin ??= () => AntiManager.Instance.HaveLogin;
        TitleSceneController.Login ??= () => AntiManager.Instance.Login();

        var hooks = GameManager.Hooks;
        hooks.CreateVideoController ??= CreateVideoController;
        hooks.PlayVideo ??= PlayVideo;
        hooks.InitChannelStore ??= InitChannelStore;
        hooks.StartChannelLogin ??= () => AntiManager.Instance.Login();
        hooks.CreateIapManager ??= () => __iap = new IAPManager();
        hooks.ReleaseIapManager ??= () => __iap = null;
        hooks.StartPurchase ??= id => __iap?.Purchase(id);
        hooks.Share ??= Share;
        HomeShare.Sharer ??= Share;
    }

    /// <summary>The host's message delivery and, unless a host is already there, the desktop host.</summary>
    public static void AddParts(GameObject root)
    {
        InstallHost();
        if (Options.Developer)
        {
            root.AddComponent<DeveloperKeys>();
        }
    }

    private static void InstallHost()
    {
        HostMessageSystem.Ensure(EngineRuntime.Current);
        if (DesktopHost.Current == null)
        {
            DesktopHost.Install();
        }

        PublisherBridge.Pay ??= TestStorePay;
    }

    /// <summary>The sandbox advertisement setting (the settings screen may offer it).</summary>
    public static bool SandboxAds
    {
        get => IMBAD.SandboxOn;
        set => IMBAD.SetSandbox(value);
    }

    /// <summary>Signs the player out of the channel (the settings screen's button).</summary>
    public static void SignOut() => AntiManager.Instance.SignOut();

    /// <summary>The signed-in player's name on the desktop host, or null.</summary>
    public static string SignedInName => DesktopHost.Current?.Accounts.SignedIn;

    /// <summary>The folder the cloud documents go to; false when it is not an existing absolute folder.</summary>
    public static bool ChooseCloudFolder(string folder) => (DesktopHost.Current ?? DesktopHost.Install()).Cloud.ChooseFolder(folder);

    /// <summary>Opens the host's window for choosing the cloud folder; <paramref name="done"/> gets whether a folder is chosen afterwards.</summary>
    public static HostCloudFolderWindow OpenCloudFolderChooser(Action<bool> done = null) =>
        HostCloudFolderWindow.Open((DesktopHost.Current ?? DesktopHost.Install()).Cloud, done);

    /// <summary>Forgets the cloud folder: the cloud store is absent again.</summary>
    public static void ClearCloudFolder()
    {
        if (PlayerManager.Instance?.Cloud == true)
        {
            PlayerManager.Instance.DisableCloud();
        }

        DesktopHost.Current?.Cloud.ClearFolder();
    }

    public static string CloudFolder => DesktopHost.Current?.Cloud.Folder;

    private static void CreateVideoController()
    {
        _ = new HeyzapController(GameConstant.HeyzapPublishID ?? string.Empty);
        IMBAD.Ensure();
    }

    private static bool PlayVideo(Action<bool> callback)
    {
        Log.Info("奖励广告入口？？");
        return HeyzapController.Current?.PlayIncentivizedAd(callback) ?? false;
    }

    private static void InitChannelStore()
    {
        if (Options.Channel is CONST.EnumChannelType channel)
        {
            CONST.ChannelType = channel;
        }

        if (CONST.ChannelType == CONST.EnumChannelType.Android_Taptap)
        {
            GameIAPManager.Instance.IniIap(OnChannelPurchase, null);
        }
    }

    /// <summary>A channel payment's outcome: a success grants the pack whose product id it names.</summary>
    public static void OnChannelPurchase(string productId, bool ok)
    {
        if (!ok)
        {
            return;
        }

        var record = DataManager.Instance?.GetIapInfoByProductID(productId);
        if (record == null)
        {
            Log.Warn("payment for unknown product {0}", productId);
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.IAPBuy, new EventArgs1Int(record.id));
    }

    private static void Share(string path, string message, string url)
    {
        var gm = GameManager.Instance;
        if (gm == null)
        {
            return;
        }

        var sharing = gm.GameObject.GetComponent<GeneralSharing>() ?? gm.GameObject.AddComponent<GeneralSharing>();
        sharing.OnShareTextWithImage(path, message, url);
    }

    /// <summary>The other channels' payment on the desktop: the same test store window, recorded in the ledger.</summary>
    private static void TestStorePay(string product, string name, string info, string price, Action success, Action failure, Action cancel) =>
        HostPurchaseWindow.Open(product + " (" + name + ", " + price + ")", paid =>
        {
            PurchaseLedger.Append(product, paid ? "paid" : "cancelled");
            (paid ? success : cancel)?.Invoke();
        });
}

/// <summary>Developer keys (only with the developer option): F12 shows or hides the debug overlay.</summary>
public sealed class DeveloperKeys : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.F12))
        {
            return;
        }

        var ui = UIManager.Instance;
        if (ui == null)
        {
            return;
        }

        if (ui.FindUI(UIDebug.PanelName) != null)
        {
            ui.CloseUI(UIDebug.PanelName);
        }
        else
        {
            ui.DisplayUI(UIDebug.PanelName);
        }
    }
}
