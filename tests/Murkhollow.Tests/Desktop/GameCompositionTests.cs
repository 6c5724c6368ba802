/*
 * Runs the whole desktop composition headless, from settings to exit code, with a tiny scene
 * registered in place of the real start scene. Each test makes a scratch data folder, builds a
 * GameComposition, calls Run, and only then reads the frame and exception counts. The runs touch
 * static state such as PlayerPrefs, Input and EngineConsole, so the class belongs to the global
 * state collection.
 */
using Murkhollow.Desktop;
using Murkhollow.Engine;
using Murkhollow.Tests.EngineServices;

namespace Murkhollow.Tests.Desktop;

[Collection(GlobalStateCollection.Name)]
public class GameCompositionTests
{
    /// <summary>
    /// Throws in a single frame, so a run of ten frames must count one exception and still have
    /// later frames to finish.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount == 3)
            {
                throw new InvalidOperationException("broken on purpose");
            }
        }
    }

    private sealed class FrameCounter : Behaviour
    {
        /// <summary>
        /// Static because the scene creates the component and the test holds no reference to it. It
        /// must be set to 0 before a run, or counts from an earlier one would add up.
        /// </summary>
        public static int Updates;

        protected override void Update() => Updates++;
    }

    private static void CountingScenes(SceneManager scenes) =>
        scenes.Register(GameComposition.StartSceneName, _ => new GameObject("counter").AddComponent<FrameCounter>());

    [Fact]
    public void A_headless_run_stores_the_language_and_exits_cleanly()
    {
        using var scratch = new ScratchDataFolder();
        FrameCounter.Updates = 0;
        var composition = new GameComposition(
            new DesktopSettings { Headless = true, Frames = 300, DataDir = scratch.Root, Language = "de", Seed = 7 },
            TextWriter.Null) { RegisterScenes = CountingScenes };

        Assert.Equal(ExitCodes.Success, composition.Run());
        Assert.Equal(300, composition.FramesRun);
        Assert.Equal(300, FrameCounter.Updates);
        // Reloading first makes the check read the stored preferences, not values left in memory
        // by the run.
        PlayerPrefs.Reload();
        Assert.Equal("de", PlayerPrefs.GetString(GameComposition.LanguageKey));
        Assert.True(File.Exists(Path.Combine(scratch.Root, "config", PlayerPrefs.FileName)));
    }

    [Fact]
    public void A_script_quit_ends_the_run_early()
    {
        using var scratch = new ScratchDataFolder();
        string script = Path.Combine(scratch.Root, "play.txt");
        File.WriteAllText(script, "wait 0.5\nclick 640 360\nquit\n");
        var composition = new GameComposition(
            new DesktopSettings { Headless = true, Frames = 1000, DataDir = scratch.Root, Script = script }, TextWriter.Null)
        {
            RegisterScenes = CountingScenes,
        };

        Assert.Equal(ExitCodes.Success, composition.Run());
        // Half a second of waiting ends far below the limit of 1000 frames. The range leaves room
        // for how the script's steps fall on frames.
        Assert.InRange(composition.FramesRun, 15, 25);
        // The provider is static, so one left behind would feed scripted input to whatever runs
        // next.
        Assert.Null(Input.Provider);
    }

    [Fact]
    public void A_bad_script_is_reported_and_nothing_runs()
    {
        using var scratch = new ScratchDataFolder();
        string script = Path.Combine(scratch.Root, "play.txt");
        // The two valid lines before the bad one show that the script is checked as a whole before
        // the first frame, and that the reported line number counts from 1.
        File.WriteAllText(script, "wait 1\nwait 2\nclik 3 4\n");
        var error = new StringWriter();
        var composition = new GameComposition(
            new DesktopSettings { Headless = true, Frames = 10, DataDir = scratch.Root, Script = script }, error)
        {
            RegisterScenes = CountingScenes,
        };

        Assert.Equal(ExitCodes.BadInput, composition.Run());
        Assert.Equal(0, composition.FramesRun);
        Assert.Contains(script + ":3: unknown command 'clik'", error.ToString());
    }

    [Fact]
    public void A_logged_exception_makes_the_run_fail()
    {
        using var scratch = new ScratchDataFolder();
        // Remembered because Echo is static and the run, here with logging closed, must leave it
        // as it was.
        bool echo = EngineConsole.Echo;
        var composition = new GameComposition(
            new DesktopSettings { Headless = true, Frames = 10, DataDir = scratch.Root, LogLevel = Log.Priority.Closed },
            TextWriter.Null)
        {
            RegisterScenes = scenes => scenes.Register(GameComposition.StartSceneName, _ => new GameObject("t").AddComponent<Thrower>()),
        };

        // The exception changes the exit code but does not stop the loop, and it is counted even
        // at log level Closed.
        Assert.Equal(ExitCodes.GameException, composition.Run());
        Assert.Equal(1, composition.ExceptionCount);
        Assert.Equal(10, composition.FramesRun);
        Assert.Equal(echo, EngineConsole.Echo);
    }
}
