namespace Murkhollow.Engine;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>
/// The console log stream: every message (the game's and the engine's own) with its stack text and type.
/// Listeners may be called from any thread; the host prints to standard error.
/// </summary>
public static class EngineConsole
{
    private static readonly object __lock = new();

    /// <summary>Raised for every message: condition text, stack text, type.</summary>
    public static event Action<string, string, LogType> MessageReceived;

    /// <summary>Where printed lines go; the host sets standard error, tests may capture.</summary>
    public static TextWriter Output { get; set; } = System.Console.Error;

    /// <summary>Lowest type printed to <see cref="Output"/> (Log prints everything).</summary>
    public static bool Echo { get; set; } = true;

    public static void Log(string message) => Write(message, LogType.Log);

    public static void LogWarning(string message) => Write(message, LogType.Warning);

    public static void LogError(string message) => Write(message, LogType.Error);

    public static void LogException(Exception ex) => Write(ex.GetType().Name + ": " + ex.Message, LogType.Exception, ex.StackTrace ?? "");

    public static void Write(string message, LogType type, string stack = null)
    {
        stack ??= type == LogType.Log ? "" : Environment.StackTrace;
        lock (__lock)
        {
            if (Echo)
            {
                Output?.WriteLine(message);
                if (type == LogType.Exception)
                {
                    Output?.WriteLine(stack);
                }
            }

            MessageReceived?.Invoke(message, stack, type);
        }
    }
}
