using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Adds the run controller and the loot manager to the "game" scene, plugs them into the map, the battle, the
/// dialogs and the sound through their views, and registers a level scene for every scene name the level table
/// uses. Installed after the map's part and before the battle's, which finds the run controller already there.
/// </summary>
public static class RunSceneParts
{
    private static bool __installed;

    /// <summary>
    /// Adds <see cref="PlaceChangeRelay"/>, which turns the place-change requests into their load events while the
    /// game scene has no loading overlay to do it.
    /// </summary>
    public static bool RelayPlaceChanges { get; set; } = true;

    /// <summary>Call once before the "game" scene is built.</summary>
    public static void Install()
    {
        if (__installed)
        {
            return;
        }

        __installed = true;
        GameScenes.GameSceneParts.Add(AddManagers);
    }

    /// <summary>The run controller and loot manager under the scene's root object, wired to their views.</summary>
    public static void AddManagers(GameObject root)
    {
        var levelGo = new GameObject(nameof(LevelManager), root.Transform);
        var level = levelGo.AddComponent<LevelManager>();
        var loot = new GameObject(nameof(LootManager), root.Transform).AddComponent<LootManager>();
        Connect(level, loot, root);
        GameManager.Instance?.SetRunManagers(level, loot);
        levelGo.AddComponent<RunSceneWatcher>();
        if (RelayPlaceChanges)
        {
            levelGo.AddComponent<PlaceChangeRelay>();
        }

        LevelScenes.RegisterFromData(EngineRuntime.Current?.Scenes, DataManager.Instance);
    }

    /// <summary>Gives the run controller its views: the map, the battle, the dialogs, the sound and the loot.</summary>
    public static void Connect(LevelManager level, LootManager loot, GameObject root)
    {
        var s = level.Services;
        s.Map ??= new RunMapView();
        s.Battle ??= new RunBattleBridge(root);
        s.Dialogs ??= new RunDialogsView();
        s.Presentation ??= new RunPresentationView();
        s.Loot ??= loot;
        s.Profile ??= PlayerManager.Instance;
        if (loot != null)
        {
            loot.InventorySource = () => level.Inventory;
        }

        // The tiles ask the battle of this game about the monsters standing on them.
        TileHooks.CheckBlock = (x, y) => BattleLinks.CurrentBattle?.CheckBlock(x, y) ?? false;
        TileHooks.IsEnemyInCell = (x, y) => BattleLinks.CurrentBattle?.IsEnemyInCell(x, y) ?? false;
        TileHooks.PlaySfx ??= name => SfxManager.Instance?.Play(name);
        TileHooks.LevelCamera = () => LevelScene.Current?.View?.Camera ?? LevelAssetFinder.Instance?.LevelCamera ?? Camera.Main;
    }
}

/// <summary>
/// Keeps the level scenes registered for the content in use: when a run is about to start, any scene name of
/// the level table that has no builder yet gets one.
/// </summary>
public class RunSceneWatcher : BehaviourEx
{
    // Before the profile (140) and the run controller (200) act on the load.
    public const int LoadPriority = 120;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var events = GameEventDispatcher.Instance;
        events?.Register(EventNames.LoadDungeon, OnLoadDungeon, LoadPriority);
        events?.Register(EventNames.LoadTaskDungeon, OnLoadDungeon, LoadPriority);
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        events?.Unregister(EventNames.LoadDungeon, OnLoadDungeon);
        events?.Unregister(EventNames.LoadTaskDungeon, OnLoadDungeon);
        base.Release();
    }

    public bool OnLoadDungeon(EventArgs args)
    {
        LevelScenes.RegisterFromData(EngineRuntime.Current?.Scenes, DataManager.Instance);
        return false;
    }
}

/// <summary>
/// Stand-in for the loading overlay: turns each place-change request into its load event at once, with the same
/// arguments ("EnterDungeon" becomes "LoadDungeon", and so on). It steps aside when the game scene has an overlay.
/// </summary>
public class PlaceChangeRelay : BehaviourEx
{
    private static readonly (string Request, string Load)[] __switches =
    {
        (EventNames.EnterDungeon, EventNames.LoadDungeon),
        (EventNames.EnterTasksDungeon, EventNames.LoadTaskDungeon),
        (EventNames.EnterHome, EventNames.LoadHome),
        (EventNames.SwitchSceneInDungeon, EventNames.LoadSceneInDungeon),
    };

    private readonly List<(string Name, Func<EventArgs, bool> Handler)> _handlers = new();

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _handlers.Clear();
        foreach (var (request, load) in __switches)
        {
            _handlers.Add((request, args => Relay(load, args)));
        }

        var events = GameEventDispatcher.Instance;
        foreach (var (name, handler) in _handlers)
        {
            events?.Register(name, handler, 200);
        }
    }

    protected override void Start()
    {
        base.Start();
        var scene = GameObject.Scene;
        foreach (var root in scene?.RootObjects ?? [])
        {
            if (root.GetComponentInChildren<UILoadingController>(true) != null)
            {
                Unregister();
                return;
            }
        }
    }

    public override void Release()
    {
        Unregister();
        base.Release();
    }

    private void Unregister()
    {
        var events = GameEventDispatcher.Instance;
        foreach (var (name, handler) in _handlers)
        {
            events?.Unregister(name, handler);
        }

        _handlers.Clear();
    }

    private static bool Relay(string load, EventArgs args)
    {
        GameEventDispatcher.Instance?.Call(load, args);
        return false;
    }
}
