using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Plays whole runs by the rules, as a player would, through the same events a player's taps raise: goes home,
/// enters the dungeon, taps face-up tiles (monsters first, the stairs last), uses healing and light items when
/// low, throws items at monsters, picks up loot and drops what it cannot use, crafts what it can, and leaves when
/// nothing is left to do. Each run's end is read from what the profile is told. One action a frame.
/// </summary>
public class AutoplayBot : BehaviourEx
{
    public const string DeathPrefix = "death:";
    public const string HomeScene = GameScenes.HomeScene;
    public const string DeadUI = "dead";
    public const string TaskResultUI = "taskresult";

    private enum LeaveState
    {
        Start,
        Confirmed,
        Closing,
        Ended,
    }

    private enum Phase
    {
        Boot,
        GoingHome,
        Home,
        Entering,
        Playing,
        Leaving,
        Done,
    }

    /// <summary>Runs to play.</summary>
    public int runs = 1;

    /// <summary>The level id (world) every run starts in.</summary>
    public int level;

    /// <summary>A run that gets this deep leaves instead of taking the next stairs.</summary>
    public int maxFloors = 40;

    /// <summary>Taps after which a run counts as stuck and is left.</summary>
    public int maxTapsPerRun = 4000;

    /// <summary>Taps on one tile of a floor after which the bot stops trying it.</summary>
    public int maxTapsPerTile = 3;

    /// <summary>Rounds against one monster after which the bot stops fighting it.</summary>
    public int maxRoundsPerMonster = 200;

    /// <summary>Seconds between two actions on a floor (0: as fast as the game allows), so that someone can watch.</summary>
    public float actionInterval;

    /// <summary>Actions a frame at most; the bot stops early when the game has something under way.</summary>
    public int actionsPerFrame = 8;

    /// <summary>
    /// Off: the run's dialogs are answered at once with "go on" instead of being shown and pressed (headless
    /// sessions, where nobody sees them and each shown dialog costs frames).
    /// </summary>
    public bool dialogsOnScreen = true;

    /// <summary>Off: the floors get no rooms (nothing is drawn anyway); the play is the same.</summary>
    public bool dressRooms = true;

    /// <summary>Frames a place change may take before the session gives up.</summary>
    public int maxWaitFrames = 2000;

    private readonly AutoplaySummary _summary = new();
    private readonly Dictionary<long, int> _tileTaps = new();
    private readonly List<(int X, int Y)> _candidates = new();
    private readonly Dictionary<long, TileController> _nodes = new();
    private readonly HashSet<int> _pressed = new();
    private Phase _phase = Phase.Boot;
    private AutoplayRun _run;
    private RecordingProfile _profile;
    private string _deathCause;
    private string _plannedEnd;
    private int _waitFrames;
    private int _lastTapX = -1;
    private int _lastTapY = -1;
    private GameObject _nodesOf;
    private bool _droppedThisFloor;
    private bool _registered;
    private float _sinceAction;
    private LeaveState _leave;
    private int _deathWait;
    private int _exits;

    /// <summary>Called once when the last run is home again (or the session gave up).</summary>
    public Action<AutoplaySummary> Finished { get; set; }

    public AutoplaySummary Summary => _summary;

    public bool IsDone => _phase == Phase.Done;

    private static LevelManager Level => GameManager.Instance?.LevelManager;

