/*
 * Runs the battle manager against the real run controller instead of recorded run calls. Start
 * fills the tables, boots the run, creates the manager, links the two through BattleLinks and only
 * then enters the level. Monsters arrive by raising TileFlipped for a card whose flip action is
 * EnterBattle, and fights go on by taps. Two maps are involved: the run fixture's map sees taps
 * that nobody stopped, while the local MapView records the tiles that the battle itself opens.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Run;

namespace Murkhollow.Tests.Battle;

/// <summary>The battle manager next to the real run controller: monsters placed by flipped cards, the hero's hit points through the run.</summary>
[Collection("Log")]
public sealed class BattleWithRunTests : IDisposable
{
    private sealed class MapView : IBattleMap
    {
        public readonly List<string> explored = new();

        public void ExploreCard(int x, int y) => explored.Add($"{x},{y}");
    }

    private readonly RunFixture _f = new();
    private readonly MapView _map = new();
    private BattleManager _battle;

    public void Dispose()
    {
        // The links are static and hold closures over this test's objects, so they are reset
        // before those objects go. The manager is null when a test did not call Start.
        BattleLinks.Reset();
        if (_battle != null)
        {
            GameObject.DestroyImmediate(_battle.GameObject);
        }

        _f.Dispose();
    }

    private void Start()
    {
        // Hit points, defence and attack of the hero. Against the rat's 8, 1 and 4 a strike costs
        // 5 − 1 = 4 and a bite 4 − 2 = 2, so the rat falls on the second strike.
        _f.Profile.stats = [25, 2, 5];
        _f.Content.SkillList.AddItem(BattleFixture.SkillRow("Attack", "Attack", 0.5f, 0.2f));
        _f.Content.SkillList.AddItem(BattleFixture.SkillRow("Bite", "Attack", 0.3f, 0.6f));
        _f.Content.BattleBuffList.AddItem(BattleFixture.BuffRow("rage", "atk", 3, 1, "AtkBuff", 0f, 4f));
        BattleFixture.Monster(_f.Content, "rat", [8, 1, 4]);
        var den = _f.Card("den");
        den._onFlip = [new ActionRecord("EnterBattle", "g_rat")];
        _f.Card("altar", succ: [new ActionRecord("CombatBuff", "rage")]);
        _f.Item("dart", 5, true, true, new ActionRecord("AttackTarget", "9"));
        _f.Boot();

        _battle = new GameObject("battle").AddComponent<BattleManager>();
        // The manager and the links must be in place before Enter, so that the hero and the level
        // start out connected to this battle.
        _f.Level.Services.Battle = _battle;
        BattleLinks.Run = () => BattleLinks.ViewOf(_f.Level);
        BattleLinks.Map = () => _map;
        _f.Enter();
    }

    private void Flip(string card, int x, int y) =>
        _f.Events.Call(EventNames.TileFlipped, new EventArgs3Int(_f.Id<CardInfo>(card), x, y));

    /// <summary>
    /// Fails the test if the round has not come back to None within the limit of 300, so a stuck
    /// routine cannot hang the run.
    /// </summary>
    private void PlayOut() => Assert.True(_f.Host.RunUntil(() => _battle.Step == BattleManager.BattleStep.None, 300));

    [Fact]
    public void The_scene_part_gives_the_run_controller_its_battle()
    {
        _f.Boot();
        // Emptied first, because Connect fills the service only when it has no battle yet.
        _f.Level.Services.Battle = null;
        BattleSceneParts.AddManager(_f.Level.GameObject);
        var battle = _f.Level.GameObject.GetComponentInChildren<BattleManager>(true);
        Assert.NotNull(battle);
        Assert.Same(battle, _f.Level.Services.Battle);

        // A battle given by hand is kept.
        var other = new GameObject("other").AddComponent<BattleManager>();
        BattleSceneParts.Connect(_f.Level, other);
        Assert.Same(battle, _f.Level.Services.Battle);
        GameObject.DestroyImmediate(other.GameObject);
    }

    [Fact]
    public void A_flipped_monster_card_is_fought_tap_by_tap_with_the_hero_of_the_run()
    {
        Start();
        Assert.Same(_battle.Hero, _f.Level.BattleUnit);
        _f.Place("den", 2, 0);
        Flip("den", 2, 0);
        var rat = Assert.Single(_battle.Enemies);
        Assert.Equal((2, 0), (rat.X, rat.Y));

        // The map at 200 never sees the tap on the monster.
        _f.Tap(2, 0);
        PlayOut();
        Assert.Empty(_f.Map.explored);
        // Only the bite changes the hero: 25 − 2 = 23, then the zero bleeding change.
        Assert.Equal(["HPChanged(-2,23)", "HPChanged(0,23)"], _f.Of(EventNames.HPChanged));
        Assert.Equal(4, rat.Character[AttributeType.HP]);

        _f.Tap(2, 0);
        PlayOut();
        Assert.Empty(_battle.Enemies);
        Assert.Equal(["2,0"], _map.explored);
        Assert.Equal(1, _battle.KilledCnt);
    }

    [Fact]
    public void A_card_buff_waits_on_the_hero_and_a_dart_thrown_at_the_monster_goes_through_the_battle()
    {
        Start();
        _f.Place("altar", 1, 1);
        _f.Tap(1, 1);
        // The buff acts at once, outside any fight: attack 5 + 4 = 9.
        Assert.Equal(9, _battle.Hero.Character[AttributeType.ATT]);
        Assert.Equal("rage", Assert.Single(_battle.Hero.BattleBuff).Info.key);

        Flip("den", 3, 3);
        _f.Level.AddItemToInventory(_f.Id<InventoryItemInfo>("dart"), 1);
        // Using slot 0 only picks the dart; the tap that follows chooses its target. Its 9 damage
        // is more than the rat's 8 hit points, so the monster dies without a round being fought.
        _f.Events.Call(EventNames.UseItem, new EventArgs1Int(0));
        _f.Tap(3, 3);
        Assert.Empty(_battle.Enemies);
        Assert.Equal(1, _battle.ReadKillCount());
        Assert.Equal(["3,3"], _map.explored);
    }
}
