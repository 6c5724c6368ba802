/*
 * Builds the surroundings a profile manager needs in a test and takes them down again. The
 * constructor fixes the time and the random seed, then sets up folder, log, host, bus and data;
 * the manager itself comes later, from Open, so a test can set static hooks first. Listen and the
 * analytics sinks turn what happens into strings that tests compare. Close followed by Open acts
 * as a restart, because the scratch folder outlives the manager. The clock, sinks and hooks are
 * static, so two fixtures cannot be used side by side.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Data;
using Murkhollow.Tests.EngineServices;

namespace Murkhollow.Tests.Player;

/// <summary>
/// A fixed clock, a scratch data folder, a live event bus and data manager holding small tables made here, the
/// console and the analytics captured, and a profile manager that can be closed and opened again like the game.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public static readonly DateTime Start = new DateTime(2026, 3, 14, 12, 0, 0, 250, DateTimeKind.Local);

    private readonly ScratchDataFolder _folder;
    private readonly GameObject _bus;
    private readonly GameObject _data;
    /// <summary>
    /// Null while no manager is open, which is what lets Close be called twice.
    /// </summary>
    private GameObject _player;

    /// <summary>
    /// The extra callback may add to or alter the tables: it runs after Tables has filled them and
    /// before SetContent hands them to the data manager.
    /// </summary>
    public PlayerFixture(Action<DataContent> extra = null, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        Clock.Set(Start);
        Murkhollow.Engine.Random.InitState(7);
        _folder = new ScratchDataFolder();
        Log = new LogCapture();
        Host = new HeadlessHost(Log.Runtime, frameTime);
        // Both sinks append to one list in call order. The list already exists here because
        // property initializers run before the constructor body.
        ProfileAnalytics.Sink = (name, data) => Analytics.Add(Describe(name, data));
        Murkhollow.Account.AnalyticsSink = (name, list) => Analytics.Add(Describe(name, list));
        _bus = new GameObject("bus");
        Bus = _bus.AddComponent<GameEventDispatcher>();
        Content = Tables();
        extra?.Invoke(Content);
        _data = new GameObject("data");
        Data = _data.AddComponent<DataManager>();
        Data.SetContent(Content);
    }

    public LogCapture Log { get; }

    public HeadlessHost Host { get; }

    public GameEventDispatcher Bus { get; }

    public DataContent Content { get; }

    public DataManager Data { get; }

    public PlayerManager Player { get; private set; }

    /// <summary>
    /// Reads through the open manager, so it throws before the first Open and after Close, and it
    /// gives null while a cloud download is pending.
    /// </summary>
    public Account4 Account => Player.Account;

    public List<string> Analytics { get; } = new();

    public string DocPath => AccountIOHandler.DocumentPath();

    public int Id<T>(string key) where T : DataInfo => Data.GetId<T>(key);

    /// <summary>Starts the profile manager (as the game scene does) and lets its start routine run.</summary>
    public PlayerManager Open()
    {
        // Expects that no manager is open: a second call without Close would replace the reference
        // to the first object, and Close could no longer destroy it. One frame is enough to load a
        // local document, but with a cloud store the account is still missing on return.
        _player = new GameObject("player");
        Player = _player.AddComponent<PlayerManager>();
        Host.RunFrame();
        return Player;
    }

    /// <summary>Ends the game: the profile manager goes away with its registrations.</summary>
    public void Close()
    {
        if (_player != null)
        {
            GameObject.DestroyImmediate(_player);
            _player = null;
            Player = null;
        }
    }

    public PlayerManager Reopen()
    {
        // Closing comes first because a second manager stays idle while another one exists.
        Close();
        return Open();
    }

    /// <summary>Records every call of an event (its arguments as text) from a handler at the given priority.</summary>
    public List<string> Listen(string eventName, int priority = 1000, bool stop = false)
    {
        // The list stays live and keeps growing after it is returned. Larger priority numbers run
        // later, so the default of 1000 sees an event after the manager's own handler, and sees
        // nothing if that handler stopped it.
        var seen = new List<string>();
        Bus.Register(eventName, args =>
        {
            seen.Add(args.ToString());
            return stop;
        }, priority);
        return seen;
    }

    /// <summary>
    /// Null becomes an empty EventArgs, because the handlers made by Listen call ToString on the
    /// arguments.
    /// </summary>
    public void Raise(string eventName, EventArgs args = null) => Bus.Call(eventName, args ?? new EventArgs());

    public void Dispose()
    {
        // The manager goes first, while the bus it is registered on and its data still exist. The
        // static hooks are then put back so that the next test does not inherit them.
        Close();
        GameObject.DestroyImmediate(_data);
        GameObject.DestroyImmediate(_bus);
        PlayerManager.HeroSkillReader = null;
        PlayerManager.CloudStore = null;
        TasksManager.CurrentTaskId = null;
        HomeViews.Screens = null;
        ProfileAnalytics.Sink = ProfileAnalytics.Default;
        Murkhollow.Account.AnalyticsSink = AnalyticeManager.SendEvent;
        Log.Dispose();
        _folder.Dispose();
        Clock.Reset();
    }

    /// <summary>
    /// Gives the name alone for null, the name and "key=value" pairs joined by commas for a
    /// parameter list, and the name and value otherwise, as in "eco_coin_spend_camp
    /// comp_tool_level=2,count=15" or "eco_coin_get 100".
    /// </summary>
    private static string Describe(string name, object data) => data switch
    {
        null => name,
        List<AnalyticeEventParam> list => name + " " + string.Join(",", list.Select(p => p.key + "=" + p.obj)),
        _ => name + " " + data,
    };

    /// <summary>
    /// Two heroes, three suits, two shards, three artifacts in two sets, a three-floor building, two recipes,
    /// three tutorial steps, a coin pack, and daily tasks of each kind for difficulties 1 to 4.
    /// </summary>
    private static DataContent Tables()
    {
        // Tests use ids as well as keys, and count on id 0 being the knight and the step t0. Add
        // new rows at the end of a list, since one put in front would shift those ids.
        var c = new DataContent();
        c.ItemList.AddItem(new InventoryItem { key = "torch", stack = 1 });
        c.ItemList.AddItem(new InventoryItem { key = "rope", stack = 1 });
        c.HeroList.AddItem(new HeroItem
        {
            key = "knight", hp = 30, attack = 5, defence = 2, light = 10, lightMax = 20, inventory = ["torch", "rope"],
            strength = 3, endurance = 4, agile = 1, luck = 0, alchemy = 1, blacksmith = 2, survival = 0,
            strengthFactor = 1, enduranceFactor = 2, agileFactor = 1, luckFactor = 3,
            floorScoreFactor = 1, roomScoreFactor = 2, killScoreFactor = 3, coinScoreFactor = 4,
            skillName = "knight_skill", skills = [new ActionRecord("HpBonus", "2")],
        });
        c.HeroList.AddItem(new HeroItem
        {
            key = "ranger", hp = 20, attack = 7, defence = 1, light = 12, lightMax = 12, inventory = ["rope"],
            strength = 1, endurance = 1, agile = 5, luck = 2, strengthFactor = 2, enduranceFactor = 1, agileFactor = 1, luckFactor = 1,
            skillName = "ranger_skill", skills = [new ActionRecord("CoinBonus", "1"), new ActionRecord("HpBonus", "1")],
        });
        // The attributes run HP, defence, attack. The position in the list is the suit level, so
        // level 1 is leather.
        c.SuitList.AddItem(new SuitItem { key = "plain", attributes = [0, 0, 0], price = 0 });
        c.SuitList.AddItem(new SuitItem { key = "leather", attributes = [5, 1, 0], price = 10 });
        c.SuitList.AddItem(new SuitItem { key = "chain", attributes = [10, 2, 1], price = 15 });
        c.ShardList.AddItem(new ShardItem { key = "shard1", price = 15 });
        c.ShardList.AddItem(new ShardItem { key = "shard2", price = 5 });
        // Player attributes run strength, endurance, agile, luck; skill attributes run alchemy,
        // blacksmith, survival.
        c.ArtifactList.AddItem(new ArtifactItem { key = "amulet", shardRequired = 2, playerAttributes = [1, 1, 0, 0], skillAttributes = [0, 0, 1] });
        c.ArtifactList.AddItem(new ArtifactItem { key = "ring", shardRequired = 1, playerAttributes = [0, 0, 2, 1], skillAttributes = [1, 0, 0], texture = "ring_tex" });
        c.ArtifactList.AddItem(new ArtifactItem { key = "crown", shardRequired = 3, playerAttributes = [2, 0, 0, 0] });
        c.ArtifactSetList.AddItem(new ArtifactSetItem { key = "heroset", shard = "shard1", artifacts = ["amulet", "ring"], player = "ranger" });
        c.ArtifactSetList.AddItem(new ArtifactSetItem { key = "crownset", shard = "shard2", artifacts = ["crown"], player = "ranger" });
        c.LayerList.AddItem(new LayerItem { key = "layer0", cost = 0, time = 0, speedupCost = 0, gridCost = 10, gridTime = 100, gridSpeedupCost = 5 });
        c.LayerList.AddItem(new LayerItem { key = "layer1", cost = 50, time = 3600, speedupCost = 20, gridCost = 20, gridTime = 200, gridSpeedupCost = 8 });
        c.LayerList.AddItem(new LayerItem { key = "layer2", cost = 100, time = 7200, speedupCost = 40, gridCost = 30, gridTime = 300, gridSpeedupCost = 12 });
        // Two costs allow two upgrades, so level 2 is the last. The stew has no costs of its own
        // and rises along with the brew.
        c.RecipeList.AddItem(new RecipeItem { key = "brew", upgradeCosts = [10, 20], alsoUpgrade = ["stew"] });
        c.RecipeList.AddItem(new RecipeItem { key = "stew", upgradeCosts = [] });
        c.TutorialList.AddItem(new TutorialItem { key = "t0", save = true });
        // Finishing this step is not stored, so a restart comes back to it.
        c.TutorialList.AddItem(new TutorialItem { key = "t1", save = false });
        c.TutorialList.AddItem(new TutorialItem { key = "t2", save = true, levelDepth = 2 });
        c.IapList.AddItem(new IapItem { key = "pack", count = 100, IAPId = "coins100" });
        // The two item tasks overlap at 2 and together cover 1 to 4, the range the event and
        // monster tasks cover alone.
        c.TaskList.AddItem(new TaskItem { key = "collect_easy", targetType = TasksType.ItemTask, progressMin = 1, progressMax = 2, targetCount = 3, rewardType = RewardType.Coin });
        c.TaskList.AddItem(new TaskItem { key = "collect_hard", targetType = TasksType.ItemTask, progressMin = 2, progressMax = 4, targetCount = 5, rewardType = RewardType.Coin });
        c.TaskList.AddItem(new TaskItem { key = "meet", targetType = TasksType.EventTask, progressMin = 1, progressMax = 4, targetCount = 2, rewardType = RewardType.Coin });
        c.TaskList.AddItem(new TaskItem { key = "kill", targetType = TasksType.MonsterTask, progressMin = 1, progressMax = 4, targetCount = 4, rewardType = RewardType.Shards });
        for (int diff = 1; diff <= 4; diff++)
        {
            // Difficulty 2, for example, starts at display level 20 and rewards 60 coins and 2 of
            // shard2.
            c.TaskLevelList.AddItem(new TaskLevelItem
            {
                key = "tl" + diff, questDifficulty = diff, startDisplayLevel = diff * 10, shardType = "shard1", shardCount = 2,
                reward = [new StrStrIntPair("coin", "", 30 * diff), new StrStrIntPair("shard", "shard2", diff)],
            });
        }

        return c;
    }
}
