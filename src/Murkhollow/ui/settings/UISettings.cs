using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The settings panel: music and sound switches through the game manager, the cloud switch with its upload
/// button, the language, the feedback mail, the privacy policy and user agreement pages and the credits. On a
/// desktop (a window seam in <see cref="DisplaySettings.Current"/>) it also offers fullscreen and the window size.
/// </summary>
public class UISettings : UIPanel
{
    public const string CloudSyncDialog = "iCloud_Sync_dialog2";

    /// <summary>The languages offered, in the order the arrows step through them.</summary>
    public static readonly string[] LanguageChoices = { "en", "fr", "de", "chs", "cht" };

    public Toggle music;
    public Toggle sound;
    public Toggle cloud;
    public GameObject upload;
    public GameObject enableCloud;
    public GameObject disableCloud;
    public GameObject uploadCloud;
    public ScrollRect credits;

    /// <summary>The desktop-only rows (fullscreen, window size).</summary>
    public GameObject desktopRows;
    public GameObject languageRow;
    public TextLabel languageName;
    public Toggle fullscreen;
    public TextLabel windowSize;

    /// <summary>Whether the panel offers the language choice (a build that follows the device's language turns it off).</summary>
    public static bool OfferLanguage { get; set; } = true;

    /// <summary>The privacy policy page (a setting of the publisher; http or https).</summary>
    public static string PrivacyPolicyAddress { get; set; } = "https://murkhollow.example/privacy";

    /// <summary>The user agreement page (http or https).</summary>
    public static string UserAgreementAddress { get; set; } = "https://murkhollow.example/terms";

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var game = GameManager.Instance;
        music?.SetIsOnWithoutNotify(game == null || game.IsMusicOn);
        sound?.SetIsOnWithoutNotify(game == null || game.IsSoundOn);
        bool cloudOn = game != null && game.IsCloudOn;
        cloud?.SetIsOnWithoutNotify(cloudOn);
        upload?.SetActive(cloudOn);
        HideConfirmations();
        if (credits != null)
        {
            credits.VerticalNormalizedPosition = 1f;
        }

        RefreshDesktopRows();

