using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Desktop;

/// <summary>
/// "--autoplay N": the whole game with the bot in its game scene, which plays N runs and then closes it. The
/// summary goes to standard output as one line of JSON. Headless runs step with long fixed frames so that the
/// waits of the game (floor changes, covers, battle pauses) pass in a frame or two; the floors get no rooms and
/// the run's dialogs are answered at once rather than shown, as nobody would see them. Without a data folder the
/// session plays on a fresh profile in a scratch folder, so the same seed always gives the same summary.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>Frame time of headless autoplay, in seconds.</summary>
    public const float HeadlessFrameTime = 1f;

    /// <summary>Seconds between the bot's actions when it plays in a window.</summary>
    public const float WindowActionInterval = 0.4f;

    public static int Run(DesktopSettings settings) => Run(settings, Console.Out, Console.Error, out _);

    /// <summary>Plays the session; <paramref name="registerScenes"/> replaces the game's own scene list (tests).</summary>
    public static int Run(DesktopSettings settings, TextWriter output, TextWriter error, out AutoplaySummary summary,
        Action<SceneManager> registerScenes = null)
    {
        string scratch = null;
        var s = settings;
        if (s.DataDir == null)
        {
            scratch = Path.Combine(Path.GetTempPath(), "murkhollow-autoplay-" + Guid.NewGuid().ToString("N"));
            s = s with { DataDir = scratch };
        }

        // A session is a whole new game: its managers register the card actions afresh.
        GameAction.Clear();
        AutoplaySummary result = null;
        IGameHost host = null;
        void AddBot(GameObject root)
        {
            var bot = new GameObject(nameof(AutoplayBot), root.Transform).AddComponent<AutoplayBot>();
            bot.runs = s.Autoplay ?? 1;
            bot.Summary.seed = s.Seed ?? -1;
            bot.Finished = done =>
            {
                result = done;
                host?.RequestQuit();
            };
            bot.dressRooms = !s.Headless;
            bot.dialogsOnScreen = !s.Headless;

            // In a window the bot plays at a pace one can follow.
            bot.actionInterval = s.Headless ? 0f : WindowActionInterval;
        }

        var composition = new GameComposition(s, error)
        {
            RegisterScenes = registerScenes ?? GameComposition.RegisterGame,
            CreateHost = (st, runtime) => host = st.Headless
                ? new AutoplayHost(runtime, st.WindowWidth, st.WindowHeight, HeadlessFrameTime)
                : WindowGameHost.Open(runtime, st),
        };

        var started = System.Diagnostics.Stopwatch.StartNew();
        GameScenes.GameSceneParts.Add(AddBot);
        int code;
        try
        {
            code = composition.Run();
        }
        finally
        {
            GameScenes.GameSceneParts.Remove(AddBot);
            if (scratch != null)
            {
                TryDelete(scratch);
            }
        }

        summary = result;
        if (result == null)
        {
            error.WriteLine("murkhollow: the autoplay did not finish its runs.");
            return code == ExitCodes.Success ? ExitCodes.GameException : code;
        }

        // Exceptions were counted by the bot as well; the composition's count covers the whole session.
        result.exceptions = Math.Max(result.exceptions, composition.ExceptionCount);
        output.WriteLine(result.ToJson());
        double seconds = started.Elapsed.TotalSeconds;
        error.WriteLine(FormattableString.Invariant(
            $"murkhollow: {result.runs.Count} runs in {seconds:0.00} s ({result.runs.Count / Math.Max(seconds, 1e-6):0.0} runs/s), {composition.FramesRun} frames."));
        return code;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>The headless host of autoplay: no window, fixed frames of a chosen length.</summary>
public sealed class AutoplayHost : IGameHost
{
    private readonly HeadlessHost _host;
    private readonly Vector2 _size;

    public AutoplayHost(EngineRuntime runtime, int width, int height, float frameTime)
    {
        // Standard output carries the summary alone: the picture decoder's notes stay quiet.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        _host = new HeadlessHost(runtime, frameTime);
        _size = new Vector2(width, height);
    }

    public EngineRuntime Runtime => _host.Runtime;

    public bool HasWindow => false;

    public Vector2 WindowSize => _size;

    public IInputProvider Input => null;

    public int FramesRun { get; private set; }

    public bool QuitRequested => _host.QuitRequested;

    public void Run(int? maxFrames, string finalScreenshot)
    {
        // There is no pointer: the interface need not look for what lies under it every frame.
        var pointer = _host.Runtime.GetSystem<Engine.UI.EventSystem>();
        if (pointer != null)
        {
            pointer.Enabled = false;
        }

        while (!_host.QuitRequested && (maxFrames == null || FramesRun < maxFrames.Value))
        {
            Engine.Input.Update();
            _host.RunFrame();
            FramesRun++;
        }
    }

    public void RequestScreenshot(string path)
    {
    }

    public void RequestQuit() => _host.QuitRequested = true;

    public void Dispose()
    {
    }
}
