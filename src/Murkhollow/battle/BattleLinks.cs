namespace Murkhollow;

// What the battle asks of the managers around it. The run controller and the map answer these narrow views;
// a view that is not set behaves as if that manager had nothing to say.

/// <summary>The run controller as the battle sees it: the level being played and the hero's run state.</summary>
public interface IBattleRun
{
    /// <summary>The current floor number of the run (0-based).</summary>
    int CurrentLevel { get; }

    /// <summary>The level record (the world) of the current floor.</summary>
    LevelInfo GetLevelInfo();

    /// <summary>The hero's hit points change: capped at the maximum, "HPChanged", and "GameOver" at 0 or below.</summary>
    void ChangeHP(int delta);

    void ChangeCoin(int delta, bool withLuck);

    /// <summary>One worn item, from a random slot on, pays the durability.</summary>
    void CostDurabilityByBattle(int cost);
}

/// <summary>The floor map as the battle sees it.</summary>
public interface IBattleMap
{
    /// <summary>Explores the tile: marks it explored, raises "CradExplored" and turns up its neighbours.</summary>
    void ExploreCard(int x, int y);
}

/// <summary>
/// Where the battle finds the run controller, the map, the battle manager, sounds and texts. Each link is
/// a resolver so that the owner may change between runs; setting one to null restores its default, and a link
/// that finds nothing is skipped.
/// </summary>
public static class BattleLinks
{
    private static readonly Func<IBattleRun> __gameRun = GameRun;
    private static readonly Func<IBattleMap> __gameMap = GameMap;

    private static Func<IBattleRun> __run = __gameRun;
    private static RunController __runView;
    private static Func<IBattleMap> __map = __gameMap;
    private static MapView __mapView;
    private static Func<BattleManager> __battle = () => BattleManager.Active;
    private static readonly Action<string> __gameSfx = GameSfx;
    private static Action<string> __playSfx = __gameSfx;
    private static Func<string, string> __text = DefaultText;

    /// <summary>The run controller that owns the hero; by default the game manager's.</summary>
    public static Func<IBattleRun> Run
    {
        get => __run;
        set => __run = value ?? __gameRun;
    }

    /// <summary>The floor map; by default the game's map manager.</summary>
    public static Func<IBattleMap> Map
    {
        get => __map;
        set => __map = value ?? __gameMap;
    }

    /// <summary>The battle manager of the dungeon; by default the one initialised last.</summary>
    public static Func<BattleManager> Battle
    {
        get => __battle;
        set => __battle = value ?? (() => BattleManager.Active);
    }

    /// <summary>Plays a sound effect by name; by default on the sound effect manager.</summary>
    public static Action<string> PlaySfx
    {
        get => __playSfx;
        set => __playSfx = value ?? __gameSfx;
    }

    /// <summary>Localised text of a key; by default the current language table.</summary>
    public static Func<string, string> Text
    {
        get => __text;
        set => __text = value ?? DefaultText;
    }

    public static IBattleRun CurrentRun => __run();

    public static IBattleMap CurrentMap => __map();

    public static BattleManager CurrentBattle => __battle();

    /// <summary>Plays a named effect; an empty name plays nothing.</summary>
    public static void Sfx(string name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            __playSfx?.Invoke(name);
        }
    }

    public static string Localize(string key) => string.IsNullOrEmpty(key) ? string.Empty : __text(key) ?? string.Empty;

    /// <summary>Back to the defaults (tests, restart).</summary>
    public static void Reset()
    {
        __run = __gameRun;
        __map = __gameMap;
        __battle = () => BattleManager.Active;
        __playSfx = __gameSfx;
        __text = DefaultText;
    }

    /// <summary>Raises an event on the game's bus, if there is one.</summary>
    internal static void Raise(string name, EventArgs args) => GameEventDispatcher.Instance?.Call(name, args);

    private static string DefaultText(string key) => L10n.Table[key];

    private static void GameSfx(string name) => SfxManager.Instance?.Play(name);

    private static IBattleMap GameMap()
    {
        var manager = MapManager.Instance;
        if (manager == null)
        {
            return null;
        }

        if (__mapView == null || __mapView.manager != manager)
        {
            __mapView = new MapView(manager);
        }

        return __mapView;
    }

    private sealed class MapView : IBattleMap
    {
        public readonly MapManager manager;

        public MapView(MapManager manager) => this.manager = manager;

        public void ExploreCard(int x, int y) => manager.ExploreCard(x, y);
    }

    /// <summary>The battle's view of a run controller (none for none).</summary>
    public static IBattleRun ViewOf(LevelManager manager)
    {
        if (manager == null)
        {
            return null;
        }

        if (__runView == null || __runView.manager != manager)
        {
            __runView = new RunController(manager);
        }

        return __runView;
    }

    private static IBattleRun GameRun() => ViewOf(GameManager.Instance?.LevelManager);

    /// <summary>The game's run controller seen through the battle's view of it.</summary>
    private sealed class RunController : IBattleRun
    {
        public readonly LevelManager manager;

        public RunController(LevelManager manager) => this.manager = manager;

        public int CurrentLevel => manager.CurrentLevel;

        public LevelInfo GetLevelInfo() => manager.GetLevelInfo();

        public void ChangeHP(int delta) => manager.ChangeHP(delta);

        public void ChangeCoin(int delta, bool withLuck) => manager.ChangeCoin(delta, withLuck);

        public void CostDurabilityByBattle(int cost) => manager.CostDurabilityByBattle(cost);
    }
}
