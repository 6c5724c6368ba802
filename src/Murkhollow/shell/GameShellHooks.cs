namespace Murkhollow;

/// <summary>
/// Where systems built elsewhere plug into the game manager. Each hook is optional: left empty, the manager
/// behaves as if that system had nothing to say (the profile is ready at once, the tutorial is over, no music,
/// no store, no video). Set the hooks before the "game" scene is built.
/// </summary>
public sealed class GameShellHooks
{
    /// <summary>A fixed seed for the random generator (a reproducible run); otherwise the clock's milliseconds.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>True once the profile manager has a profile; the boot routine waits for it.</summary>
    public Func<bool> ProfileReady { get; set; }

    /// <summary>True when the profile's tutorial step has reached the end of the tutorial table.</summary>
    public Func<bool> TutorialFinished { get; set; }

    /// <summary>The profile manager's cloud flag, and the switch that enables or disables cloud saving.</summary>
    public Func<bool> CloudOn { get; set; }

    public Action<bool> SetCloudOn { get; set; }

    /// <summary>Background music: the title piece at boot, and resume (true) or stop (false) for the switch.</summary>
    public Action PlayTitleMusic { get; set; }

    public Action<bool> SetMusicPlaying { get; set; }

    /// <summary>Creates the video ad controller (at Init).</summary>
    public Action CreateVideoController { get; set; }

    /// <summary>Asks for a rewarded video; the answer says whether one is being shown.</summary>
    public Func<Action<bool>, bool> PlayVideo { get; set; }

    /// <summary>Initialises the channel's store bridge (Init, for the channels that have one).</summary>
    public Action InitChannelStore { get; set; }

    /// <summary>Starts the channel's login gate (Init, when the channel asks for it).</summary>
    public Action StartChannelLogin { get; set; }

    /// <summary>Creates the store manager at the end of the boot, and drops it on release.</summary>
    public Action CreateIapManager { get; set; }

    public Action ReleaseIapManager { get; set; }

    /// <summary>Starts a store purchase of a product id.</summary>
    public Action<string> StartPurchase { get; set; }

    /// <summary>Initialises the daily tasks at the end of the boot.</summary>
    public Action InitDailyTasks { get; set; }

    /// <summary>Hands a share (picture path, message, link) to the sharing component.</summary>
    public Action<string, string, string> Share { get; set; }
}
