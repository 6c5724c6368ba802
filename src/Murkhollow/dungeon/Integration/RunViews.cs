using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The run controller's dialogs. Until the game has its dialog screens, or while a player stand-in answers them,
/// <see cref="Answer"/> decides: by default every event dialog is answered at once with its first button ("go on").
/// </summary>
public class RunDialogsView : IRunDialogs
{
    /// <summary>Opens the screens; null answers at once through <see cref="Answer"/>.</summary>
    public IRunDialogs Screens { get; set; }

    /// <summary>The button pressed on an event dialog that no screen shows (1 = go on).</summary>
    public Func<string, bool, int> Answer { get; set; } = (_, _) => 1;

    /// <summary>Event dialogs shown so far.</summary>
    public int EventDialogs { get; private set; }

    /// <summary>Action dialogs shown so far.</summary>
    public int ActionDialogs { get; private set; }

    public int OpenEventDialog(string dialogName, string desc, Texture2D icon, bool succ, Action<int> callback)
    {
        EventDialogs++;
        if (Screens != null)
        {
            return Screens.OpenEventDialog(dialogName, desc, icon, succ, callback);
        }

        callback?.Invoke(Answer?.Invoke(dialogName, succ) ?? 1);
        return 0;
    }

    public void OpenActionDialog(string dialogName, string content, EventArgs args)
    {
        ActionDialogs++;
        Screens?.OpenActionDialog(dialogName, content, args);
    }

    public void DisplayUI(string uiName) => Screens?.DisplayUI(uiName);
}

/// <summary>The run's sound and adverts: passed to the sound manager when there is one, silent otherwise.</summary>
public class RunPresentationView : IRunPresentation
{
    /// <summary>The sound manager's side; null plays nothing.</summary>
    public IRunPresentation Sound { get; set; }

    public void PlaySfx(string sfxName)
    {
        if (GameManager.Instance is { IsSoundOn: false })
        {
            return;
        }

        Sound?.PlaySfx(sfxName);
    }

    public void PlayDungeonMusic() => Sound?.PlayDungeonMusic();

    // The desktop game shows no adverts.
    public void PlayInterstitialAd()
    {
    }

    public void PlayVideo()
    {
    }
}
