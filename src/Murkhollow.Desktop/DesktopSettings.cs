namespace Murkhollow.Desktop;

/// <summary>What the command line asked for; <see cref="DesktopCommandLine"/> fills it.</summary>
public sealed record DesktopSettings
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;

    /// <summary>No window: fixed 1/30 s frames as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before closing; null runs until the game or a script quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Picture of the window written just before closing.</summary>
    public string Screenshot { get; init; }

    /// <summary>Input script played over the real input.</summary>
    public string Script { get; init; }

    /// <summary>Folder the profile, settings and cache go under in place of the player's own.</summary>
    public string DataDir { get; init; }

    /// <summary>Language code stored under the "Language" setting before the game starts.</summary>
    public string Language { get; init; }

    public int? Seed { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;

    public int WindowHeight { get; init; } = DefaultWindowHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Runs the autoplay bot plays before the game closes; null plays no runs.</summary>
    public int? Autoplay { get; init; }

    /// <summary>Folder the game's content is packed from in place of the shipped content folder.</summary>
    public string ContentDir { get; init; }

    /// <summary>Lowest log level printed; null keeps the game's own.</summary>
    public Log.Priority? LogLevel { get; init; }

    /// <summary>Developer tools (the debug overlay on F12).</summary>
    public bool Developer { get; init; }

    /// <summary>Store channel to play instead of the one the game sets at start.</summary>
    public CONST.EnumChannelType? Channel { get; init; }
}
