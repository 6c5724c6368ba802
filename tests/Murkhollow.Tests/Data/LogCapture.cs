using Murkhollow.Engine;

namespace Murkhollow.Tests.Data;

/// <summary>
/// A fresh engine with a live <see cref="Log"/> component, collecting every console line written while it lives.
/// Tests using it share the "Log" collection so that they never run at the same time as each other.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly GameObject _host;

    public LogCapture()
    {
        Runtime = new EngineRuntime();
        Log.LogFolder = Path.Combine(Path.GetTempPath(), "murkhollow-tests");
        EngineConsole.MessageReceived += OnMessage;
        _host = new GameObject("log");
        _host.AddComponent<Log>();
    }

    public EngineRuntime Runtime { get; }

    public IReadOnlyList<string> Lines => _lines;

    public bool Has(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => _lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();

    public void Dispose()
    {
        EngineConsole.MessageReceived -= OnMessage;
        GameObject.DestroyImmediate(_host);
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        lock (_lines)
        {
            _lines.Add(message);
        }
    }
}

[CollectionDefinition("Log", DisableParallelization = true)]
public sealed class LogCollection
{
}
