using System.Globalization;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>One thing that happened in a run, for the death recap.</summary>
public sealed class RunEvent
{
    /// <summary>"card", "battle", "kill", "item", "equip", "hurt" or "floor".</summary>
    public string kind = "";

    /// <summary>The record key involved (card, monster, item, equipment), or "" for a floor or a wound.</summary>
    public string key = "";

    /// <summary>The amount: life lost, the floor number, items gained.</summary>
    public int value;

    public int floor;
}

/// <summary>What ended a hero's run and the last few things that happened before, for the result screen.</summary>
public sealed class DeathRecap
{
    public string killerKind = RunKillerKind.Unknown;
    public string killer = "";
    public int floor;
    public List<RunEvent> events = new();
}

/// <summary>
/// Watches a run from start to end: counts what the records need, keeps the last events, marks what the player meets
/// in the compendium and, when the run ends ("ExitLevel", before the run controller drops the run), appends the run to
/// the history.
/// </summary>
public class HistoryRecorder : BehaviourEx
{
    /// <summary>How many of the latest events the death recap keeps.</summary>
    public const int RecapLength = 6;

    /// <summary>Before the run controller (200) reads and drops the run.</summary>
    public const int ExitPriority = 190;

    /// <summary>Before the HUD (200) opens the result screen, so the recap is ready when it shows.</summary>
    public const int GameOverPriority = 150;

    private static HistoryRecorder __inst;

    private readonly List<RunEvent> _events = new();
    private bool _running;
    private bool _dead;
    private DateTime _startTime;
    private int _startFloor;
    private int _seed;
    private string _hero = "";
    private int _suit;
    private int _kills;
    private int _rooms;
    private DeathRecap _recap;

    public static HistoryRecorder Instance => __inst;

    /// <summary>The run controller; tests give their own view.</summary>
    public static Func<LevelManager> Level { get; set; } = () => GameManager.Instance?.LevelManager;

    /// <summary>The death recap of the run that ended last (null until a hero dies); the result screen shows it.</summary>
    public static DeathRecap LastRecap => __inst?._recap;

    /// <summary>Raised when a hero dies, with the recap, before the result screen opens.</summary>
    public static event Action<DeathRecap> HeroDied;

    public bool Running => _running;

    public IReadOnlyList<RunEvent> RecentEvents => _events;

