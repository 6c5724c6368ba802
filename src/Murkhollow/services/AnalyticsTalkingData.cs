namespace Murkhollow;

/// <summary>What the third analytics service offers; the platform plugs one in where it exists.</summary>
public interface ITalkingDataKit
{
    void Start(string appId, string channel, string account);

    void OnEvent(string name, Dictionary<string, object> parameters);

    void OnAppEnd();
}

/// <summary>
/// The third analytics service, used directly by the store and the quit dialog. Off unless its app id is set in
/// the settings and a kit is plugged in; the id is never written to the log.
/// </summary>
public static class AnalyticsTalkingData
{
    public const string Channel = "taptap";

    private static bool __started;

    public static ITalkingDataKit Kit { get; set; }

    public static bool Active => __started && Kit != null;

    /// <summary>Started by the publisher bridge's start-up: channel "taptap", account "taptap" + the device id.</summary>
    public static void Start(string deviceId)
    {
        var settings = GameSettings.Current;
        if (__started || Kit == null || !settings.TalkingDataEnabled)
        {
            return;
        }

        Kit.Start(settings.TalkingDataAppId, Channel, Channel + deviceId);
        __started = true;
    }

    public static void OnEvent(string name, Dictionary<string, object> parameters)
    {
        if (Active)
        {
            Kit.OnEvent(name, parameters ?? new Dictionary<string, object>());
        }
    }

    /// <summary>Told before the application quits.</summary>
    public static void OnAppEnd()
    {
        if (Active)
        {
            Kit.OnAppEnd();
        }
    }

    internal static void ResetKit()
    {
        __started = false;
        Kit = null;
    }
}
