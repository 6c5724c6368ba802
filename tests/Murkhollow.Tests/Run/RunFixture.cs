/*
 * Builds a whole dungeon run in memory: small doubles for profile, map, battle, dialogs and
 * presentation answer the run and record what it asks, while RunFixture wires them to the event
 * dispatcher, data manager, level manager and loot manager. A test creates the fixture, adds rows
 * to Content and then calls Boot or Enter, since Boot is the step that hands the content over. It
 * then drives the run with events (Tap, Events.Call) or library actions (Run) and reads the
 * doubles' lists, Raised, Scenes and Analytics. Disposing destroys the object tree and clears
 * GameAction for the next test.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Data;

namespace Murkhollow.Tests.Run;

/// <summary>The profile's side of a run: a fixed hero, and what the run hands back.</summary>
internal sealed class FakeProfile : IRunProfile
{
    public float[] stats = [25, 2, 5];
    public int[] attributes = [3, 2, 1, 3];
    public int[] skills = [1, 0, 2];
    public IntIntPair light = new(10, 5);
    public float luckFactor;
    public int[] initInventory = [];
    public readonly Dictionary<string, int> recipeLevels = new();
    public readonly List<string> checkpoints = new();
    public readonly List<string> results = new();

    public int SuitLevel { get; set; } = 2;

    public Character GetCharacter()
    {
        var c = new Character();
        c.SetData(stats);
        return c;
    }

    /// <summary>
    /// A clone goes out, so a run that changes its attributes cannot alter this array, and a later
    /// run on the same profile starts from the same numbers.
    /// </summary>
    public int[] GetAttribute() => (int[])attributes.Clone();

    public int[] GetSkillAttribute() => (int[])skills.Clone();

    public IntIntPair GetLightSettings() => new(light.key, light.val);

    /// <summary>
    /// Luck alone can be set by a test; any other attribute answers 0.
    /// </summary>
    public float GetPlayerAttributeUpgrade(PlayerAttr attr) => attr == PlayerAttr.Luck ? luckFactor : 0f;

    public int[] GetInitInventory() => initInventory;

    /// <summary>
    /// A recipe the test has not listed counts as level 0.
    /// </summary>
    public int RecipeLevel(string recipeKey) => recipeLevels.GetValueOrDefault(recipeKey);

    public void AddCheckpoint(string checkpointKey)
    {
        // Repeats are dropped and first-seen order is kept, so a test can compare the list with an
        // exact sequence.
        if (!checkpoints.Contains(checkpointKey))
        {
            checkpoints.Add(checkpointKey);
        }
    }

    /// <summary>
    /// Flattens the whole hand-over into one line that a test can compare at once; 3 of the shard
    /// with id 1 print as "shards=[1:3]", and no shards as "shards=[]".
    /// </summary>
    public void GetLevelResult(int coin, IntIntPair[] shard, int floor, int kill, int tiles) =>
        results.Add($"coin={coin} shards=[{string.Join(",", shard.Select(s => s.key + ":" + s.val))}] floor={floor} kills={kill} rooms={tiles}");
}

/// <summary>
/// The map's side: cards placed by hand on coordinates. A tap that reaches it (priority 200) explores the tile
/// there once and raises "CradExplored"; a card that stays unexplored can be tapped again.
/// </summary>
internal sealed class FakeMap : IRunMap
{
    public readonly Dictionary<(int x, int y), int> cards = new();
    public readonly HashSet<(int x, int y)> explored = new();
    public readonly List<string> calls = new();
    public int exploredCount;

    public GameObject BuildFloor(LevelInfo level, string layoutName, DeckInfo deck)
    {
        // A null deck is tolerated here and leaves the end of the record empty.
        calls.Add($"build {level.key} {layoutName} {deck?.key}");
        // Only the explored marks are reset for a new floor. The cards stay where the test put
        // them, so the same coordinates can be tapped again on the next floor.
        explored.Clear();
        return new GameObject("layout " + layoutName);
    }

    public void FlipEntrance() => calls.Add("flip entrance");

    public void SetUnExplore(int x, int y)
    {
        calls.Add($"unexplore {x},{y}");
        // Removing the mark lets the next tap explore the tile again. exploredCount is not
        // lowered, so a tile explored twice counts as two.
        explored.Remove((x, y));
    }

    public int ReadExploredTile()
    {
        // Reading takes the count: a second read without a new exploration in between gives 0.
        int n = exploredCount;
        exploredCount = 0;
        return n;
    }

    public bool OnClickCard(EventArgs args)
    {
        var at = (args.Int(0), args.Int(1));
        // The card lookup comes first, so tapping an empty coordinate does not mark it explored;
        // Add then returns false for a tile that already is, which stops a second event.
        if (cards.TryGetValue(at, out int card) && explored.Add(at))
        {
            // Mark and count are both in place before the event goes out, so a handler that calls
            // SetUnExplore during the event removes a mark that is already there.
            exploredCount++;
            GameEventDispatcher.Instance.Call(EventNames.TileExplored, new EventArgs3Int(card, at.Item1, at.Item2));
        }

        return false;
    }
}

internal sealed class FakeUnit : IRunBattleUnit
{
    public readonly List<int> buffs = new();
    public readonly List<string> groups = new();

    public int AddBattleBuff(int battleBuffId)
    {
        buffs.Add(battleBuffId);
        // The handle is the position in the list: 0 for the first buff, 1 for the second.
        return buffs.Count - 1;
    }

    /// <summary>
    /// True only when the test has put the group into the list beforehand; one entry is removed per
    /// call.
    /// </summary>
    public bool RemoveBattleBuffOfGroup(string group) => groups.Remove(group);
}

internal sealed class FakeBattle : IRunBattle
{
    public readonly FakeUnit unit = new();
    public readonly List<string> attacks = new();
    public int kills;

    public IRunBattleUnit CreatePlayerUnit(Character player, Inventory inventory) => unit;

    public int ReadKillCount()
    {
        // Works like the map's tile count: reading hands the kills over and sets them back to 0.
        int k = kills;
        kills = 0;
        return k;
    }

    public bool AttackInCell(int damage, int x, int y)
    {
        // Written as damage@x,y, so 5 damage on (1, 2) reads "5@1,2"; every attack reports
        // success.
        attacks.Add($"{damage}@{x},{y}");
        return true;
    }
}

/// <summary>Dialogs stay open until the test answers them, newest first.</summary>
internal sealed class FakeDialogs : IRunDialogs
{
    /// <summary>
    /// Holds only the event dialogs still waiting for an answer, while the list below keeps a line
    /// for everything displayed, answered or not.
    /// </summary>
    public readonly List<(string name, string desc, bool succ, Action<int> callback)> open = new();
    public readonly List<string> shown = new();

    public int OpenEventDialog(string dialogName, string desc, Texture2D icon, bool succ, Action<int> callback)
    {
        open.Add((dialogName, desc, succ, callback));
        shown.Add($"event {dialogName} \"{desc}\" {succ}");
        return open.Count;
    }

    public void OpenActionDialog(string dialogName, string content, EventArgs args) => shown.Add($"action {dialogName} {content} {args}");

    public void DisplayUI(string uiName) => shown.Add("ui " + uiName);

    public void Answer(int button)
    {
        // The dialog leaves the list before its callback runs, because the callback may open
        // another one; removing the last entry afterwards would drop that new dialog instead. With
        // nothing open the index throws.
        var d = open[^1];
        open.RemoveAt(open.Count - 1);
        d.callback(button);
    }
}

internal sealed class FakePresentation : IRunPresentation
{
    public readonly List<string> calls = new();

    public void PlaySfx(string sfxName) => calls.Add("sfx " + sfxName);

    public void PlayDungeonMusic() => calls.Add("music");

    public void PlayInterstitialAd() => calls.Add("ad");

    public void PlayVideo() => calls.Add("video");
}

/// <summary>
/// A headless run: the event bus, small hand-made content tables, the run controller and the loot manager with
/// stand-ins for the profile, map, battle, dialogs and sound, and a loading screen that answers at once.
/// Add rows to <see cref="Content"/> and then <see cref="Boot"/>.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    /// <summary>
    /// Only events named here reach Raised, so a test that asserts on another event must add its
    /// name first.
    /// </summary>
    private static readonly string[] __watched =
    [
        "PlayerInitialized", "EnterFloor", "SwitchSceneInDungeon", "FinishSwitchSceneAnimation", "CancelSelectTarget",
        "SelectTarget", "CoinChanged", "LightChanged", "HPChanged", "HPMaxChanged", "GameOver", "AtkChanged", "DefChanged",
        "AddItem", "RemoveItem", "Equipped", "Unequipped", "Durability", "UpdateLevelBuff", "AddLevelBuff", "RemoveLevelBuff",
        "TileNumberText", "TileInventory", "AddLoot", "RemoveLoot", "Skill_ChangeCoin", "Skill_ChangeHp", "UpdateBattleBuff",
        "RefreshTasksCount", "EnterHome",
    ];

    private readonly GameObject _root;

    public RunFixture()
    {
        Log = new LogCapture();
        Runtime = Log.Runtime;
        Host = new HeadlessHost(Runtime);
        // A fixed seed makes the random draws repeat from one test run to the next.
        Random.InitState(1234);
        // GameAction is static state that outlives a fixture, so it is cleared on the way in as
        // well as in Dispose.
        GameAction.Clear();
        _root = new GameObject("game");
        Events = _root.AddComponent<GameEventDispatcher>();
        Data = _root.AddComponent<DataManager>();
        // The standard rows go in before a test can add its own, so they take the first ids:
        // "shard1" is 0, "shard2" is 1, and the "Haunted" buff is 0.
        StandardContent();
    }

    public LogCapture Log { get; }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public GameEventDispatcher Events { get; }

    public DataManager Data { get; }

    public DataContent Content { get; } = new();

    /// <summary>
    /// Null until Boot has run; Enter relies on that to decide whether to boot.
    /// </summary>
    public LevelManager Level { get; private set; }

    public LootManager Loot { get; private set; }

    public FakeProfile Profile { get; } = new();

    public FakeMap Map { get; } = new();

    public FakeBattle Battle { get; } = new();

    public FakeDialogs Dialogs { get; } = new();

    public FakePresentation Presentation { get; } = new();

    public List<string> Scenes { get; } = new();

    public List<string> Analytics { get; } = new();

    /// <summary>Every watched event raised, as "Name(values)".</summary>
    public List<string> Raised { get; } = new();

    public Dictionary<string, string> Texts { get; } = new();

    /// <summary>Set to false to leave "SwitchSceneInDungeon" unanswered.</summary>
    public bool LoadingAnswers { get; set; } = true;

    public void Boot()
    {
        // The tables are handed over before the two managers exist, so they are in place when the
        // managers are added.
        Data.SetContent(Content);
        var go = new GameObject("run");
        // Being a child of the root, the run object is destroyed together with it in Dispose.
        go.Transform.SetParent(_root.Transform, false);
        Level = go.AddComponent<LevelManager>();
        Loot = go.AddComponent<LootManager>();
        // Read through a delegate at each call, since the level's inventory is replaced from run
        // to run and is null after one ends.
        Loot.InventorySource = () => Level.Inventory;
        Level.Services = new LevelServices
        {
            Profile = Profile,
            Map = Map,
            Battle = Battle,
            Dialogs = Dialogs,
            Presentation = Presentation,
            Loot = Loot,
            Text = key => Texts.GetValueOrDefault(key, key),
            EventIcon = _ => null,
            SwitchScene = (scene, first, done) =>
            {
                // The switch finishes on the spot: done runs before the delegate returns, so no
                // frames are needed to change scene.
                Scenes.Add($"{scene} first={first}");
                done();
                return true;
            },
            SendEvent = (name, ps) => Analytics.Add(name + " " + string.Join(",", ps.Select(p => p.key + "=" + p.obj))),
            SendEventValue = (name, v) => Analytics.Add(name + " " + v),
        };
        Events.Register(EventNames.ClickCard, Map.OnClickCard, 200);
        Events.Register(EventNames.SwitchSceneInDungeon, OnSwitchScene, 200);
        foreach (var name in __watched)
        {
            Events.Register(name, a => Record(name, a), 1000);
        }
    }

    /// <summary>Boots and enters world "w1" at its first floor.</summary>
    public RunFixture Enter(int offset = 0, int startFloor = 0)
    {
        // Boots once only. Entering again starts another run on the same managers, so whatever
        // they count across runs carries on.
        if (Level == null)
        {
            Boot();
        }

        Events.Call(EventNames.LoadDungeon, new EventArgs3Int(Id<LevelInfo>("w1"), offset, startFloor));
        // Drops the events of the entry itself, so Raised starts with what the test does next.
        // Scenes, Analytics and the doubles' lists keep their entries.
        Raised.Clear();
        return this;
    }

    /// <summary>
    /// Looks in the data that Boot hands over, so this and Place are for use after Boot.
    /// </summary>
    public int Id<T>(string key) where T : DataInfo => Data.GetId<T>(key);

    public void Tap(int x, int y, int selectable = 1) => Events.Call(EventNames.ClickCard, new EventArgs3Int(x, y, selectable));

    /// <summary>Puts a card on (x, y) of the map.</summary>
    public void Place(string cardKey, int x, int y) => Map.cards[(x, y)] = Id<CardInfo>(cardKey);

    /// <summary>Runs an action of the library directly, with the current tile as it stands.</summary>
    public EventArgs Run(string name, params string[] parameters) =>
        GameAction.Instance.RunAction(name, GameAction.ReadAction(name, parameters), null);

    /// <summary>
    /// The opening bracket is part of the match, so a longer event name that merely begins with
    /// this one is left out.
    /// </summary>
    public List<string> Of(string name) => Raised.Where(r => r.StartsWith(name + "(", StringComparison.Ordinal)).ToList();

    public static ActionRecord Step(string name, params string[] parameters) => new(name, parameters);

    /// <summary>
    /// Without a condition the card uses "True", and missing action lists become empty ones. The
    /// returned object is the row itself, so a caller can still set further fields before booting.
    /// </summary>
    public CardItem Card(string key, ActionRecord cond = null, ActionRecord[] succ = null, ActionRecord[] fail = null)
    {
        var card = new CardItem
        {
            key = key,
            _condition = cond ?? new ActionRecord("True"),
            _onSuccess = succ ?? [],
            _onFail = fail ?? [],
        };
        Content.CardList.AddItem(card);
        return card;
    }

    public InventoryItem Item(string key, int stack = 5, bool removable = true, bool requireTarget = false, params ActionRecord[] actions)
    {
        var item = new InventoryItem { key = key, stack = stack, removable = removable, requireTarget = requireTarget, actions = actions };
        Content.ItemList.AddItem(item);
        return item;
    }

    public LevelBuffItem Buff(string key, string type, int stack, int priority, params ActionRecord[] actions)
    {
        var buff = new LevelBuffItem { key = key, buffname = "name_" + key, type = type, stack = stack, priority = priority, actions = actions };
        Content.LevelBuffList.AddItem(buff);
        return buff;
    }

    public void Dispose()
    {
        // The objects go while the runtime supplied by Log is still there; Log is released last.
        GameObject.DestroyImmediate(_root);
        GameAction.Clear();
        Log.Dispose();
    }

    // Two worlds: "w1" of two floors in scene1, then "w2" of five floors in scene2; a filler item and a few records.
    private void StandardContent()
    {
        Content.LevelList.AddItem(new LevelItem
        {
            key = "w1",
            sceneName = "scene1",
            depth = 2,
            nextWorld = "w2",
            deckNames = [new LevelItem.DeckGroup { decks = [new StrStrPair("layoutA", "deck1")] }],
        });
        Content.LevelList.AddItem(new LevelItem
        {
            key = "w2",
            sceneName = "scene2",
            depth = 5,
            nextWorld = "",
            deckNames = [new LevelItem.DeckGroup { decks = [new StrStrPair("layoutB", "deck1")] }],
        });
        Content.DeckList.AddItem(new DeckItem { key = "deck1" });
        Content.ShardList.AddItem(new ShardItem { key = "shard1" });
        Content.ShardList.AddItem(new ShardItem { key = "shard2" });
        Buff("Haunted", "Haunted", 1, 0);
    }

    private bool OnSwitchScene(EventArgs args)
    {
        // The answer is raised inside the request's own call, with the same first string, so the
        // next floor loads without waiting. When it is off, the run stays between scenes until the
        // test raises "LoadSceneInDungeon" itself.
        if (LoadingAnswers)
        {
            Events.Call(EventNames.LoadSceneInDungeon, new EventArgs1Str(args.Str(0)));
        }

        return false;
    }

    private bool Record(string name, EventArgs args)
    {
        // Strings are listed before integers; an event with the single integer 0 becomes
        // "EnterHome(0)", one without values "Name()".
        var parts = new List<string>();
        for (int i = 0; i < args.StrLen(); i++)
        {
            parts.Add(args.Str(i));
        }

        for (int i = 0; i < args.IntLen(); i++)
        {
            parts.Add(args.Int(i).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Raised.Add(name + "(" + string.Join(",", parts) + ")");
        return false;
    }
}
