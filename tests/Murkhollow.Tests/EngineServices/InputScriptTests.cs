/*
 * Checks the input script from text to effect. The parser tests feed lines to InputScript.Parse
 * and compare the commands or the error texts. The runner tests play parsed commands through
 * InputScriptRunner into an InputState and describe each frame as a short string. Their loop has a
 * fixed order: BeginFrame, Poll, look at the state, then RunFrame, which moves on the clock that
 * the runner reads.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Tests.EngineServices;

// Runner tests make engine runtimes, which replace the process's current one: keep them apart from other tests.
[Collection(GlobalStateCollection.Name)]
public class InputScriptTests
{
    /// <summary>
    /// The number 1 in each expected command is its line, as each script here is one line long. The
    /// rows also fix the finer rules: command words ignore case, the corner 1280 720 still counts
    /// as on screen, and # starts a comment except inside quotes or after "type". Text to type
    /// loses one space after the word and keeps the rest, so two spaces before "two" leave one, and
    /// the trailing space stays.
    /// </summary>
    public static TheoryData<string, ScriptCommand> GoodLines => new()
    {
        { "wait 1.5", new ScriptCommand(ScriptCommandKind.Wait, 1, Seconds: 1.5f) },
        { "  WAIT 0  ", new ScriptCommand(ScriptCommandKind.Wait, 1) },
        { "click 640 360", new ScriptCommand(ScriptCommandKind.Click, 1, 640, 360) },
        { "click 1280 720 # bottom right corner", new ScriptCommand(ScriptCommandKind.Click, 1, 1280, 720) },
        { "hold 10.5 20 2", new ScriptCommand(ScriptCommandKind.Hold, 1, 10.5f, 20, 2) },
        { "key escape", new ScriptCommand(ScriptCommandKind.Key, 1, Key: Key.Escape) },
        { "key F11", new ScriptCommand(ScriptCommandKind.Key, 1, Key: Key.F11) },
        { "screenshot out/title shot.png", new ScriptCommand(ScriptCommandKind.Screenshot, 1, Path: "out/title shot.png") },
        { "screenshot \"a#1.png\"", new ScriptCommand(ScriptCommandKind.Screenshot, 1, Path: "a#1.png") },
        { "quit", new ScriptCommand(ScriptCommandKind.Quit, 1) },
        { "type Ada", new ScriptCommand(ScriptCommandKind.Type, 1, Text: "Ada") },
        { "  TYPE  two spaces # and a hash ", new ScriptCommand(ScriptCommandKind.Type, 1, Text: " two spaces # and a hash ") },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_lines_read_as_commands(string line, ScriptCommand expected)
    {
        var script = InputScript.Parse(line, "s.txt");
        Assert.Empty(script.Errors);
        Assert.Equal(expected, Assert.Single(script.Commands));
    }

    /// <summary>
    /// Some rows guard against lenient parsing. "1,5" must not pass as a decimal, "5" must not pass
    /// as the number of an enum value, and "typed" must not match "type" by its beginning. "type "
    /// has just the separating space, which counts as no text.
    /// </summary>
    [Theory]
    [InlineData("clik 1 2", "unknown command 'clik'")]
    [InlineData("wait", "wait takes SECONDS")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait -1", "'-1' is not a number of seconds")]
    [InlineData("wait NaN", "'NaN' is not a number of seconds")]
    [InlineData("click 1", "click takes X Y")]
    [InlineData("click 1 2 3", "click takes X Y")]
    [InlineData("click 1,5 2", "'1,5 2' is not a position")]
    [InlineData("click 1281 10", "position 1281 10 is outside the 1280x720 screen")]
    [InlineData("hold 1 2", "hold takes X Y SECONDS")]
    [InlineData("key Esacpe", "unknown key 'Esacpe'")]
    [InlineData("key None", "unknown key 'None'")]
    [InlineData("key 5", "unknown key '5'")]
    [InlineData("screenshot", "screenshot needs a FILE")]
    [InlineData("quit now", "quit takes no arguments")]
    [InlineData("type", "type needs TEXT")]
    [InlineData("type ", "type needs TEXT")]
    [InlineData("typed hello", "unknown command 'typed'")]
    public void Bad_lines_are_reported_with_file_and_line(string line, string message)
    {
        // The line under test comes fourth, after a comment, a blank line and a good command, so
        // the reported number shows that skipped lines are counted too.
        var script = InputScript.Parse("# header\n\nwait 1\n" + line + "\nquit\n", "script.txt");
        var error = Assert.Single(script.Errors);
        Assert.Equal($"script.txt:4: {message}", error.ToString());
        Assert.False(script.IsValid);
    }

    [Fact]
    public void Every_bad_line_is_reported_and_windows_line_ends_are_fine()
    {
        var script = InputScript.Parse("wait 1\r\nclik 1 2\r\n\r\n# note\r\nkey Nope\r\nquit\r\n", "a.txt");
        Assert.Equal(["a.txt:2: unknown command 'clik'", "a.txt:5: unknown key 'Nope'"], script.Errors.Select(e => e.ToString()));
        Assert.Equal([1, 6], script.Commands.Select(c => c.Line));
    }

    /// <summary>
    /// Stamps each request with Frame, which the test must set before it polls the runner.
    /// </summary>
    private sealed class RecordingHost : IScriptHost
    {
        public readonly List<(int Frame, string What)> Requests = new();
        public int Frame;

        public void RequestScreenshot(string path) => Requests.Add((Frame, "screenshot " + path));

        public void RequestQuit() => Requests.Add((Frame, "quit"));
    }

    /// <summary>
    /// Stands in for a real device: it leaves LeftShift as the one held key after each poll, and
    /// counts polls so a test can see that the runner passes them on.
    /// </summary>
    private sealed class FixedMouse : IInputProvider
    {
        public int Polls;

        public void Poll(InputState state)
        {
            Polls++;
            state.KeysHeld.Clear();
            state.KeysHeld.Add(Key.LeftShift);
        }
    }

    /// <summary>
    /// Gives one frame's input as text in a fixed order: pointer, keys down, keys up, typed
    /// characters. A quiet frame gives an empty string. KeysHeld and the pointer position are left
    /// out, so tests check those separately.
    /// </summary>
    private static string Describe(InputState s)
    {
        var parts = new List<string>();
        if (s.PointerDown)
        {
            parts.Add("down");
        }

        if (s.PointerHeld)
        {
            parts.Add("held");
        }

        if (s.PointerUp)
        {
            parts.Add("up");
        }

        parts.AddRange(s.KeysDown.Select(k => "keydown " + k));
        parts.AddRange(s.KeysUp.Select(k => "keyup " + k));
        if (s.TypedText.Count > 0)
        {
            parts.Add("typed " + new string(s.TypedText.ToArray()));
        }

        return string.Join(",", parts);
    }

    [Fact]
    public void The_runner_plays_commands_over_headless_frames_in_unscaled_time()
    {
        var runtime = new EngineRuntime();
        var headless = new HeadlessHost(runtime);
        runtime.Time.TimeScale = 0f; // a paused game: waits still count
        var host = new RecordingHost();
        var script = InputScript.Parse("wait 1\nclick 640 360\nhold 0 720 0.5\nkey F11\nscreenshot a.png\nquit\nwait 5\n");
        // Scripts use 1280x720 coordinates, and this window is twice that size, so the click at
        // 640 360 must land on 1280, 720 and the hold at 0 720 on 0, 1440.
        var runner = new InputScriptRunner(script.Commands, host, runtime.Time, windowSize: () => new Vector2(2560, 1440));
        var state = new InputState();
        var frames = new List<string>();
        var positions = new Dictionary<int, Vector2>();
        for (int frame = 0; frame < 60; frame++)
        {
            // Set before Poll so that a request made during it gets this frame's number.
            host.Frame = frame;
            state.BeginFrame();
            runner.Poll(state);
            frames.Add(Describe(state));
            positions[frame] = state.PointerPosition;
            headless.RunFrame();
        }

        // One second of 1/30 s frames, then: move, down, up.
        Assert.All(frames.Take(31), f => Assert.Equal("", f));
        // Frame 30 is the first poll after thirty steps of 1/30 s. The pointer moves there with no
        // button down, and the press follows a frame later.
        Assert.Equal(new Vector2(1280, 720), positions[30]);
        Assert.Equal("down,held", frames[31]);
        Assert.Equal("up", frames[32]);
        // The hold: move at 33, down at 34, held half a second (15 frames), up at 49.
        Assert.Equal("", frames[33]);
        Assert.Equal(new Vector2(0, 1440), positions[33]);
        Assert.Equal("down,held", frames[34]);
        // The press is frame 34, so the 14 frames from 35 to 48 complete the 15 frames of the half
        // second.
        Assert.All(frames.Skip(35).Take(14), f => Assert.Equal("held", f));
        Assert.Equal("up", frames[49]);
        Assert.Equal("keydown F11", frames[50]);
        Assert.Equal("keyup F11", frames[51]);
        Assert.Equal([(52, "screenshot a.png"), (53, "quit")], host.Requests);
        // "wait 5" after "quit" would need 150 more frames, but the loop ends at 60, so the runner
        // can be finished here just because "quit" ends the script.
        Assert.True(runner.Finished);
        Assert.All(frames.Skip(52), f => Assert.Equal("", f));
    }

    [Fact]
    public void The_host_input_shows_through_and_a_second_poll_repeats_the_frame()
    {
        var runtime = new EngineRuntime();
        var headless = new HeadlessHost(runtime);
        var mouse = new FixedMouse();
        // The script asks for no screenshot or quit, so it can run without a host.
        var runner = new InputScriptRunner(InputScript.Parse("key Enter").Commands, null, runtime.Time, mouse);
        var state = new InputState();

        state.BeginFrame();
        runner.Poll(state);
        // No engine frame has run since the first poll, so this second one must give the key press
        // again and not step on to the release.
        state.BeginFrame();
        runner.Poll(state);
        Assert.Equal("keydown Enter", Describe(state));
        Assert.Contains(Key.LeftShift, state.KeysHeld);
        Assert.Contains(Key.Enter, state.KeysHeld);

        // Moves time on by a frame, which lets the runner go from press to release.
        headless.RunFrame();
        state.BeginFrame();
        runner.Poll(state);
        Assert.Equal("keyup Enter", Describe(state));
        Assert.DoesNotContain(Key.Enter, state.KeysHeld);
        // The repeated poll of the first frame reached the wrapped provider as well.
        Assert.Equal(3, mouse.Polls);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void Typed_text_arrives_as_the_frames_typed_characters_one_line_a_frame()
    {
        var runtime = new EngineRuntime();
        var headless = new HeadlessHost(runtime);
        var runner = new InputScriptRunner(InputScript.Parse("type Ada L.\ntype 42\nkey Enter").Commands, null, runtime.Time);
        var state = new InputState();
        var frames = new List<string>();
        // Four frames are just enough: one for each typed line, then one for the press and one for
        // the release of Enter.
        for (int frame = 0; frame < 4; frame++)
        {
            state.BeginFrame();
            runner.Poll(state);
            frames.Add(Describe(state));
            headless.RunFrame();
        }

        Assert.Equal(["typed Ada L.", "typed 42", "keydown Enter", "keyup Enter"], frames);
        Assert.True(runner.Finished);
    }
}
