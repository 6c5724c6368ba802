using Murkhollow.Engine;

namespace Murkhollow.Tests.Profile;

// The profile tests fix the static clock and listen to the log, so they never run alongside other tests.
[CollectionDefinition(Name, DisableParallelization = true)]
public class ProfileCollection
{
    public const string Name = "Profile";
}

/// <summary>A fixed clock, a live log component whose messages are captured, a scratch folder and captured analytics.</summary>
internal sealed class ProfileScope : IDisposable
{
    public static readonly DateTime Start = new DateTime(2026, 3, 14, 12, 0, 0, 250, DateTimeKind.Local);

    private readonly GameObject _logObject;
    private readonly Action<string, List<AnalyticeEventParam>> _analytics;
    private readonly string _logFolder;

    public ProfileScope()
    {
        Clock.Set(Start);
        Folder = Path.Combine(Path.GetTempPath(), "mh-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        _logFolder = Path.Combine(Folder, "logs");
        Runtime = new EngineRuntime();
        Host = new HeadlessHost(Runtime);
        EngineConsole.Echo = false;
        EngineConsole.MessageReceived += OnMessage;
        Log.LogFolder = _logFolder;
        _logObject = new GameObject("log");
        _logObject.AddComponent<Log>();
        _analytics = Account.AnalyticsSink;
        Account.AnalyticsSink = (name, args) => Events.Add(name + " " + string.Join(",", args.Select(a => a.key + "=" + a.obj)));
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public string Folder { get; }

    public List<string> Messages { get; } = new List<string>();

    public List<string> Events { get; } = new List<string>();

    public string DocPath => AccountIOHandler.DocumentPath(Folder);

    /// <summary>Files in the scratch folder (not the log folder), by name.</summary>
    public string[] Files => Directory.GetFiles(Folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        GameObject.DestroyImmediate(_logObject);
        EngineConsole.MessageReceived -= OnMessage;
        EngineConsole.Echo = true;
        Account.AnalyticsSink = _analytics;
        Account2.ArtifactSets = null;
        Clock.Reset();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnMessage(string message, string stack, LogType type) => Messages.Add(message);
}