    protected override void Awake()
    {
        Singleton.Claim(ref __inst, this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        string folder = DataFolders.Persistent;
        RunHistory.Current ??= new RunHistory(folder);
        CompendiumSeen.Current ??= new CompendiumSeen(folder);
        var events = GameEventDispatcher.Instance;
        if (events == null)
        {
            return;
        }

        events.Register(EventNames.PlayerInitialized, OnRunStarted, 300);
        events.Register(EventNames.TileExplored, OnCardExplored, 100);
        events.Register(EventNames.TileExplored, OnCardKept, 250);
        events.Register(EventNames.BeginBattle, OnBeginBattle, 300);
        events.Register(EventNames.LeftBattle, OnLeftBattle, 100);
        events.Register(EventNames.AddItem, OnAddItem, 300);
        events.Register(EventNames.Equipped, OnEquipped, 300);
        events.Register(EventNames.HPChanged, OnHPChanged, 300);
        events.Register(EventNames.EnterFloor, OnEnterFloor, 300);
        events.Register(EventNames.ClickCraft, OnClickCraft, 100);
        events.Register(EventNames.GameOver, OnGameOver, GameOverPriority);
        events.Register(EventNames.ExitLevel, OnExitLevel, ExitPriority);
        events.Register(EventNames.EnterHome, OnEnterHome, 300);
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (events != null)
        {
            events.Unregister(EventNames.PlayerInitialized, OnRunStarted);
            events.Unregister(EventNames.TileExplored, OnCardExplored);
            events.Unregister(EventNames.TileExplored, OnCardKept);
            events.Unregister(EventNames.BeginBattle, OnBeginBattle);
            events.Unregister(EventNames.LeftBattle, OnLeftBattle);
            events.Unregister(EventNames.AddItem, OnAddItem);
            events.Unregister(EventNames.Equipped, OnEquipped);
            events.Unregister(EventNames.HPChanged, OnHPChanged);
            events.Unregister(EventNames.EnterFloor, OnEnterFloor);
            events.Unregister(EventNames.ClickCraft, OnClickCraft);
            events.Unregister(EventNames.GameOver, OnGameOver);
            events.Unregister(EventNames.ExitLevel, OnExitLevel);
            events.Unregister(EventNames.EnterHome, OnEnterHome);
        }

        CompendiumSeen.Current?.Save();
        base.Release();
    }

    // ---- A run ----

    public bool OnRunStarted(EventArgs args)
    {
        var level = Level?.Invoke();
        _running = true;
        _dead = false;
        _recap = null;
        _events.Clear();
        _kills = 0;
        _rooms = 0;
        _startTime = Clock.Now;
        _startFloor = (level?.StartLevel ?? 0) + 1;
        _seed = Murkhollow.Engine.Random.Seed;
        var player = PlayerManager.Instance;
        _hero = DataLookup.GetKey<HeroInfo>(player?.HeroId ?? 0) ?? "";
        _suit = player?.SuitLevel ?? 0;
        Mark(CompendiumKind.Hero, _hero);
        var bag = level?.Inventory;
        for (int i = 0; bag != null && i < bag.Capacity; i++)
        {
            var cell = bag[i];
            if (cell != null && !cell.Empty)
            {
                Mark(CompendiumKind.Item, DataLookup.GetKey<InventoryItemInfo>(cell.id));
            }
        }

        return false;
    }

    public bool OnCardExplored(EventArgs args)
    {
        string key = DataLookup.GetKey<CardInfo>(args.Int(0));
        Mark(CompendiumKind.Card, key);
        Note("card", key, 0);
        return false;
    }

    /// <summary>After the run controller: the card stayed explored (one that did not stops the event before this).</summary>
    public bool OnCardKept(EventArgs args)
    {
        _rooms++;
        return false;
    }

    public bool OnBeginBattle(EventArgs args)
    {
        var enemies = BattleManager.Active?.Enemies;
        if (enemies is { Count: > 0 })
        {
            string key = DataLookup.GetKey<MonsterInfo>(enemies[^1].MonsterId);
            Mark(CompendiumKind.Monster, key);
            Note("battle", key, 0);
        }

        return false;
    }

    public bool OnLeftBattle(EventArgs args)
    {
        _kills++;
        string key = DataLookup.GetKey<MonsterInfo>(args.Int(2));
        Mark(CompendiumKind.Monster, key);
        Note("kill", key, 1);
        return false;
    }

    public bool OnAddItem(EventArgs args)
    {
        string key = DataLookup.GetKey<InventoryItemInfo>(args.Int(1));
        if (Mark(CompendiumKind.Item, key) || _running)
        {
            Note("item", key, Math.Max(1, args.Int(3)));
        }

        return false;
    }

    public bool OnEquipped(EventArgs args)
    {
        string key = DataLookup.GetKey<EquipmentInfo>(args.Int(1));
        Mark(CompendiumKind.Equipment, key);
        Note("equip", key, 0);
        return false;
    }

    public bool OnHPChanged(EventArgs args)
    {
        if (args.Int(0) < 0)
        {
            Note("hurt", "", -args.Int(0));
        }

        return false;
    }

    public bool OnEnterFloor(EventArgs args)
    {
        Note("floor", "", args.Int(0) + 1);
        return false;
    }

    public bool OnClickCraft(EventArgs args)
    {
        Mark(CompendiumKind.Recipe, DataLookup.GetKey<RecipeInfo>(args.Int(0)));
        return false;
    }

    /// <summary>The hero died: what did it, from the battle under way or the card being run.</summary>
    public bool OnGameOver(EventArgs args)
    {
        if (_dead)
        {
            return false;
        }

        _dead = true;
        _recap = BuildRecap();
        HeroDied?.Invoke(_recap);
        return false;
    }

    /// <summary>The run ends: read what it did before the run controller drops it, and append it to the history.</summary>
    public bool OnExitLevel(EventArgs args)
    {
        var level = Level?.Invoke();
        if (!_running && level?.Player == null)
        {
            return false;
        }

        var run = BuildRecord(level);
        _running = false;
        RunHistory.Current?.Add(run);
        CompendiumSeen.Current?.Save();
        return false;
    }

    public bool OnEnterHome(EventArgs args)
    {
        var account = PlayerManager.Instance?.Account;
        foreach (var artifact in account?.artifacts ?? [])
        {
            Mark(CompendiumKind.Artifact, artifact?.artifact?.key);
        }

        foreach (var recipe in account?._recipeLevel ?? [])
        {
            Mark(CompendiumKind.Recipe, recipe?.key);
        }

        CompendiumSeen.Current?.Save();
        return false;
    }

    /// <summary>The run's record as it stands now.</summary>
    public RunRecord BuildRecord(LevelManager level)
    {
        var now = Clock.Now;
        int shards = 0;
        foreach (var pair in level?.ShardLoots ?? [])
        {
            shards += pair?.val ?? 0;
        }

        bool task = level?.Quest != null;
        var run = new RunRecord
        {
            hero = _hero,
            suit = _suit,
            world = level?.GetLevelInfo()?.key ?? "",
            startFloor = _running ? _startFloor : (level?.StartLevel ?? 0) + 1,
            endFloor = level?.GetRealLevel() ?? 0,
            kills = BattleManager.Active != null ? Math.Max(_kills, BattleManager.Active.KilledCnt) : _kills,
            rooms = Math.Max(_rooms, MapManager.Instance?.ExploredTile ?? 0),
            coins = level?.Coin ?? 0,
            shards = shards,
            task = task,
            cause = _dead ? RunEndCause.Death : RunEndCause.Left,
            killerKind = _dead ? _recap?.killerKind ?? RunKillerKind.Unknown : "",
            killer = _dead ? _recap?.killer ?? "" : "",
            seconds = _running ? Math.Max(0, (now - _startTime).TotalSeconds) : 0,
            date = now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            seed = _seed,
        };
        return run;
    }

    private DeathRecap BuildRecap()
    {
        var recap = new DeathRecap { floor = Level?.Invoke()?.GetRealLevel() ?? 0, events = new List<RunEvent>(_events) };
        var battle = BattleManager.Active;
        var target = battle?.CurrentTarget;
        var level = Level?.Invoke();
        if (battle != null && target != null && battle.Step != BattleManager.BattleStep.None)
        {
            recap.killerKind = RunKillerKind.Monster;
            recap.killer = DataLookup.GetKey<MonsterInfo>(target.MonsterId) ?? "";
        }
        else if (level != null && level.CurrentCardId >= 0)
        {
            recap.killerKind = RunKillerKind.Card;
            recap.killer = DataLookup.GetKey<CardInfo>(level.CurrentCardId) ?? "";
        }
        else
        {
            var last = _events.LastOrDefault(e => e.kind is "card" or "battle");
            if (last != null)
            {
                recap.killerKind = last.kind == "card" ? RunKillerKind.Card : RunKillerKind.Monster;
                recap.killer = last.key;
            }
        }

        if (string.IsNullOrEmpty(recap.killer))
        {
            recap.killerKind = RunKillerKind.Unknown;
            recap.killer = "";
        }

        return recap;
    }

    private void Note(string kind, string key, int value)
    {
        if (!_running)
        {
            return;
        }

        _events.Add(new RunEvent { kind = kind, key = key ?? "", value = value, floor = Level?.Invoke()?.GetRealLevel() ?? 0 });
        if (_events.Count > RecapLength)
        {
            _events.RemoveAt(0);
        }
    }

    private static bool Mark(CompendiumKind kind, string key) => CompendiumSeen.Current?.Mark(kind, key) ?? false;
}
