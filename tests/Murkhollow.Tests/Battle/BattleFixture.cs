/*
 * Sets up a battle on a headless engine with small data tables, and records what the battle does
 * so that tests can assert on it. BattleFixture creates the event dispatcher, data manager and
 * battle manager, and hands them FakeRun and FakeMap through the static BattleLinks. A test
 * usually calls MakeHero, Place and Tap, then PlayOut to run the round, and reads Events, Sounds,
 * Run.calls and Map.explored. MakeHero has to come before anything that changes hit points,
 * because FakeRun works on the hero it sets. Dispose clears the static links and actions, which
 * would otherwise reach the next fixture.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Data;

namespace Murkhollow.Tests.Battle;

/// <summary>The run controller as the battle sees it: the hero's hit points capped and reported, as the game does.</summary>
internal sealed class FakeRun : IBattleRun
{
    public readonly List<string> calls = new();
    public Character hero;
    public LevelInfo Level { get; set; }

    public int CurrentLevel { get; set; }

    public LevelInfo GetLevelInfo() => Level;

    /// <summary>
    /// The result is capped at the hero's source value but has no floor. With a source of 10, 8 + 5
    /// gives 10 and 3 - 5 gives -2. The event carries the requested delta, 5 in the first case, and
    /// not the 2 points gained.
    /// </summary>
    public void ChangeHP(int delta)
    {
        calls.Add("hp " + delta);
        int hp = Math.Min(hero.Source(AttributeType.HP), hero[AttributeType.HP] + delta);
        hero[AttributeType.HP] = hp;
        GameEventDispatcher.Instance.Call(EventNames.HPChanged, new EventArgs2Int(delta, hp));
        if (!hero.IsAlive)
        {
            // Sent after HPChanged, so the recorded order is the final hit points first and then
            // the end of the game.
            GameEventDispatcher.Instance.Call(EventNames.GameOver, new EventArgs());
        }
    }

    public void ChangeCoin(int delta, bool withLuck) => calls.Add($"coin {delta} {withLuck}");

    public void CostDurabilityByBattle(int cost) => calls.Add("durability " + cost);
}

/// <summary>
/// Keeps each explored card as "x,y" in call order and turns nothing over.
/// </summary>
internal sealed class FakeMap : IBattleMap
{
    public readonly List<string> explored = new();

    public void ExploreCard(int x, int y) => explored.Add($"{x},{y}");
}

/// <summary>
/// A dungeon with the event bus, a data manager on small tables, the battle manager, a run controller and a map
/// standing in, every event of the battle recorded, and the hero made the way the run controller makes it.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    /// <summary>
    /// Events holds only these names; an event missing here leaves no trace in a test. ClickCard is
    /// among them, so a test's own taps show up too.
    /// </summary>
    public static readonly string[] Recorded =
    [
        EventNames.BeginBattle, EventNames.LeftBattle, EventNames.TasksMonsterCount, EventNames.UpdateBattleBuff,
        EventNames.AddBattleBuff, EventNames.RemoveBattleBuff, EventNames.EnemyHPChanged, EventNames.HPChanged,
        EventNames.GameOver, EventNames.PlayerBattleAnimation, EventNames.PlayerSkillAnim,
        EventNames.EnemyBattleAnimation, EventNames.EnemySkillAnim, EventNames.TileNumberText, EventNames.ClickCard,
    ];

    private readonly GameObject _root;

    public BattleFixture(Action<DataContent> rows = null)
    {
        Log = new LogCapture();
        Host = new HeadlessHost(Log.Runtime);
        // Static state from an earlier fixture is cleared before the components exist, so nothing
        // they register is wiped.
        GameAction.Clear();
        BattleLinks.Reset();

        var content = new DataContent();
        StandardRows(content);
        // The caller's rows come after the standard ones, so a test can add to them or change them
        // before the data manager receives the content.
        rows?.Invoke(content);

        _root = new GameObject("game");
        _root.AddComponent<GameEventDispatcher>();
        Data = _root.AddComponent<DataManager>();
        Data.SetContent(content);
        Battle = _root.AddComponent<BattleManager>();

        foreach (var name in Recorded)
        {
            // Registration goes through the static Instance, so the dispatcher component must
            // already be in place.
            GameEventDispatcher.Instance.Register(name, a => Record(name, a), 300);
        }

        Run = new FakeRun();
        Map = new FakeMap();
        BattleLinks.Run = () => Run;
        BattleLinks.Map = () => Map;
        BattleLinks.PlaySfx = s => Sounds.Add(s);
        // Text returns the key itself, so tests see the raw strings of the skill rows and need no
        // language table.
        BattleLinks.Text = key => key;
        // Drops the log lines of the setup, so a test counts only its own.
        Log.Clear();
    }

    public LogCapture Log { get; }

    public HeadlessHost Host { get; }

    public DataManager Data { get; }

    public BattleManager Battle { get; }

    public FakeRun Run { get; }

    public FakeMap Map { get; }

    /// <summary>
    /// Null until MakeHero is called.
    /// </summary>
    public PlayerUnit Hero { get; private set; }

    public List<string> Events { get; } = new();

    public List<string> Sounds { get; } = new();

    public int Id<T>(string key) where T : DataInfo => Data.GetId<T>(key);

    /// <summary>The hero with (hit points, defence, attack), made by the battle manager for the run controller.</summary>
    public PlayerUnit MakeHero(int hp, int def, int atk, Inventory bag = null)
    {
        var c = new Character();
        c.SetData([hp, def, atk]);
        // The run and the battle unit get the same Character, so hit points changed through
        // ChangeHP are those of the hero in battle.
        Run.hero = c;
        Hero = Battle.CreatePlayerUnit(c, bag);
        return Hero;
    }

    /// <summary>A card at (x, y) turned up whose flip step places a monster of that group, as the run controller runs it.</summary>
    public EnemyUnit Place(string group, int x, int y)
    {
        // The action below is given only the group name, so the card's position has to reach the
        // battle manager through this event first.
        GameEventDispatcher.Instance.Call(EventNames.TileFlipped, new EventArgs3Int(7, x, y));
        var result = GameAction.Instance.RunAction(BattleManager.EnterBattleAction, new EventArgs1Str(group), null);
        Assert.NotNull(result);
        // The newest enemy, which is the placed one for groups of a single monster such as those
        // Monster builds.
        return Battle.Enemies[^1];
    }

    public void Tap(int x, int y) => GameEventDispatcher.Instance.Call(EventNames.ClickCard, new EventArgs3Int(x, y, 1));

    /// <summary>Frames until the round is over; the number of frames it took.</summary>
    public int PlayOut(int maxFrames = 900)
    {
        int frames = 0;
        while (Battle.Step != BattleManager.BattleStep.None)
        {
            Assert.True(frames < maxFrames, "the round did not end");
            Host.RunFrame();
            frames++;
        }

        return frames;
    }

    /// <summary>The recorded events of these names only, in order.</summary>
    public List<string> Only(params string[] names) =>
        Events.Where(e => names.Any(n => e.StartsWith(n + "(", StringComparison.Ordinal))).ToList();

    public void Dispose()
    {
        BattleLinks.Reset();
        GameAction.Clear();
        GameObject.DestroyImmediate(_root);
        // Goes last, because the host and the objects destroyed above live on its runtime.
        Log.Dispose();
    }

    /// <summary>
    /// Builds each text from the key plus its own suffix, so an assertion shows which field a value
    /// came from: for Bite, sfx is "Bite_sfx" and targetSfx is "Bite_tsfx".
    /// </summary>
    public static SkillItem SkillRow(string key, string action, float time = 0f, float targetTime = 0f) => new()
    {
        key = key,
        action = action,
        animation = key + "_anim",
        icon = key + "_icon",
        effect = key + "_fx",
        sfx = key + "_sfx",
        text = key + " {0}",
        time = time,
        targetAnim = key + "_hurt",
        targetIcon = key + "_ticon",
        targetEffect = key + "_tfx",
        targetSfx = key + "_tsfx",
        targetText = "took {0}",
        targetTime = targetTime,
    };

    /// <summary>
    /// Without an action the buff gets an empty list, and factor and extra are ignored. Otherwise
    /// both become text in the invariant culture, so 0.5 is "0.5" even where the system writes a
    /// comma.
    /// </summary>
    public static BattleBuffItem BuffRow(string key, string type, int stack, int priority, string action = null, float factor = 0f, float extra = 0f, params string[] counters) => new()
    {
        key = key,
        type = type,
        stack = stack,
        priority = priority,
        actions = action == null
            ? []
            : [new ActionRecord(action, factor.ToString(System.Globalization.CultureInfo.InvariantCulture), extra.ToString(System.Globalization.CultureInfo.InvariantCulture))],
        counterbuff = counters,
    };

    /// <summary>A monster of its own type and group ("g_" + key) with the given skills by list.</summary>
    public static void Monster(DataContent c, string key, int[] attributes, CharacterSpecie species = CharacterSpecie.Animal,
        ActionRecord[] start = null, ActionRecord[] attack = null, ActionRecord[] dead = null)
    {
        // The three rows refer to each other by key: group "g_rat" names monster "rat", which
        // names type "t_rat". Place takes the group's key.
        c.MonsterTypeList.AddItem(new MonsterTypeItem
        {
            key = "t_" + key,
            species = species,
            deadSfx = key + "_dies",
            baseAttributes = attributes,
            incrAttributes = [0, 0, 0],
        });
        // Only a null attack list falls back to Bite; an empty array gives a monster without
        // attack skills. Null start and dead lists become empty.
        c.MonsterList.AddItem(new MonsterItem
        {
            key = key,
            monsterType = "t_" + key,
            OnRoundStart = start ?? [],
            OnAttack = attack ?? [new ActionRecord("Bite")],
            OnDead = dead ?? [],
        });
        c.MonsterGroupList.AddItem(new MonsterGroupItem { key = "g_" + key, monster = [new StrIntPair(key, 1)] });
    }

    private static void StandardRows(DataContent c)
    {
        c.SkillList.AddItem(SkillRow("Attack", "Attack", 0.5f, 0.2f));
        // Attack and Bite run the same action but differ in their times, which keeps the hero's
        // and the monster's timing apart.
        c.SkillList.AddItem(SkillRow("Bite", "Attack", 0.3f, 0.6f));
        c.SkillList.AddItem(SkillRow("Drain", "Leech"));
        c.SkillList.AddItem(SkillRow("Curse", "CombatBuff"));
        c.SkillList.AddItem(SkillRow("Sunder", "SunderArmor"));
        c.SkillList.AddItem(SkillRow("Boom", "SelfDestruction"));
        c.SkillList.AddItem(SkillRow("Ambush", "Ambush"));
        c.SkillList.AddItem(SkillRow("Steal", "LostItem"));

        c.BattleBuffList.AddItem(BuffRow("bleed", "bleed", 2, 1, "BleedBuff", 0.5f));
        c.BattleBuffList.AddItem(BuffRow("leech", "leech", 2, 1, "LeechBuff", 0.2f));
        c.BattleBuffList.AddItem(BuffRow("hp10", "hp", 1, 1, "HpBuff", 0f, 10f));
        // atk and atk_strong share a type but differ in priority, 1 against 2, for tests of how
        // one replaces the other.
        c.BattleBuffList.AddItem(BuffRow("atk", "atk", 3, 1, "AtkBuff", 0f, 2f));
        c.BattleBuffList.AddItem(BuffRow("atk_strong", "atk", 2, 2, "AtkBuff", 0f, 5f));
        c.BattleBuffList.AddItem(BuffRow("guard", "def", 3, 1, "DefBuff", 0f, 3f));
        // Has no action of its own; it is there for the cures below to counter.
        c.BattleBuffList.AddItem(BuffRow("poison", "poison", 2, 1));
        // The three cures share a type and counter poison, with priorities 1, 0 and 2, so a test
        // can follow one with a weaker or a stronger one.
        c.BattleBuffList.AddItem(BuffRow("cure", "cure", 1, 1, null, 0f, 0f, "poison"));
        c.BattleBuffList.AddItem(BuffRow("cure_weak", "cure", 1, 0, null, 0f, 0f, "poison"));
        c.BattleBuffList.AddItem(BuffRow("cure_strong", "cure", 1, 2, null, 0f, 0f, "poison"));

        // One item that stacks and can be removed, and one that does neither, cover both cases.
        c.ItemList.AddItem(new InventoryItem { key = "herb", stack = 5, removable = true, actions = [new ActionRecord("DoNothing")] });
        c.ItemList.AddItem(new InventoryItem { key = "relic", stack = 1, removable = false, actions = [new ActionRecord("DoNothing")] });

        // The plain monster: 10 hit points, defence 4, attack 3, an animal that bites.
        Monster(c, "rat", [10, 4, 3]);
    }

    private bool Record(string name, EventArgs args)
    {
        string text = args.ToString();
        // Relies on ToString starting with the short type name; cutting that off leaves the event
        // name followed by the arguments, the form Only matches on.
        Events.Add(name + text.Substring(args.GetType().Name.Length));
        return false;
    }
}
