using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The run controller's dialogs, shown by the UI manager. A dialog the UI cannot show (no UI manager, no such
/// screen) is answered at once through <see cref="Answer"/>: by default with "go on", so the card still plays.
/// </summary>
public class RunDialogsView : IRunDialogs
{
    /// <summary>Opens the screens; by default the UI manager, none answers at once through <see cref="Answer"/>.</summary>
    public IRunDialogs Screens { get; set; } = new UIManagerDialogs();

    /// <summary>The button pressed on an event dialog that no screen shows (1 = go on).</summary>
    public Func<string, bool, int> Answer { get; set; } = (_, _) => 1;

    /// <summary>Event dialogs shown so far.</summary>
    public int EventDialogs { get; private set; }

    /// <summary>Action dialogs shown so far.</summary>
    public int ActionDialogs { get; private set; }

    public int OpenEventDialog(string dialogName, string desc, Texture2D icon, bool succ, Action<int> callback)
    {
        EventDialogs++;
        int shown = Screens?.OpenEventDialog(dialogName, desc, icon, succ, callback) ?? -1;
        if (shown >= 0)
        {
            return shown;
        }

        callback?.Invoke(Answer?.Invoke(dialogName, succ) ?? 1);
        return -1;
    }

    public void OpenActionDialog(string dialogName, string content, EventArgs args)
    {
        ActionDialogs++;
        Screens?.OpenActionDialog(dialogName, content, args);
    }

    public void DisplayUI(string uiName) => Screens?.DisplayUI(uiName);
}

/// <summary>The UI manager's dialogs; -1 (not shown) while there is no UI manager.</summary>
public class UIManagerDialogs : IRunDialogs
{
    public int OpenEventDialog(string dialogName, string desc, Texture2D icon, bool succ, Action<int> callback) =>
        UIManager.Instance?.OpenEventDialog(dialogName, desc, icon, succ, callback) ?? -1;

    public void OpenActionDialog(string dialogName, string content, EventArgs args) =>
        UIManager.Instance?.OpenActionDialog(dialogName, content, args);

    public void DisplayUI(string uiName) => UIManager.Instance?.DisplayUI(uiName);
}

/// <summary>The run's sound and adverts: effects on the sound manager, the world's piece on the music; no adverts.</summary>
public class RunPresentationView : IRunPresentation
{
    public void PlaySfx(string sfxName)
    {
        if (!string.IsNullOrEmpty(sfxName))
        {
            SfxManager.Instance?.Play(sfxName);
        }
    }

    /// <summary>The piece of the world being entered (by its place in the level table).</summary>
    public void PlayDungeonMusic()
    {
        var bgm = GameManager.Instance?.Bgm;
        var level = GameManager.Instance?.LevelManager?.GetLevelInfo();
        if (bgm == null)
        {
            return;
        }

        if (level != null)
        {
            bgm.PlayDungeonMusic(level.id);
        }
        else
        {
            bgm.PlayDungeonMusic();
        }
    }

    // The desktop game shows no adverts.
    public void PlayInterstitialAd()
    {
    }

    public void PlayVideo()
    {
    }
}
