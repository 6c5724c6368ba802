namespace Murkhollow;

/// <summary>The window of a desktop build: fullscreen and the size of the window.</summary>
public interface IDisplaySettings
{
    bool IsFullscreen { get; }

    /// <summary>The window's size while not fullscreen.</summary>
    (int Width, int Height) WindowSize { get; }

    void SetFullscreen(bool fullscreen);

    void SetWindowSize(int width, int height);
}

/// <summary>
/// The window controls the settings panel offers. Only a desktop build has them: its start-up sets
/// <see cref="Current"/> (and calls <see cref="ApplyStored"/>); everywhere else it stays null and the panel
/// hides the window rows and the language choice.
/// </summary>
public static class DisplaySettings
{
    public const string FullscreenKey = "Fullscreen";
    public const string WindowSizeKey = "WindowSize";

    /// <summary>The window sizes offered, smallest first.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
    {
        (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440),
    };

    public static IDisplaySettings Current { get; set; }

    /// <summary>"1280x720".</summary>
    public static string Format((int Width, int Height) size) =>
        size.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + size.Height.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads "1280x720"; false for anything else.</summary>
    public static bool TryParse(string text, out (int Width, int Height) size)
    {
        size = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        int x = text.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 240 || w > 16384 || h > 16384)
        {
            return false;
        }

        size = (w, h);
        return true;
    }

    /// <summary>The offered size nearest to a size (by area).</summary>
    public static int NearestSizeIndex((int Width, int Height) size)
    {
        int best = 0;
        long bestDiff = long.MaxValue;
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            long diff = Math.Abs(((long)WindowSizes[i].Width * WindowSizes[i].Height) - ((long)size.Width * size.Height));
            if (diff < bestDiff)
            {
                bestDiff = diff;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Puts the stored window size and fullscreen switch on a window (a desktop start-up calls this).</summary>
    public static void ApplyStored(IDisplaySettings display)
    {
        if (display == null)
        {
            return;
        }

        if (TryParse(Engine.PlayerPrefs.GetString(WindowSizeKey, ""), out var size))
        {
            display.SetWindowSize(size.Width, size.Height);
        }

        if (Engine.PlayerPrefs.HasKey(FullscreenKey))
        {
            bool full = Engine.PlayerPrefs.GetInt(FullscreenKey, 0) > 0;
            if (full != display.IsFullscreen)
            {
                display.SetFullscreen(full);
            }
        }
    }
}
