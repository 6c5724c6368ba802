using Murkhollow.Engine;

namespace Murkhollow.Desktop;

/// <summary>
/// The composition root of the desktop game: sets the data folders and stored settings from the options,
/// seeds the generator, makes the runtime and the host, lays an input script over the host's input,
/// registers the scenes and opens the start scene, then runs until the end and reports how it went.
/// </summary>
public sealed class GameComposition
{
    public const string StartSceneName = GameScenes.StartupScene;

    /// <summary>Environment variable naming a folder whose assetbundles/ is loaded in place of the shipped bundles.</summary>
    public const string BundleRootVariable = "MURKHOLLOW_BUNDLE_ROOT";

    /// <summary>Stored-settings key the game reads its language from.</summary>
    public const string LanguageKey = GameConstant.Language;

    private readonly DesktopSettings _settings;
    private readonly TextWriter _error;
    private int _exceptions;
    private Log _configuredLog;

    public GameComposition(DesktopSettings settings, TextWriter error = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _error = error ?? Console.Error;
    }

    /// <summary>Fills the scene list: the game's own scenes ("startup", its base scenes and "game"); tests give their own.</summary>
    public Action<SceneManager> RegisterScenes { get; init; } = RegisterGame;

    /// <summary>The game's parts plugged into its scenes, then the scenes themselves.</summary>
    public static void RegisterGame(SceneManager scenes)
    {
        // Bundles packed from the content folder at start get their icons and textures drawn.
        Murkhollow.ContentPipeline.ArtPipeline.Register();
        DataBundleReader.Install();
        ProfileSceneParts.Install();
        MapSceneParts.Install();
        RunSceneParts.Install();
        BattleSceneParts.Install();
        RecordsSceneParts.Install();
        AudioSetup.Install();
        ServicesSceneParts.Install();
        TutorialSetup.Install();
        GameUI.Install(EngineRuntime.Current);
        OptionsSetup.Install(EngineRuntime.Current);
        GameScenes.Register(scenes);
    }

    /// <summary>Makes the host for the options; tests and other front ends may give their own.</summary>
    public Func<DesktopSettings, EngineRuntime, IGameHost> CreateHost { get; init; } = DefaultHost;

    /// <summary>Exceptions logged while the game ran.</summary>
    public int ExceptionCount => _exceptions;

    /// <summary>Frames the host ran.</summary>
    public int FramesRun { get; private set; }

    public static int Run(DesktopSettings settings) => new GameComposition(settings).Run();

