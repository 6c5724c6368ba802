using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>A text the home scene shows (a price, a countdown, the best floor) and its colour; the home look draws it.</summary>
public class HomeLabel
{
    public string text = string.Empty;
    public Color color = Color.White;
}

/// <summary>A countdown bar: its maximum and current value, in seconds.</summary>
public class HomeProgress
{
    public float maxValue;
    public float value;
}

/// <summary>The screens and sounds the home controllers open; the UI manager provides them.</summary>
public interface IHomeScreens
{
    /// <summary>Opens the named screen or dialog ("dialog_to_shop", "selectLevel", "dialog_quit_game" ...).</summary>
    void OpenUI(string uiName);

    /// <summary>Opens "dialog_speedup" for a floor's building (<paramref name="cell"/> -1) or a room's cleaning.</summary>
    void OpenSpeedup(int cost, int floor, int cell);

    /// <summary>Opens "select_artifact" for a room: the artifact standing there (may be null) and the complete, unplaced ones.</summary>
    void OpenArtifactSelect(int floor, int cell, Account.ArtifactRecord current, IReadOnlyList<Account.ArtifactRecord> choices);

    void PlayHomeMusic();
}

/// <summary>Shared helpers of the home controllers.</summary>
public static class HomeViews
{
    /// <summary>The screens the home controllers open; none by default (requests are only logged).</summary>
    public static IHomeScreens Screens { get; set; }

    internal static void Open(string uiName)
    {
        if (Screens == null)
        {
            Log.Debug("no screens to open {0}", uiName);
            return;
        }

        Screens.OpenUI(uiName);
    }

    internal static void Show(GameObject[] group, bool shown)
    {
        foreach (var go in group ?? [])
        {
            go?.SetActive(shown);
        }
    }

    internal static void Show(GameObject go, bool shown) => go?.SetActive(shown);

    /// <summary>Whole seconds as hh:mm:ss (hours not capped).</summary>
    public static string FormatCountdown(float countDown)
    {
        int s = (int)countDown;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s % 3600 / 60, s % 60);
    }

    internal static Account4 Account => PlayerManager.Instance?.Account;
}