        var events = GameEventDispatcher.Instance;
        events?.RegisterAll(Handlers());
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        events?.UnregisterAll(Handlers());
        base.Release();
    }

    private (string Name, Func<EventArgs, bool> Handler, int Priority)[] Handlers() =>
    [
        (EventNames.CloudEnabled, UpdateCloudStatus, 200),
        (EventNames.CloudDisabled, UpdateCloudStatus, 200),
        (EventNames.CloudDownload, UpdateCloudStatus, 200),
        (EventNames.LanguageChanged, OnLanguageChanged, 300),
    ];

    public void OnClickMusic()
    {
        if (GameManager.Instance != null && music != null)
        {
            GameManager.Instance.IsMusicOn = music.IsOn;
        }
    }

    public void OnClickSound()
    {
        if (GameManager.Instance != null && sound != null)
        {
            GameManager.Instance.IsSoundOn = sound.IsOn;
        }
    }

    /// <summary>Asks to switch cloud save off when it is on, or on when it is off.</summary>
    public void OnClickCloud()
    {
        bool on = GameManager.Instance != null && GameManager.Instance.IsCloudOn;
        if (on)
        {
            Confirm(disableCloud, "settings_cloud_off_ask", OnConfirmDisabledCloud);
        }
        else
        {
            Confirm(enableCloud, "settings_cloud_on_ask", OnConfirmEnableCloud);
        }

        // The toggle follows the switch, not the tap.
        cloud?.SetIsOnWithoutNotify(on);
    }

    public void OnConfirmEnableCloud()
    {
        HideConfirmations();

        // On the desktop the cloud is a folder a sync program keeps in step: ask for it first when none is chosen.
        if (ServicesSceneParts.CloudFolder == null && DesktopHost.Current != null)
        {
            ServicesSceneParts.OpenCloudFolderChooser(chosen =>
            {
                if (chosen)
                {
                    EnableCloud();
                }
            });
            return;
        }

        EnableCloud();
    }

    private void EnableCloud()
    {
        OpenIfPresent(CloudSyncDialog);
        if (GameManager.Instance != null)
        {
            GameManager.Instance.IsCloudOn = true;
        }
    }

    public void OnConfirmDisabledCloud()
    {
        HideConfirmations();
        if (GameManager.Instance != null)
        {
            GameManager.Instance.IsCloudOn = false;
        }
    }

    public void OnClickUpload()
    {
        if (GameManager.Instance != null && GameManager.Instance.IsCloudOn)
        {
            Confirm(uploadCloud, "settings_upload_ask", OnConfirmUpload);
        }
    }

    public void OnConfirmUpload()
    {
        HideConfirmations();
        OpenIfPresent(CloudSyncDialog);
        GameEventDispatcher.Instance?.Call(EventNames.CloudDownload, new EventArgs1Int(0));
    }

    /// <summary>A confirmation's cancel button.</summary>
    public void OnCancelConfirm() => HideConfirmations();

    public void OnClickMail() => GameManager.Instance?.SendFeedbackMail();

    /// <summary>The privacy policy page in the system's browser.</summary>
    public void OnClickRealNameTips() => OpenPage(PrivacyPolicyAddress);

    /// <summary>The user agreement page in the system's browser.</summary>
    public void OnClickUseTips() => OpenPage(UserAgreementAddress);

    public bool UpdateCloudStatus(EventArgs args)
    {
        bool on = GameManager.Instance != null && GameManager.Instance.IsCloudOn;
        cloud?.SetIsOnWithoutNotify(on);
        upload?.SetActive(on);
        return false;
    }

    /// <summary>Steps through the offered languages (-1 back, +1 on).</summary>
    public void OnClickLanguage(int step)
    {
        int at = Array.IndexOf(LanguageChoices, L10n.Table.Language);
        at = at < 0 ? 0 : ((at + step) % LanguageChoices.Length + LanguageChoices.Length) % LanguageChoices.Length;
        SetLanguage(LanguageChoices[at]);
    }

    /// <summary>Makes a language current at once (the texts follow on "LanguageChanged") and stores it; unknown codes are ignored.</summary>
    public static bool SetLanguage(string code)
    {
        if (Array.IndexOf(LanguageChoices, code) < 0)
        {
            Log.Warn("unknown language {0}", code);
            return false;
        }

        L10n.Table.Language = code;
        PlayerPrefs.SetString(GameConstant.Language, code);
        PlayerPrefs.Save();
        return true;
    }

    public void OnClickFullscreen()
    {
        var display = DisplaySettings.Current;
        if (display == null || fullscreen == null)
        {
            return;
        }

        if (display.IsFullscreen != fullscreen.IsOn)
        {
            display.SetFullscreen(fullscreen.IsOn);
        }

        PlayerPrefs.SetInt(DisplaySettings.FullscreenKey, fullscreen.IsOn ? 1 : 0);
        PlayerPrefs.Save();
        RefreshDesktopRows();
    }

    /// <summary>Steps through the offered window sizes (-1 smaller, +1 larger).</summary>
    public void OnClickWindowSize(int step)
    {
        var display = DisplaySettings.Current;
        if (display == null)
        {
            return;
        }

        var sizes = DisplaySettings.WindowSizes;
        int at = Math.Clamp(DisplaySettings.NearestSizeIndex(display.WindowSize) + step, 0, sizes.Length - 1);
        var size = sizes[at];
        display.SetWindowSize(size.Width, size.Height);
        PlayerPrefs.SetString(DisplaySettings.WindowSizeKey, DisplaySettings.Format(size));
        PlayerPrefs.Save();
        RefreshDesktopRows();
    }

    private bool OnLanguageChanged(EventArgs args)
    {
        RefreshDesktopRows();
        return false;
    }

    private void RefreshDesktopRows()
    {
        var display = DisplaySettings.Current;
        desktopRows?.SetActive(display != null);
        languageRow?.SetActive(OfferLanguage);
        if (languageName != null)
        {
            string code = L10n.Table.Language;
            string name = L10n.Table["lang_" + code];
            languageName.Text = string.IsNullOrEmpty(name) || name == "lang_" + code ? code : name;
        }

        if (display == null)
        {
            return;
        }

        fullscreen?.SetIsOnWithoutNotify(display.IsFullscreen);
        if (windowSize != null)
        {
            var size = display.WindowSize;
            windowSize.Text = size.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " \u00d7 "
                + size.Height.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static void OpenPage(string address)
    {
        if (!SystemBrowserLinks.IsSafe(address))
        {
            Log.Warn("refused to open address {0}", address);
            return;
        }

        GamePlatform.Links?.OpenUrl(address);
    }

    /// <summary>The panel's own confirmation object when it has one, else the UI manager's question.</summary>
    private void Confirm(GameObject own, string key, Action yes)
    {
        HideConfirmations();
        if (own != null)
        {
            own.SetActive(true);
            return;
        }

        var ui = UIManager.Instance;
        if (ui != null && ui.HasUI(UIManager.AskPanel))
        {
            ui.ShowAskPanel(key, "ids_yes", "ids_no", yes, null);
        }
    }

    private void HideConfirmations()
    {
        enableCloud?.SetActive(false);
        disableCloud?.SetActive(false);
        uploadCloud?.SetActive(false);
    }

    private static void OpenIfPresent(string uiname)
    {
        var ui = UIManager.Instance;
        if (ui != null && ui.HasUI(uiname))
        {
            ui.DisplayUI(uiname);
        }
    }
}
