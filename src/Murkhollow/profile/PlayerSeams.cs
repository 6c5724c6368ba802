namespace Murkhollow;

/// <summary>A passive bonus of the selected hero: it listens to its event from <see cref="Init"/> until <see cref="Destroy"/>.</summary>
public interface IPassiveSkill
{
    void Init();

    void Destroy();
}

/// <summary>
/// The cloud copy of the profile document, as the profile manager uses it. Without one the profile lives in the
/// local document only: cloud loads and saves go to the local file, and the cloud requests are logged and ignored.
/// </summary>
public interface IProfileCloud
{
    /// <summary>Starts watching the cloud document; <paramref name="onStatus"/> runs on every report.</summary>
    void StartQuery(string docName, float interval, Action onStatus);

    /// <summary>Downloads and reads the cloud document; the callback gets the account read (null when none) and the success flag.</summary>
    void Download(string docName, Action<Account4, bool> callback);

    /// <summary>Writes the account as the cloud document; the callback gets the success flag.</summary>
    void Upload(string docName, Account4 account, Action<bool> callback);

    /// <summary>
    /// One of the cloud requests ("EnableCloud", "DisableCloud", "UploadDocument", "DownloadDocument",
    /// "RemoveDocument", "CloudDownload", and the query report under the name "CloudStatus"); the answer is the handler's.
    /// </summary>
    bool Handle(PlayerManager owner, string eventName, EventArgs args);
}

/// <summary>Where the profile's analytics events go: the analytics manager, unless a test listens instead.</summary>
public static class ProfileAnalytics
{
    /// <summary>Hands the events to the analytics manager.</summary>
    public static readonly Action<string, object> Default = Send;

    /// <summary>Event name and its data: null (no data), one value, or a list of named parameters.</summary>
    public static Action<string, object> Sink { get; set; } = Default;

    public static void Event(string name) => Sink?.Invoke(name, null);

    public static void EventValue(string name, object value) => Sink?.Invoke(name, value);

    public static void Event(string name, params (string Key, object Value)[] parameters)
    {
        var list = new List<AnalyticeEventParam>(parameters.Length);
        foreach (var (key, value) in parameters)
        {
            list.Add(new AnalyticeEventParam(key, value));
        }

        Sink?.Invoke(name, list);
    }

    private static void Send(string name, object data)
    {
        switch (data)
        {
            case null:
                AnalyticeManager.SendEvent(name);
                break;
            case List<AnalyticeEventParam> list:
                AnalyticeManager.SendEvent(name, list);
                break;
            default:
                AnalyticeManager.SendEvent(name, data);
                break;
        }
    }
}
