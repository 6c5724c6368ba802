/*
 * Boots the game's startup scene on a headless host with the test content, and gives tests static
 * shortcuts to the managers that come up. The constructor sets the static hooks, content and scene
 * parts first, then loads the scene and runs until the level manager and the profile account
 * exist. A test normally calls GoHome next, raises EnterDungeon and waits for FloorReady before it
 * reads Tiles or calls Tap. The shortcuts and settings are static, so only one instance may be
 * alive, and Dispose shuts the runtime down and restores them.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Data;
using Murkhollow.Tests.EngineServices;

namespace Murkhollow.Tests.Integration;

/// <summary>
/// The game's own scenes with the managers of a dungeon run (data, profile, map, run controller, battle) on the
/// small dungeon of Integration/Content, no interface and no bundles, on a scratch profile. The scene parts are
/// set for the test and put back afterwards.
/// </summary>
public sealed class RunGame : IDisposable
{
    public static string ContentRoot => Path.Combine(RepoPaths.Root, "tests", "Murkhollow.Tests", "Integration", "Content");

    public readonly EngineRuntime Runtime = new();
    public readonly HeadlessHost Host;
    /// <summary>Errors and exceptions written to the console while the game ran.</summary>
    public readonly List<string> Problems = new();
    private readonly ScratchDataFolder _scratch = new();
    private readonly List<Action<GameObject>> _savedParts;
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the value from before it
    /// is set to 0.
    /// </summary>
    private readonly float _splash = GameScenes.SplashTime;

    public RunGame(int seed = 3)
    {
        // Subscribed first, so that errors during start-up are caught too.
        EngineConsole.MessageReceived += OnMessage;
        GameAction.Clear();
        TileHooks.Reset();
        // The shared random state and the game manager's hook get the same seed, so a test plays
        // out the same way each time.
        Random.InitState(seed);
        GameManager.Hooks.RandomSeed = seed;
        var errors = new List<DataError>();
        // Has to be set before the startup scene loads. Content that does not read cleanly stops
        // the test at the assertion below.
        DataManager.StartupContent = DataJson.ReadFolder(Path.Combine(ContentRoot, "data"), errors);
        Assert.Empty(errors);

        // A copy, because the list itself is cleared on the next line.
        _savedParts = GameScenes.GameSceneParts.ToList();
        GameScenes.GameSceneParts.Clear();
        GameScenes.GameSceneParts.AddRange(Parts);
        GameScenes.SplashTime = 0;
        // A frame lasts 0.25 seconds, so four frames make one second of game time.
        Host = new HeadlessHost(Runtime, 0.25f);
        GameScenes.RegisterScenes(Runtime.Scenes);
        // Home is an empty object here; the tests only need a scene to arrive at.
        Runtime.Scenes.Register(GameScenes.HomeScene, _ => new GameObject("Home"));
        Runtime.Scenes.LoadScene(GameScenes.StartupScene);
        // Level and Instance may be null while the scene loads, so the condition is written to be
        // asked safely from the first frame on.
        Assert.True(Host.RunUntil(() => Level != null && PlayerManager.Instance?.Account != null, 600), "the game scene did not come up");
    }

    /// <summary>The parts of the desktop game's "game" scene that a run needs.</summary>
    public static readonly Action<GameObject>[] Parts =
    [
        DataBundleReader.AddDataManager,
        ProfileSceneParts.AddManagers,
        MapSceneParts.AddManagers,
        RunSceneParts.AddManagers,
        BattleSceneParts.AddManager,
    ];

    public static LevelManager Level => GameManager.Instance?.LevelManager;

    public static MapManager Map => MapManager.Instance;

    public static GameEventDispatcher Events => GameEventDispatcher.Instance;

    public static IReadOnlyList<string> Stack => SceneStackManager.Instance.LoadedScenes;

    public static bool Idle => !SceneStackManager.Instance.IsSwitching && !SceneStackManager.Instance.IsLoading;

    /// <summary>
    /// Ready means no scene change in progress, a living level with player and layout, no tile
    /// protection and a map. It can still hold for the old floor just after a change is asked for,
    /// so callers waiting for the next floor must check its number too.
    /// </summary>
    public static bool FloorReady =>
        Idle && Level?.Player != null && Level.LevelAsset != null && Level.TileProtection == 0 && Map?.Map != null;

    public static int CardId(string key) => DataManager.Instance.GetId<CardInfo>(key);

    /// <summary>Taps a tile as its node would.</summary>
    public static void Tap(int x, int y)
    {
        // Inactive nodes are searched as well. First throws if no node has this place, so a wrong
        // coordinate fails at once.
        var node = Level.LevelAsset.GetComponentsInChildren<TileController>(true).First(c => c.X == x && c.Y == y);
        node.OnClicked();
    }

    /// <summary>Every tile of the floor with its place.</summary>
    public static List<(int X, int Y, Tile T)> Tiles()
    {
        var list = new List<(int, int, Tile)>();
        var map = Map.Map;
        for (int y = 0; y < map.Rows; y++)
        {
            map.GetEnds(y, out int start, out int end);
            // The end column is included. A negative start skips the row, and places without a
            // tile are left out below.
            for (int x = start; start >= 0 && x <= end; x++)
            {
                if (map[x, y] is { } t)
                {
                    list.Add((x, y, t));
                }
            }
        }

        return list;
    }

    public void GoHome()
    {
        // Goes through the same event the game uses, then waits until the switch is over and home
        // is on top of the stack.
        Events.Call(EventNames.EnterHome, new EventArgs1Int(1));
        Assert.True(Host.RunUntil(() => Idle && Stack[^1] == GameScenes.HomeScene, 100), "home was not reached");
    }

    public void Dispose()
    {
        // Comes first, while the parts and hooks are still set and the console listener is
        // attached, so errors during shutdown are recorded as well.
        Runtime.Shutdown();
        GameScenes.GameSceneParts.Clear();
        GameScenes.GameSceneParts.AddRange(_savedParts);
        GameScenes.SplashTime = _splash;
        GameManager.Hooks.RandomSeed = null;
        DataManager.StartupContent = null;
        TileHooks.Reset();
        GameAction.Clear();
        EngineConsole.MessageReceived -= OnMessage;
        _scratch.Dispose();
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        // The type is put in front of the message, which lets tests tell exceptions from errors by
        // prefix.
        if (type is LogType.Exception or LogType.Error)
        {
            Problems.Add(type + ": " + message + "\n" + stack);
        }
    }
}
