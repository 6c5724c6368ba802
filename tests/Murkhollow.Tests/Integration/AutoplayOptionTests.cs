/*
 * Checks how DesktopCommandLine.Parse reads the autoplay, seed and content options, and how it
 * reports a bad run count.
 */
using Murkhollow.Desktop;

namespace Murkhollow.Tests.Integration;

public class AutoplayOptionTests
{
    [Fact]
    public void Autoplay_and_content_are_read_and_a_run_count_below_one_is_refused()
    {
        var s = DesktopCommandLine.Parse(["--headless", "--autoplay", "25", "--seed", "3", "--content", "some/dir"], out var errors);
        Assert.Empty(errors);
        Assert.Equal(25, s.Autoplay);
        Assert.Equal("some/dir", s.ContentDir);

        // A refused count gives null settings and an error that names the option, whereas leaving
        // the option out gives settings with Autoplay null.
        Assert.Null(DesktopCommandLine.Parse(["--autoplay", "0"], out errors));
        Assert.Contains(errors, e => e.Contains("--autoplay", StringComparison.Ordinal));
        Assert.Null(DesktopCommandLine.Parse([], out _).Autoplay);
    }
}
