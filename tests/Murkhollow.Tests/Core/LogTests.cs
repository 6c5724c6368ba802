/*
 * Checks the static Log front end and the files it writes: filtering by priority, message text,
 * the layout of file lines and the choice of file name. Apart from the time string test, each test
 * builds a SpineFixture and reads the result from its captured console messages or from disk. Log,
 * Clock and the console are process-wide, so the class sits in the "Log" collection, whose tests
 * xUnit does not run in parallel with each other.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Core;

[Collection("Log")]
public class LogTests
{
    [Fact]
    public void Levels_below_the_lowest_priority_print_nothing()
    {
        using var f = new SpineFixture(priority: Log.Priority.Warn);
        Log.Debug("d");
        Log.Info("i {0}", 1);
        Log.Warn("careful {0}", "x");
        Log.Error("can not create new element for pool {0}", "X");
        Log.Fatal("end");
        // Neither Assertion nor Fail may add a message here, so the expected list ends at the
        // Fatal line and holds three entries.
        Log.Assertion(false, "never");
        Log.Fail("never");
        Assert.Equal(
            new[] { ("[Warn]careful x", LogType.Warning), ("[Err]can not create new element for pool X", LogType.Error), ("[Fatal]end", LogType.Error) },
            f.Messages);

        // Closed silences even Fatal, so the count stays at the three messages printed before.
        Log.Instance.SetLowestPriority(Log.Priority.Closed);
        Log.Fatal("quiet");
        Assert.Equal(3, f.Messages.Count);
    }

    [Fact]
    public void Messages_without_placeholders_print_unchanged_and_nothing_prints_without_a_log()
    {
        using (var f = new SpineFixture())
        {
            // With no arguments the text must not go through string.Format, which would throw on
            // "{brace}".
            Log.Info("a {brace} text");
            Assert.Equal("[Info]a {brace} text", f.Messages[^1].Text);
            Assert.Equal(LogType.Log, f.Messages[^1].Type);
        }

        // The first fixture has to be disposed before this one starts: Log.Instance is null only
        // once its log component is gone.
        using var g = new SpineFixture(withLog: false);
        Assert.Null(Log.Instance);
        Log.Error("nobody listens");
        Assert.Empty(g.Messages);
    }

    [Fact]
    public void Log_file_gets_one_line_per_plain_message_and_two_for_a_warning()
    {
        using var f = new SpineFixture();
        // A pinned clock gives each line the same stamp; the 7 milliseconds are padded to 007.
        Clock.Set(new DateTime(2026, 3, 7, 9, 5, 3, 7));
        var log = Log.Instance;
        log.WriteLogToFile("plain", "", LogType.Log);
        // A warning also writes its stack, as a second line that carries no time stamp.
        log.WriteLogToFile("warned", "at Somewhere()", LogType.Warning);
        // This line reaches the file through the console and not by a direct call, which shows
        // that the log also records engine output.
        EngineConsole.Write("engine line", LogType.Log);
        string path = log.LogFilePath;
        // The path is read while the component is alive, and the file only after its teardown.
        GameObject.DestroyImmediate(f.LogObject);

        var lines = File.ReadAllLines(path);
        Assert.Equal(new[] { "[09:05:03.007]plain", "[09:05:03.007]warned", "at Somewhere()", "[09:05:03.007]engine line" }, lines);
    }

    [Theory]
    [InlineData(9, 5, 3, 7, "[09:05:03.007]")]
    [InlineData(23, 59, 59, 999, "[23:59:59.999]")]
    [InlineData(0, 0, 0, 0, "[00:00:00.000]")]
    public void Time_string_pads_its_parts(int h, int m, int s, int ms, string expected)
    {
        Clock.Set(new DateTime(2026, 1, 1, h, m, s, ms));
        // No fixture is in use here, so the test must reset the pinned clock itself, even when the
        // assertion fails.
        try
        {
            Assert.Equal(expected, Log.GetTimeString());
        }
        finally
        {
            Clock.Reset();
        }
    }

    [Fact]
    public void Log_file_is_named_by_date_in_debug_builds_and_by_device_otherwise()
    {
        using var f = new SpineFixture(withLog: false);
        Clock.Set(new DateTime(2026, 3, 7, 9, 5, 3));
        string dir = Path.Combine(f.Root, "names");
        // SpineFixture does not restore these two static settings, so they are saved here and put
        // back in the finally block.
        bool debug = Log.DebugBuild;
        string device = Log.DeviceUniqueIdentifier;
        try
        {
            Log.DebugBuild = true;
            Log.CloseLogFile(Log.OpenLogFile(dir));
            Log.DebugBuild = false;
            Log.DeviceUniqueIdentifier = "dev42";
            Log.CloseLogFile(Log.OpenLogFile(dir));
        }
        finally
        {
            Log.DebugBuild = debug;
            Log.DeviceUniqueIdentifier = device;
        }

        // Directory.GetFiles promises no order, hence the sort. The date parts are not padded:
        // March 7th, 09:05:03 becomes 2026_3_7_9_5_3.
        Assert.Equal(new[] { "2026_3_7_9_5_3.log", "dev42.log" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }
}
