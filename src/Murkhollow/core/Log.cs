using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The logging front end: level functions that prefix, format and filter a message for the console,
/// and the component that copies every console message into a time-stamped log file.
/// </summary>
public class Log : BehaviourEx
{
    public enum Priority
    {
        Debug = 0,
        Info = 1,
        Warn = 2,
        Error = 3,
        Fatal = 4,
        Closed = 5,
    }

    private static Log __inst;

    public Priority _priority = Priority.Debug;
    private TextWriter _logFileWriter;

    /// <summary>The log component, or null before one exists.</summary>
    public static Log Instance => __inst;

    /// <summary>Folder the log file is opened in; the host sets the temporary cache folder.</summary>
    public static string LogFolder { get; set; }

    /// <summary>Debug builds name the file by date and time; others by the device id.</summary>
    public static bool DebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Device identifier used to name the log file outside debug builds.</summary>
    public static string DeviceUniqueIdentifier { get; set; } = "device";

    public string LogFilePath { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        __inst = this;
        EngineConsole.MessageReceived += WriteLogToFile;
        var folder = LogFolder ?? Path.GetTempPath();
        try
        {
            _logFileWriter = OpenLogFile(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _logFileWriter = null;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EngineConsole.MessageReceived -= WriteLogToFile;
        if (_logFileWriter != null)
        {
            CloseLogFile(_logFileWriter);
            _logFileWriter = null;
        }

        if (__inst == this)
        {
            __inst = null;
        }
    }

    public void SetLowestPriority(Priority priority) => _priority = priority;

    public static void Debug(object log, params object[] args) => Print(Priority.Debug, "[Debug]", LogType.Log, log, args);

    public static void Info(object log, params object[] args) => Print(Priority.Info, "[Info]", LogType.Log, log, args);

    public static void Warn(object log, params object[] args) => Print(Priority.Warn, "[Warn]", LogType.Warning, log, args);

    public static void Error(object log, params object[] args) => Print(Priority.Error, "[Err]", LogType.Error, log, args);

    public static void Fatal(object log, params object[] args) => Print(Priority.Fatal, "[Fatal]", LogType.Error, log, args);

    public static void Assertion(bool condition, object log, params object[] args)
    {
    }

    public static void Fail(object log, params object[] args)
    {
    }

    private static void Print(Priority level, string prefix, LogType channel, object log, object[] args)
    {
        var inst = __inst;
        if (inst == null || inst._priority > level)
        {
            return;
        }

        string text = prefix + log;
        if (args != null && args.Length > 0)
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
        }

        EngineConsole.Write(text, channel);
    }

    public static string GetTimeString()
    {
        var now = Clock.Now;
        return string.Format("[{0:00}:{1:00}:{2:00}.{3:000}]", now.Hour, now.Minute, now.Second, now.Millisecond);
    }

    public static TextWriter OpenLogFile(string path)
    {
        var now = Clock.Now;
        string name = DebugBuild
            ? string.Format("{0}_{1}_{2}_{3}_{4}_{5}.log", now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second)
            : DeviceUniqueIdentifier + ".log";
        Directory.CreateDirectory(path);
        var full = Path.Combine(path, name);
        var writer = new StreamWriter(full, false);
        if (__inst != null)
        {
            __inst.LogFilePath = full;
        }

        return writer;
    }

    public void WriteLogToFile(string content, string stack, LogType type)
    {
        var w = _logFileWriter;
        if (w == null)
        {
            return;
        }

        w.WriteLine(GetTimeString() + content);
        if (type != LogType.Log)
        {
            w.WriteLine(stack);
        }

        w.Flush();
    }

    public static void CloseLogFile(TextWriter writer) => writer.Dispose();
}
