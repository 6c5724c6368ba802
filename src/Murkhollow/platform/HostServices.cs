using System.Diagnostics;

namespace Murkhollow;

/// <summary>
/// The system clipboard as the game sees it. The desktop host backs it with its window's clipboard; without a
/// backend the text is only kept here (headless runs, tests).
/// </summary>
public static class Clipboard
{
    /// <summary>Puts a text on the system clipboard (set by the host).</summary>
    public static Action<string> Backend { get; set; }

    /// <summary>The text last handed to the clipboard.</summary>
    public static string LastText { get; private set; }

    public static void SetText(string text)
    {
        LastText = text ?? string.Empty;
        Backend?.Invoke(LastText);
    }
}

/// <summary>Shows a folder of the game's own in the system's file manager.</summary>
public static class FolderOpener
{
    /// <summary>Opens a folder (replaceable by the host or a test).</summary>
    public static Action<string> Open { get; set; } = OpenWithSystem;

    private static void OpenWithSystem(string folder)
    {
        try
        {
            Process.Start(new ProcessStartInfo(folder) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn("could not open folder: {0}", ex.Message);
        }
    }
}
