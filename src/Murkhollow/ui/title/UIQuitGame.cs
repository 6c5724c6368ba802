namespace Murkhollow;

/// <summary>The quit question: its confirm button ends the game.</summary>
public class UIQuitGame : UIPanel
{
    /// <summary>Ends the application; the host sets it.</summary>
    public static Action QuitApp { get; set; }

    public void QuitGame()
    {
        Log.Info("quit game");
        AnalyticsTalkingData.OnAppEnd();
        QuitApp?.Invoke();
    }

    /// <summary>The cancel button.</summary>
    public void Cancel() => Close();
}
