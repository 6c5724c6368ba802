using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The title scene's controller: the title screen's buttons land here. Play goes home (after the channel login
/// when one is needed), the others open their panels or raise the cloud requests. While it lives the back key,
/// when no panel takes it, asks whether to quit.
/// </summary>
public class TitleSceneController : BehaviourEx
{
    public const string SettingsPanel = "setting";
    public const string HelpPanel = "help";
    public const string CloudPanel = "iCloud_Sync_dialog1";
    public const string RealNameTips = "realNameTips";

    private static TitleSceneController __current;

    /// <summary>The controller of the title scene that is up, if any (the title screen's buttons use it).</summary>
    public static TitleSceneController Current => __current;

    /// <summary>True when the player is signed in to the channel; no gate means signed in.</summary>
    public static Func<bool> HaveLogin { get; set; }

    /// <summary>Starts the channel's login.</summary>
    public static Action Login { get; set; }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        __current = this;
        GameEventDispatcher.Instance?.Register(EventNames.EscapeKey, OnEscapeKey, 200);
    }

    public override void Release()
    {
        GameEventDispatcher.Instance?.Unregister(EventNames.EscapeKey, OnEscapeKey);
        if (__current == this)
        {
            __current = null;
        }

        base.Release();
    }

    public void OnGoToHome()
    {
        if (!(HaveLogin?.Invoke() ?? true))
        {
            Login?.Invoke();
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.EnterHome, new EventArgs1Int(1));
    }

    public void OnSettings() => Open(SettingsPanel);

    public void OpenSettingsIn3D(PointerEventData data)
    {
        var panel = Open(SettingsPanel)?.GetComponent<UIPanel>();
        panel?.Begin3DTouchEffect(data?.PointerId ?? 0);
    }

    public void OnClickCadpa() => Open(RealNameTips);

    /// <summary>The help panel when there is one, else the feedback mail.</summary>
    public void OnGetHelp()
    {
        if (UIManager.Instance != null && UIManager.Instance.HasUI(HelpPanel))
        {
            Open(HelpPanel);
            return;
        }

        GameManager.Instance?.SendFeedbackMail();
    }

    /// <summary>The cloud button: the cloud choice when this build has one, else a note that it has none.</summary>
    public void OnCloud()
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            return;
        }

        if (ui.HasUI(CloudPanel) && GameManager.Instance != null && GameManager.Instance.IsCloudOn)
        {
            ui.DisplayUI(CloudPanel);
            return;
        }

        ui.ShowAskPanel("title_cloud_unavailable", "ids_ok", null);
    }

    public void OnFaceBookLogin() => Raise(EventNames.FaceBookLogin);

    public void EnableCloud() => Raise(EventNames.EnableCloud);

    public void DisableCloud() => Raise(EventNames.DisableCloud);

    public void UploadDocument() => Raise(EventNames.UploadDocument);

    public void DownloadDocument() => Raise(EventNames.DownloadDocument);

    public void RemoveDocument() => Raise(EventNames.RemoveDocument);

    public bool OnEscapeKey(EventArgs args)
    {
        Open(UIManager.QuitDialog);
        return true;
    }

    private static GameObject Open(string uiname)
    {
        var ui = UIManager.Instance;
        return ui != null && ui.HasUI(uiname) ? ui.DisplayUI(uiname) : null;
    }

    private static void Raise(string name) => GameEventDispatcher.Instance?.Call(name, new EventArgs());
}
