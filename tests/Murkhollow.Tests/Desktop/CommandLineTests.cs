/*
 * Checks how command line text becomes DesktopSettings, and when a window may be tried at all.
 * Parse gives either settings with an empty error list or null with at least one error, so callers
 * have to look at the result before using it. The help test runs the real root command with its
 * output redirected to a string. The display test passes in its own environment lookup, so the
 * machine's variables do not matter.
 */
using Murkhollow.Desktop;

namespace Murkhollow.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Two separate instances must compare equal, so these tests rely on DesktopSettings having
    /// value equality.
    /// </summary>
    [Fact]
    public void No_options_give_the_defaults()
    {
        var settings = DesktopCommandLine.Parse([], out var errors);
        Assert.Empty(errors);
        Assert.Equal(new DesktopSettings(), settings);
    }

    [Fact]
    public void Every_option_maps_to_its_setting()
    {
        // The seed shows that a value starting with a dash is still taken as a value, and the
        // window text is split at the x into width and height.
        var settings = DesktopCommandLine.Parse(
        [
            "--headless", "--frames", "300", "--screenshot", "shot.png", "--script", "play.txt", "--data-dir", "tmp/run",
            "--lang", "fr", "--seed", "-42", "--window", "1920x1080", "--fullscreen", "--log-level", "warn",
        ], out var errors);

        Assert.Empty(errors);
        Assert.Equal(new DesktopSettings
        {
            Headless = true,
            Frames = 300,
            Screenshot = "shot.png",
            Script = "play.txt",
            DataDir = "tmp/run",
            Language = "fr",
            Seed = -42,
            WindowWidth = 1920,
            WindowHeight = 1080,
            Fullscreen = true,
            LogLevel = Log.Priority.Warn,
        }, settings);
    }

    [Theory]
    [InlineData("debug", Log.Priority.Debug)]
    [InlineData("info", Log.Priority.Info)]
    [InlineData("error", Log.Priority.Error)]
    [InlineData("fatal", Log.Priority.Fatal)]
    [InlineData("closed", Log.Priority.Closed)]
    public void Log_levels_map_to_log_priorities(string level, Log.Priority priority)
    {
        Assert.Equal(priority, DesktopCommandLine.Parse(["--log-level", level], out _).LogLevel);
    }

    /// <summary>
    /// The values fail for different reasons: 0 is a number but too low for frames, 1.5 is not a
    /// whole seed, 1280 lacks a height, and 10x10 has the right form but is too small.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "1.5")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "1280x-720")]
    [InlineData("--window", "10x10")]
    [InlineData("--log-level", "loud")]
    [InlineData("--lang", "../../etc")]
    [InlineData("--bogus", "1")]
    public void Bad_options_are_errors(string option, string value)
    {
        Assert.Null(DesktopCommandLine.Parse([option, value], out var errors));
        Assert.NotEmpty(errors);
    }

    [Fact]
    public void Help_lists_the_exit_codes()
    {
        var output = new StringWriter();
        var line = new DesktopCommandLine();
        var result = line.Root.Parse(["--help"]);
        int code = result.Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        Assert.Equal(0, code);
        // The help writer may wrap the text and indent the next line, so line breaks and doubled
        // spaces are folded before comparing.
        Assert.Contains(ExitCodes.HelpText, output.ToString().Replace("\n", " ").Replace("  ", " "));
        Assert.Contains("--data-dir", output.ToString());
    }
}

public class DisplayCheckTests
{
    /// <summary>
    /// Empty variables count the same as missing ones, and either variable alone is enough. On
    /// Windows and macOS each row expects true, whatever the variables say.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_is_only_tried_with_a_display(string x11, string wayland, bool linuxExpected)
    {
        bool available = WindowGameHost.DisplayAvailable(name => name switch
        {
            "DISPLAY" => x11,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        Assert.Equal(linuxExpected || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), available);
    }
}
