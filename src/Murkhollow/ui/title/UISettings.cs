/*
 * Keeps the settings widgets and the game manager's switches in step. Init fills the toggles from
 * the manager; after that, music and sound taps write straight back to it, while cloud changes go
 * through a question first and are written only by the confirm callbacks. The cloud toggle and
 * upload button are redrawn by UpdateCloudStatus when a cloud event arrives, which is why Init and
 * Release must register and unregister the same three handlers.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The settings panel: music and sound switches through the game manager, the cloud switch with its upload
/// button when the build has cloud save, the feedback mail, and the credits scrolled back to the top.
/// </summary>
public class UISettings : UIPanel
{
    public Toggle music;
    public Toggle sound;
    public Toggle cloud;
    public GameObject upload;
    public GameObject enableCloud;
    public GameObject disableCloud;
    public GameObject uploadCloud;
    public ScrollRect credits;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var game = GameManager.Instance;
        // The values are set without notifying, so filling in the panel does not count as a tap.
        // With no game manager, music and sound show as on and cloud as off.
        music?.SetIsOnWithoutNotify(game == null || game.IsMusicOn);
        sound?.SetIsOnWithoutNotify(game == null || game.IsSoundOn);
        cloud?.SetIsOnWithoutNotify(game != null && game.IsCloudOn);
        upload?.SetActive(game != null && game.IsCloudOn);
        if (credits != null)
        {
            // 1 is the top of the scroll range and 0 the bottom.
            credits.VerticalNormalizedPosition = 1f;
        }

        var events = GameEventDispatcher.Instance;
        events?.Register(EventNames.CloudEnabled, UpdateCloudStatus, 200);
        events?.Register(EventNames.CloudDisabled, UpdateCloudStatus, 200);
        events?.Register(EventNames.CloudDownload, UpdateCloudStatus, 200);
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        events?.Unregister(EventNames.CloudEnabled, UpdateCloudStatus);
        events?.Unregister(EventNames.CloudDisabled, UpdateCloudStatus);
        events?.Unregister(EventNames.CloudDownload, UpdateCloudStatus);
        base.Release();
    }

    public void OnClickMusic()
    {
        if (GameManager.Instance != null && music != null)
        {
            // The toggle has already flipped when this runs, so its new state is simply copied to
            // the manager.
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
        // Read once, before the question: it picks the wording and is also the value the toggle is
        // put back to. With cloud off, a tap flips the toggle on, it returns to off at once, and
        // it shows on only when a later cloud event finds the switch changed. Answering no has no
        // callback, so nothing needs undoing.
        bool on = GameManager.Instance != null && GameManager.Instance.IsCloudOn;
        var ui = UIManager.Instance;
        if (on)
        {
            ui?.ShowAskPanel("settings_cloud_off_ask", "ids_yes", "ids_no", OnConfirmDisabledCloud, null);
        }
        else
        {
            ui?.ShowAskPanel("settings_cloud_on_ask", "ids_yes", "ids_no", OnConfirmEnableCloud, null);
        }

        // The toggle follows the switch, not the tap.
        cloud?.SetIsOnWithoutNotify(on);
    }

    public void OnConfirmEnableCloud()
    {
        // The dialog opens before the switch is set, so anything that reacts to the switch finds
        // it already up. A build without the dialog still gets the switch turned on.
        OpenIfPresent("iCloud_Sync_dialog2");
        if (GameManager.Instance != null)
        {
            GameManager.Instance.IsCloudOn = true;
        }
    }

    public void OnConfirmDisabledCloud()
    {
        if (GameManager.Instance != null)
        {
            GameManager.Instance.IsCloudOn = false;
        }
    }

    public void OnClickUpload()
    {
        // The switch is checked again here, so the question depends on the manager's present state
        // and not on whether the button happens to be visible.
        if (GameManager.Instance != null && GameManager.Instance.IsCloudOn)
        {
            UIManager.Instance?.ShowAskPanel("settings_upload_ask", "ids_yes", "ids_no", OnConfirmUpload, null);
        }
    }

    public void OnConfirmUpload()
    {
        OpenIfPresent("iCloud_Sync_dialog2");
        GameEventDispatcher.Instance?.Call(EventNames.CloudDownload, new EventArgs1Int(0));
    }

    public void OnClickMail() => GameManager.Instance?.SendFeedbackMail();

    /// <summary>
    /// Ignores the arguments and reads the state afresh from the manager, so one handler serves all
    /// three events whatever order they come in. Returning false lets other listeners have the
    /// event too.
    /// </summary>
    public bool UpdateCloudStatus(EventArgs args)
    {
        bool on = GameManager.Instance != null && GameManager.Instance.IsCloudOn;
        cloud?.SetIsOnWithoutNotify(on);
        upload?.SetActive(on);
        return false;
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