    private static GameEventDispatcher Events => GameEventDispatcher.Instance;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        EngineConsole.MessageReceived += OnConsole;
    }

    public override void Release()
    {
        EngineConsole.MessageReceived -= OnConsole;
        if (_registered)
        {
            Events?.Unregister(EventNames.GameOver, OnGameOver);
            Events?.Unregister(EventNames.EnterFloor, OnEnterFloor);
            Events?.Unregister(EventNames.ExitLevel, OnExitLevel);
            _registered = false;
        }

        base.Release();
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_phase == Phase.Done)
        {
            return;
        }

        _summary.frames++;
        switch (_phase)
        {
            case Phase.Boot:
                Boot();
                break;
            case Phase.GoingHome:
                WaitFor(AtHome, Phase.Home);
                break;
            case Phase.Home:
                AtHomeStep();
                break;
            case Phase.Entering:
                WaitFor(() => Level?.Player != null && FloorReady(), Phase.Playing);
                break;
            case Phase.Playing:
                _sinceAction += deltaTime;
                if (actionInterval > 0f)
                {
                    if (_sinceAction >= actionInterval)
                    {
                        _sinceAction = 0f;
                        Play();
                    }

                    break;
                }

                // Taps that start nothing lasting (most of them) are followed by more in the same frame.
                for (int i = 0; i < actionsPerFrame && _phase == Phase.Playing && Play(); i++)
                {
                }

                break;
            case Phase.Leaving:
                LeaveStep();
                if (WaitFor(() => Level?.Player == null && AtHome(), Phase.Home))
                {
                    EndRun();
                }

                break;
        }
    }

    private void Boot()
    {
        var player = PlayerManager.Instance;
        if (Events == null || Level == null || player == null || player.Account == null || DataManager.Instance == null)
        {
            if (++_waitFrames > maxWaitFrames)
            {
                GiveUp("the game did not come up");
            }

            return;
        }

        _waitFrames = 0;
        if (Level.Services.Map is RunMapView map)
        {
            map.DressRooms = dressRooms;
        }

        if (!dialogsOnScreen && Level.Services.Dialogs is RunDialogsView dialogs)
        {
            dialogs.Screens = null;
        }

        Events.Register(EventNames.GameOver, OnGameOver, 300);
        Events.Register(EventNames.EnterFloor, OnEnterFloor, 300);
        Events.Register(EventNames.ExitLevel, OnExitLevel, 300);
        _registered = true;
        var scenes = EngineRuntime.Current.Scenes;
        if (!scenes.IsRegistered(HomeScene))
        {
            // No home screens in this build: an empty place to come back to.
            scenes.Register(HomeScene, _ => new GameObject("Home"));
        }

        _summary.runsAsked = runs;
        // As the title screen's tap does.
        Events.Call(EventNames.EnterHome, new EventArgs1Int(1));
        _phase = Phase.GoingHome;
    }

    private void AtHomeStep()
    {
        if (_summary.runs.Count >= runs)
        {
            Finish();
            return;
        }

        var lm = Level;
        _profile = lm.Services.Profile as RecordingProfile ?? new RecordingProfile(lm.Services.Profile ?? PlayerManager.Instance);
        lm.Services.Profile = _profile;
        _profile.Result = null;
        _run = new AutoplayRun();
        _deathCause = null;
        _plannedEnd = null;
        _deathWait = 0;
        _exits = 0;
        _tileTaps.Clear();
        Events.Call(EventNames.EnterDungeon, new EventArgs3Int(level, 0, 0));
        _phase = Phase.Entering;
    }

    private void EndRun()
    {
        var r = _profile?.Result;
        if (r != null)
        {
            _run.floor = r.Value.Floor + 1;
            _run.kills = r.Value.Kills;
            _run.rooms = r.Value.Rooms;
            _run.coins = r.Value.Coin;
        }

        _run.end = _deathCause != null ? DeathPrefix + _deathCause : _plannedEnd ?? "left";
        if (_exits != 1)
        {
            // A run ends once; more ends would hand its results to the profile again.
            Log.Error("autoplay run {0} ended {1} times", _summary.runs.Count + 1, _exits);
            _summary.repeatedEnds++;
        }

        _summary.runs.Add(_run);
        _run = null;
    }

    private void Finish()
    {
        _phase = Phase.Done;
        Finished?.Invoke(_summary);
    }

    private void GiveUp(string why)
    {
        Log.Error("autoplay gives up: {0}", why);
        _summary.errors++;
        if (_run != null)
        {
            _run.end = "stuck";
            _summary.runs.Add(_run);
            _run = null;
        }

        Finish();
    }

    /// <summary>Waits for a condition, then moves on; true on the frame it moves.</summary>
    private bool WaitFor(Func<bool> ready, Phase next)
    {
        if (ready())
        {
            _waitFrames = 0;
            _phase = next;
            return true;
        }

        if (++_waitFrames > maxWaitFrames)
        {
            GiveUp("waited too long in " + _phase);
        }

        return false;
    }

    private static bool AtHome()
    {
        var stack = SceneStackManager.Instance;
        if (stack == null || stack.IsSwitching || stack.IsLoading)
        {
            return false;
        }

        var loaded = stack.LoadedScenes;
        return loaded.Count > 0 && loaded[^1] == HomeScene;
    }

    private static bool FloorReady()
    {
        var stack = SceneStackManager.Instance;
        var lm = Level;
        return stack != null && !stack.IsSwitching && !stack.IsLoading && lm.LevelAsset != null && lm.TileProtection == 0
            && MapManager.Instance?.Map != null;
    }

    // ---- Playing ----

    /// <summary>One action; false when the bot has to wait for the game (or left the floor).</summary>
    private bool Play()
    {
        var lm = Level;
        if (_deathCause != null || lm.Player == null)
        {
            Leave(null);
            return false;
        }

        if (!FloorReady())
        {
            if (++_waitFrames > maxWaitFrames)
            {
                GiveUp("the floor did not come up");
            }

            return false;
        }

        _waitFrames = 0;
        if (dialogsOnScreen && AnswerDialogs())
        {
            // The dialog closes over the next frames; the floor is covered till then.
            return false;
        }

        if (lm.InventorySlotToUse >= 0)
        {
            // An item waits for its target: the nearest monster, else anything, which puts it away.
            if (!FindMonster(out int tx, out int ty))
            {
                tx = lm.CurrentTileX;
                ty = lm.CurrentTileY;
            }

            Tap(tx, ty);
            return false;
        }

        if (_run.taps >= maxTapsPerRun)
        {
            Leave("stuck");
            return false;
        }

        if (BattleLinks.CurrentBattle is { Step: not BattleManager.BattleStep.None })
        {
            // A round is being played out; taps now would be swallowed.
            return false;
        }

        if (UseItemWhenLow() || Craft() || PickUpLoot())
        {
            return true;
        }

        if (Fight())
        {
            // A round plays over several frames.
            return false;
        }

        if (Explore(false))
        {
            return true;
        }

        if (lm.CurrentLevel + 1 >= maxFloors)
        {
            Leave("floorCap");
            return false;
        }

        if (!Explore(true))
        {
            Leave("left");
        }

        return false;
    }

    /// <summary>Presses the button a player would on every open dialog: "go on", "pass" or the close button.</summary>
    private bool AnswerDialogs()
    {
        var root = UIManager.Instance?._uiRoot;
        if (root == null)
        {
            return false;
        }

        bool open = false;
        foreach (var d in root.GetComponentsInChildren<UIEventDialog>(false))
        {
            open = true;
            if (_pressed.Add(d.ID))
            {
                d.OnButtonClicked(1);
                _summary.dialogs++;
            }
        }

        foreach (var d in root.GetComponentsInChildren<ActionDialog>(false))
        {
            open = true;
            if (d.IsClosing)
            {
                continue;
            }

            _summary.dialogs++;
            if (d is ExplorerDialog explorer)
            {
                explorer.Pass();
            }
            else
            {
                d.Close();
            }
        }

        return open;
    }

    private void Leave(string end)
    {
        _plannedEnd ??= end;
        _leave = LeaveState.Start;
        _phase = Phase.Leaving;
        LeaveStep();
    }

    /// <summary>
    /// Leaves as a player does: the result screen (opened by a death, or by confirming "leave now") is closed,
    /// which ends the run. Without result screens the run is ended at once.
    /// </summary>
    private void LeaveStep()
    {
        if (Level?.Player == null || _leave == LeaveState.Ended)
        {
            return;
        }

        var ui = UIManager.Instance;
        var result = ui?.FindUI(DeadUI) ?? ui?.FindUI(TaskResultUI);
        if (result != null)
        {
            if (_leave != LeaveState.Closing)
            {
                _leave = LeaveState.Closing;
                ui.CloseUI(result);
            }

            return;
        }

        string resultUI = Level.Quest != null ? TaskResultUI : DeadUI;
        bool screens = ui != null && ui.HasUI(resultUI);
        if (_leave == LeaveState.Start && screens && _deathCause == null)
        {
            // The "leave now?" dialog's confirm button.
            _leave = LeaveState.Confirmed;
            if (ui.DisplayUI(resultUI) != null)
            {
                return;
            }
        }

        if (_leave == LeaveState.Start && _deathCause != null && screens && _deathWait++ < 2)
        {
            // The result screen of a death opens by itself.
            return;
        }

        _leave = LeaveState.Ended;
        Events.Call(EventNames.ExitLevel, new EventArgs());
    }

    private bool OnGameOver(EventArgs args)
    {
        if (_phase == Phase.Playing || _phase == Phase.Entering)
        {
            _deathCause ??= DeathCause();
        }

        return false;
    }

    private bool OnExitLevel(EventArgs args)
    {
        _exits++;
        return false;
    }

    private bool OnEnterFloor(EventArgs args)
    {
        _tileTaps.Clear();
        _droppedThisFloor = false;

        // A paced bot looks at a new floor a while before its first tap.
        _sinceAction = -4f * actionInterval;
        return false;
    }

    /// <summary>The card being played, else the card on the tile tapped last (a monster's), else the light.</summary>
    private string DeathCause()
    {
        var lm = Level;
        var data = DataManager.Instance;
        int card = lm?.CurrentCardId ?? -1;
        if (card < 0)
        {
            card = MapManager.Instance?.GetTile(_lastTapX, _lastTapY) ?? -1;
        }

        string key = card >= 0 ? data?.GetKey<CardInfo>(card) : null;
        if (!string.IsNullOrEmpty(key))
        {
            return key;
        }

        return lm != null && lm.Light <= 0 ? "darkness" : "unknown";
    }

    private void Tap(int x, int y)
    {
        _run.taps++;
        _lastTapX = x;
        _lastTapY = y;
        long k = Key(x, y);
        _tileTaps[k] = _tileTaps.TryGetValue(k, out int n) ? n + 1 : 1;
        var node = Node(x, y);
        if (node != null)
        {
            node.OnClicked();
        }
        else
        {
            Events.Call(EventNames.ClickCard, new EventArgs3Int(x, y, 1));
        }
    }

    private TileController Node(int x, int y)
    {
        var asset = Level?.LevelAsset;
        if (asset == null)
        {
            return null;
        }

        if (_nodesOf != asset)
        {
            _nodes.Clear();
            foreach (var c in asset.GetComponentsInChildren<TileController>(true))
            {
                _nodes[Key(c.X, c.Y)] = c;
            }

            _nodesOf = asset;
        }

        return _nodes.TryGetValue(Key(x, y), out var node) ? node : null;
    }

    private bool Tried(int x, int y) => Tried(x, y, maxTapsPerTile);

    private bool Tried(int x, int y, int most) => _tileTaps.TryGetValue(Key(x, y), out int n) && n >= most;

    private static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;

    /// <summary>Every tile of the floor, row by row.</summary>
    private static IEnumerable<(int X, int Y, Tile T)> Tiles()
    {
        var map = MapManager.Instance?.Map;
        if (map == null)
        {
            yield break;
        }

        for (int y = 0; y < map.Rows; y++)
        {
            map.GetEnds(y, out int start, out int end);
            for (int x = start; x <= end && start >= 0; x++)
            {
                var t = map[x, y];
                if (t != null)
                {
                    yield return (x, y, t);
                }
            }
        }
    }

    private bool FindMonster(out int x, out int y)
    {
        x = y = -1;
        int best = int.MaxValue;
        var lm = Level;
        foreach (var (tx, ty, _) in Tiles())
        {
            if (!TileHooks.IsEnemyInCell(tx, ty) || Tried(tx, ty, maxRoundsPerMonster))
            {
                continue;
            }

            int d = Math.Abs(tx - lm.CurrentTileX) + Math.Abs(ty - lm.CurrentTileY);
            if (d < best)
            {
                best = d;
                x = tx;
                y = ty;
            }
        }

        return x >= 0;
    }

    private bool Fight()
    {
        if (!FindMonster(out int x, out int y))
        {
            return false;
        }

        // A throwing item goes first.
        var bag = Level.Inventory;
        for (int i = 0; bag != null && i < bag.Capacity; i++)
        {
            var info = ItemAt(bag, i);
            if (info != null && info.requireTarget && info.Usable)
            {
                Events.Call(EventNames.UseItem, new EventArgs1Int(i));
                if (Level.InventorySlotToUse >= 0)
                {
                    return true;
                }
            }
        }

        Tap(x, y);
        return true;
    }

    private bool Explore(bool exits)
    {
        var lm = Level;
        var data = DataManager.Instance;
        _candidates.Clear();
        foreach (var (x, y, t) in Tiles())
        {
            if (!t.Flipped || t.Explored || Tried(x, y) || TileHooks.CheckBlock(x, y) || TileHooks.IsEnemyInCell(x, y))
            {
                continue;
            }

            if (IsExit(data?.GetData<CardInfo>(t.Content)) == exits)
            {
                _candidates.Add((x, y));
            }
        }

        if (_candidates.Count == 0)
        {
            return false;
        }

        int cx = lm.CurrentTileX;
        int cy = lm.CurrentTileY;
        var pick = _candidates[0];
        int best = int.MaxValue;
        foreach (var c in _candidates)
        {
            int d = Math.Abs(c.X - cx) + Math.Abs(c.Y - cy);
            if (d < best)
            {
                best = d;
                pick = c;
            }
        }

        Tap(pick.X, pick.Y);
        return true;
    }

    /// <summary>A card whose success takes the hero to another floor.</summary>
    public static bool IsExit(CardInfo card)
    {
        foreach (var a in card?.succActions ?? [])
        {
            if (a?.action?.name == "ToNextFloor")
            {
                return true;
            }
        }

        return false;
    }

    private bool UseItemWhenLow()
    {
        var lm = Level;
        var bag = lm.Inventory;
        if (bag == null || lm.Player == null)
        {
            return false;
        }

        bool hurt = lm.Player[AttributeType.HP] * 2 <= lm.HPMax;
        bool dark = lm.Light <= 1 && lm.LightMax > 1;
        if (!hurt && !dark)
        {
            return false;
        }

        for (int i = 0; i < bag.Capacity; i++)
        {
            var info = ItemAt(bag, i);
            if (info == null || info.requireTarget || !info.Usable)
            {
                continue;
            }

            if ((hurt && Does(info, "HealthChange")) || (dark && Does(info, "LightChange")))
            {
                int before = bag[i].cnt;
                Events.Call(EventNames.UseItem, new EventArgs1Int(i));
                var after = bag[i];
                if (after.Empty || after.id != info.id || after.cnt < before)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private bool Craft()
    {
        var lm = Level;
        var data = DataManager.Instance;
        var bag = lm.Inventory;
        if (bag == null || data == null)
        {
            return false;
        }

        for (int r = 0; r < data.RecipeCount; r++)
        {
            var recipe = data.GetData<RecipeInfo>(r);
            if (recipe?.products == null || recipe.products.Length == 0 || lm.GetSkillAttribute(recipe.type) < recipe.require)
            {
                continue;
            }

            int grade = Math.Clamp(lm.Services.Profile?.RecipeLevel(recipe.key) ?? 0, 0, recipe.products.Length - 1);
            int product = recipe.products[grade];
            if (bag.CheckItem(product) >= 2 || !HasIngredients(bag, recipe) || !bag.CraftSpaceAvilable(r, grade))
            {
                continue;
            }

            Events.Call(EventNames.ClickCraft, new EventArgs1Int(r));
            return true;
        }

        return false;
    }

    private static bool HasIngredients(Inventory bag, RecipeInfo recipe)
    {
        var need = new Dictionary<int, int>();
        foreach (var i in recipe.recipe ?? [])
        {
            need[i.key] = need.TryGetValue(i.key, out int n) ? n + i.val : i.val;
        }

        foreach (var (id, n) in need)
        {
            if (bag.CheckItem(id) < n)
            {
                return false;
            }
        }

        return true;
    }

    private bool PickUpLoot()
    {
        var lm = Level;
        var loot = lm.Services.LootOrDefault;
        var bag = lm.Inventory;
        if (loot == null || bag == null || loot.Loots.Count == 0)
        {
            return false;
        }

        foreach (var pile in loot.Loots)
        {
            if (pile.loots.Count == 0 || Tried(pile.x, pile.y))
            {
                continue;
            }

            foreach (var entry in pile.loots)
            {
                if (Fits(bag, entry.key))
                {
                    Tap(pile.x, pile.y);
                    return true;
                }
            }
        }

        // Full: make room by throwing away one stack of something that can neither be used nor crafted with.
        if (!_droppedThisFloor && bag.IsFull)
        {
            for (int i = 0; i < bag.Capacity; i++)
            {
                var info = ItemAt(bag, i);
                if (info != null && !info.Usable && !IsIngredient(info.id))
                {
                    _droppedThisFloor = true;
                    Events.Call(EventNames.DropItem, new EventArgs1Int(i));
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Fits(Inventory bag, int itemId)
    {
        for (int i = 0; i < bag.Capacity; i++)
        {
            var c = bag[i];
            if (c.Empty || (c.id == itemId && c.space > 0))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsIngredient(int itemId)
    {
        var data = DataManager.Instance;
        for (int r = 0; data != null && r < data.RecipeCount; r++)
        {
            foreach (var i in data.GetData<RecipeInfo>(r)?.recipe ?? [])
            {
                if (i.key == itemId)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static InventoryItemInfo ItemAt(Inventory bag, int i)
    {
        var cell = bag[i];
        return cell == null || cell.Empty ? null : DataManager.Instance?.GetData<InventoryItemInfo>(cell.id);
    }

    private static bool Does(InventoryItemInfo info, string action)
    {
        foreach (var a in info.actions ?? [])
        {
            if (a?.name == action)
            {
                return true;
            }
        }

        return false;
    }

    private void OnConsole(string message, string stack, LogType type)
    {
        if (type == LogType.Exception)
        {
            _summary.exceptions++;
        }
        else if (type == LogType.Error)
        {
            _summary.errors++;
        }
    }
}

/// <summary>The profile as the run controller sees it, remembering the results of the run it was handed last.</summary>
public sealed class RecordingProfile : IRunProfile
{
    public readonly record struct RunResult(int Coin, int Floor, int Kills, int Rooms);

    private readonly IRunProfile _inner;

    public RecordingProfile(IRunProfile inner) => _inner = inner;

    public RunResult? Result { get; set; }

    public int SuitLevel => _inner?.SuitLevel ?? 0;

    public Character GetCharacter() => _inner?.GetCharacter();

    public int[] GetAttribute() => _inner?.GetAttribute();

    public int[] GetSkillAttribute() => _inner?.GetSkillAttribute();

    public IntIntPair GetLightSettings() => _inner?.GetLightSettings();

    public float GetPlayerAttributeUpgrade(PlayerAttr attr) => _inner?.GetPlayerAttributeUpgrade(attr) ?? 0f;

    public int[] GetInitInventory() => _inner?.GetInitInventory();

    public int RecipeLevel(string recipeKey) => _inner?.RecipeLevel(recipeKey) ?? 0;

    public void AddCheckpoint(string checkpointKey) => _inner?.AddCheckpoint(checkpointKey);

    public void GetLevelResult(int coin, IntIntPair[] shard, int floor, int kill, int tiles)
    {
        Result = new RunResult(coin, floor, kill, tiles);
        _inner?.GetLevelResult(coin, shard, floor, kill, tiles);
    }
}
