namespace Murkhollow.Desktop;

/// <summary>How a run ended, as the process exit code.</summary>
public static class ExitCodes
{
    /// <summary>The game ran and closed without an exception.</summary>
    public const int Success = 0;

    /// <summary>The game logged an exception while it ran (or the loop itself failed).</summary>
    public const int GameException = 1;

    /// <summary>The command line or the input script was wrong; nothing was started.</summary>
    public const int BadInput = 2;

    /// <summary>The host could not start (no window could be opened).</summary>
    public const int HostFailed = 3;

    public const string HelpText =
        "Exit codes: 0 the game ran and closed cleanly; 1 an exception was logged while the game ran; " +
        "2 bad command line or input script (nothing was started); 3 the window could not be opened.";
}
