/*
 * Puts the engine's static state into a known condition for one test and returns it to defaults
 * afterwards. The constructor redirects the data folders first, then resets settings and hooks the
 * console, and only then creates the runtime, host and log, so start-up messages are captured too.
 * Dispose shuts the runtime down while the console handler is still attached, then undoes the
 * rest. Since that state is static, one fixture must be disposed before the next is built.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Core;

/// <summary>
/// A fresh engine with a headless host, its own data folders (so stored settings and files never touch the
/// player's), a live log component, and every console message kept with its type.
/// </summary>
public sealed class SpineFixture : IDisposable
{
    private readonly List<(string Text, LogType Type)> _messages = new();
    private readonly string _root;
    private readonly bool _echo;

    public SpineFixture(bool withLog = true, Log.Priority priority = Log.Priority.Debug)
    {
        // The GUID gives each fixture a folder of its own, so files left by one run cannot affect
        // another.
        _root = Path.Combine(Path.GetTempPath(), "murkhollow-spine-tests", Guid.NewGuid().ToString("N"));
        DataFolders.UseRoot(_root);
        // Must come after UseRoot, so that the preferences are loaded from the test folder.
        PlayerPrefs.Reload();
        Log.LogFolder = DataFolders.TemporaryCache;
        Clock.Reset();
        GameManager.Hooks = new GameShellHooks();
        GameSettings.Use(new GameSettings());
        GameAction.Clear();
        _echo = EngineConsole.Echo;
        EngineConsole.Echo = false;
        EngineConsole.MessageReceived += OnMessage;

        Runtime = new EngineRuntime();
        Host = new HeadlessHost(Runtime);
        if (withLog)
        {
            LogObject = new GameObject("Log");
            LogObject.AddComponent<Log>().SetLowestPriority(priority);
        }
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null when the fixture was built with withLog set to false.
    /// </summary>
    public GameObject LogObject { get; }

    public string Root => _root;

    public IReadOnlyList<(string Text, LogType Type)> Messages => _messages;

    /// <summary>
    /// Matches any part of the text, case-sensitively, so a search may include the priority tag, as
    /// in "[Err]can not".
    /// </summary>
    public bool Has(string text) => _messages.Any(m => m.Text.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => _messages.Count(m => m.Text.Contains(text, StringComparison.Ordinal));

    public void ClearMessages() => _messages.Clear();

    /// <summary>An object holding a fresh component of type T.</summary>
    public T Add<T>(string name = null) where T : Component, new() => new GameObject(name ?? typeof(T).Name).AddComponent<T>();

    public void Dispose()
    {
        Runtime.Shutdown();
        EngineConsole.MessageReceived -= OnMessage;
        // Echo goes back to the value found at construction; the hooks, settings and clock go back
        // to defaults instead.
        EngineConsole.Echo = _echo;
        GameManager.Hooks = new GameShellHooks();
        GameSettings.Use(new GameSettings());
        GameAction.Clear();
        L10n.Reset();
        Input.State.BeginFrame();
        Input.State.KeysHeld.Clear();
        Clock.Reset();
        PlayerPrefs.Reload();
        DataFolders.Reset();
        // Cleaning up is best effort. DirectoryNotFoundException is an IOException, so a root that
        // was never created passes as well, and a folder still in use does not fail the test.
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        lock (_messages)
        {
            _messages.Add((message, type));
        }
    }
}