    public int Run()
    {
        InputScript script = null;
        if (_settings.Script != null && !TryLoadScript(_settings.Script, out script))
        {
            return ExitCodes.BadInput;
        }

        if (_settings.DataDir != null)
        {
            DataFolders.UseRoot(_settings.DataDir);
        }

        string shippedContent = AssetBundles.ContentSourceFolder;
        string readOnlyFolder = AssetBundles.ReadOnlyDataFolder;
        if (_settings.ContentDir != null)
        {
            // Bundles are packed from the given folder: nothing prebuilt elsewhere is looked at.
            AssetBundles.ContentSourceFolder = AssetBundles.ReadOnlyDataFolder = Path.GetFullPath(_settings.ContentDir);
        }

        // The settings follow the config folder; drop whatever an earlier run in this process had.
        PlayerPrefs.Reload();

        bool echo = EngineConsole.Echo;
        var logPriority = GameScenes.LogPriority;
        var previousProvider = Input.Provider;
        EngineConsole.MessageReceived += CountExceptions;
        EngineRuntime runtime = null;
        IGameHost host = null;
        IDisposable assets = null;
        try
        {
            Log.LogFolder = DataFolders.TemporaryCache;
            if (_settings.LogLevel is Log.Priority level)
            {
                GameScenes.LogPriority = level;
            }

            if (_settings.LogLevel == Log.Priority.Closed)
            {
                EngineConsole.Echo = false;
            }

            runtime = new EngineRuntime();
            if (_settings.Seed is int seed)
            {
                Engine.Random.InitState(seed);
                // The game manager reseeds from the clock when it boots unless it is handed the seed.
                GameManager.Hooks.RandomSeed = seed;
            }

            if (_settings.Language != null)
            {
                PlayerPrefs.SetString(LanguageKey, _settings.Language);
            }

            try
            {
                host = CreateHost(_settings, runtime);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _error.WriteLine($"murkhollow: the game could not start: {ex.Message}");
                return ExitCodes.HostFailed;
            }

            Input.Provider = script != null
                ? new InputScriptRunner(script.Commands, host, runtime.Time, host.Input, () => host.WindowSize)
                : host.Input;

            runtime.FrameEnded += ApplyLogLevel;
            assets = AssetSetup.Wire();
            string bundleRoot = Environment.GetEnvironmentVariable(BundleRootVariable);
            if (!string.IsNullOrWhiteSpace(bundleRoot))
            {
                // Checking the game against a bundle set of one's own (a damaged one, say): the folder holds assetbundles/.
                AssetBundles.ReadOnlyDataFolder = Path.GetFullPath(bundleRoot);
            }

            UIQuitGame.QuitApp = host.RequestQuit;
            ServicesSceneParts.Options = new ServicesOptions { Developer = _settings.Developer, Channel = _settings.Channel };
            RegisterScenes(runtime.Scenes);
            var start = runtime.Scenes.LoadScene(StartSceneName);
            if (start == null)
            {
                _error.WriteLine($"murkhollow: there is no \"{StartSceneName}\" scene to start with.");
                return ExitCodes.HostFailed;
            }

            runtime.Scenes.SetActiveScene(start);
            host.Run(_settings.Frames, _settings.Screenshot);
            FramesRun = host.FramesRun;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineConsole.LogException(ex);
        }
        finally
        {
            if (runtime != null)
            {
                runtime.FrameEnded -= ApplyLogLevel;
                Guard(runtime.Shutdown);
            }

            if (host != null)
            {
                Guard(host.Dispose);
            }

            assets?.Dispose();
            AssetBundles.ContentSourceFolder = shippedContent;
            AssetBundles.ReadOnlyDataFolder = readOnlyFolder;
            PlayerPrefs.Save();
            Input.Provider = previousProvider;
            UIQuitGame.QuitApp = null;
            EngineConsole.MessageReceived -= CountExceptions;
            EngineConsole.Echo = echo;
            GameScenes.LogPriority = logPriority;
        }

        if (_exceptions > 0)
        {
            _error.WriteLine($"murkhollow: {_exceptions} exception(s) were logged while the game ran.");
            return ExitCodes.GameException;
        }

        return ExitCodes.Success;
    }

    private static IGameHost DefaultHost(DesktopSettings settings, EngineRuntime runtime) =>
        settings.Headless
            ? new HeadlessGameHost(runtime, settings.WindowWidth, settings.WindowHeight)
            : WindowGameHost.Open(runtime, settings);

    private bool TryLoadScript(string path, out InputScript script)
    {
        try
        {
            script = InputScript.Load(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _error.WriteLine($"{path}: the script could not be read: {ex.Message}");
            script = null;
            return false;
        }

        foreach (var e in script.Errors)
        {
            _error.WriteLine(e.ToString());
        }

        return script.IsValid;
    }

    private void CountExceptions(string message, string stack, LogType type)
    {
        if (type == LogType.Exception)
        {
            Interlocked.Increment(ref _exceptions);
        }
    }

    private void ApplyLogLevel()
    {
        // The game makes its log component itself; give it the level asked for once it is there.
        var log = Log.Instance;
        if (_settings.LogLevel is Log.Priority level && log != null && log != _configuredLog)
        {
            log.SetLowestPriority(level);
            _configuredLog = log;
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineConsole.LogException(ex);
        }
    }
}
