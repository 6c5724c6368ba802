using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The cloud save dialogs: the choice between the device's and the cloud's profile when both exist, and the
/// sync notice with its retry and restart buttons.
/// </summary>
public class UICloudDialog : UIPanel
{
    /// <summary>Restarts the game so that a downloaded profile is read afresh.</summary>
    public void RestartGame() => GameManager.Instance?.Restart();

    public void RetryCloud()
    {
        UIManager.Instance?.CloseUI(UISettings.CloudSyncDialog);
        if (GameManager.Instance != null)
        {
            GameManager.Instance.IsCloudOn = true;
        }
    }

    /// <summary>Keeps the device's profile.</summary>
    public void UseLocalWhenInit() => Download(0);

    /// <summary>Takes the cloud's profile.</summary>
    public void UseCloudWhenInit() => Download(1);

    private static void Download(int fromCloud)
    {
        var ui = UIManager.Instance;
        if (ui != null && ui.HasUI(UISettings.CloudSyncDialog))
        {
            ui.DisplayUI(UISettings.CloudSyncDialog);
        }

        GameEventDispatcher.Instance?.Call(EventNames.CloudDownload, new EventArgs1Int(fromCloud));
    }
}

/// <summary>The age-rating notice: fades in when shown and closes through the UI manager after its fade-out.</summary>
public class UIRealNameTips : UIPanel
{
    protected override void OnEnable()
    {
        base.OnEnable();
        _3dTouchPointerId = -1;
    }
}

/// <summary>The purchase failure dialog: which product, and what went wrong.</summary>
public class UIIapFailDialog : UIPanel
{
    public TextLabel _item;
    public TextLabel _info;

    public void SetInfo(string id, string info)
    {
        if (_item != null)
        {
            _item.Text = id ?? string.Empty;
        }

        if (_info != null)
        {
            _info.Text = info ?? string.Empty;
        }
    }
}
