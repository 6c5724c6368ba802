/*
 * Checks the numbers behind a battle without playing rounds: damage, growth of monsters with the
 * floor, and the life of battle buffs. Tests act directly on units, either a hero or rat from the
 * fixture, whose changes are recorded as events, or a bare BattleUnit built by the local Make.
 * CostBattleBuff is called by hand to mark the end of a round. Buff keys such as atk, poison and
 * cure name rows in the fixture's tables.
 */
namespace Murkhollow.Tests.Battle;

/// <summary>Damage, monster scaling and battle buffs on units.</summary>
[Collection("Log")]
public sealed class BattleUnitTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    private int Buff(string key) => _f.Id<BattleBuffInfo>(key);

    /// <summary>
    /// Gives each buff as key(rounds left) in list order, or an empty string when there are none,
    /// so one comparison covers content, order and count.
    /// </summary>
    private static string Buffs(BattleUnit unit) => string.Join(" ", unit.BattleBuff.Select(b => b.ToString()));

    /// <summary>
    /// The minimum of one holds only for a positive attack: 5 against 7 costs 1, but 0 or −3 costs
    /// nothing at all.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 1)]
    [InlineData(0, 7, 0)]
    [InlineData(-3, 0, 0)]
    [InlineData(9, 4, 5)]
    [InlineData(4, 4, 1)]
    public void A_strike_costs_attack_less_defence_and_at_least_one(int attack, int defence, int loss)
    {
        var attacker = new BattleUnit(Make(10, 0, attack));
        var defender = new BattleUnit(Make(10, defence, 0));
        Assert.Equal(loss, defender.GetHurt(attacker.GetDamage()));
    }

    [Fact]
    public void Defence_and_attack_are_read_through_the_buffs()
    {
        var hero = _f.MakeHero(20, 2, 3);
        hero.AddBattleBuff(Buff("guard"));
        hero.AddBattleBuff(Buff("atk"));
        // atk adds 2 to the attack of 3. With the bare defence of 2 a hit of 6 would cost 4; guard
        // brings that down to 1.
        Assert.Equal(5, hero.GetDamage());
        Assert.Equal(1, hero.GetHurt(6));
    }

    [Theory]
    // base hit points 10, growth 2 per monster level, growth step 4 per floor
    [InlineData(1, 3, 4, 7, 15)] // row 1 = start 0: L = 7 / 3 = 2; 10 + 4 + 7 / 4
    [InlineData(0, 1, 4, 7, 11)] // row 0 = start −1, step 1: no monster levels at all
    [InlineData(3, 3, 4, 7, 15)] // start 2: the same as start 0
    [InlineData(1, 0, 4, 7, 11)] // no monster level step
    [InlineData(1, 3, 0, 7, 14)] // no per-floor step
    public void Monsters_grow_with_the_floor(int startRow, int levelup, int hpStep, int floor, int hp)
    {
        // LevelItem holds the raw row values and GetInfo turns them into what the formula reads;
        // by the cases above, row 1 becomes start 0 and row 0 becomes −1, which turns monster
        // levels off.
        var level = new LevelItem { key = "w", MonsterStartLevel = startRow, MonsterLevelup = levelup, HpLevelup = hpStep }.GetInfo() as LevelInfo;
        // Values are in the order hit points, defence, attack. The negative growth of −1 must not
        // lower attack: even at two monster levels it stays 2, as the assertion shows.
        var type = new MonsterTypeInfo { baseAttributes = [10, 1, 2], incrAttributes = [2, 0, -1] };
        // All divisions are whole-number ones, and a step of zero switches its part off instead of
        // dividing. In the first case 7 / 3 = 2 levels give 2 × 2 = 4, and 7 / 4 = 1 is added for
        // the floor.
        var values = EnemyUnit.Attributes(type, level, floor);
        Assert.Equal([hp, 1, 2], values);
    }

    [Fact]
    public void A_placed_monster_takes_the_floor_of_the_run()
    {
        // Set before the rat is placed, because a monster's attributes are worked out at
        // placement. Defence becomes 4 + 1 = 5 and attack 3 + 2 = 5, while hit points stay at 10
        // without a step of their own.
        _f.Run.Level = new LevelItem { key = "w", MonsterStartLevel = 1, MonsterLevelup = 2, AtkLevelup = 3, DefLevelup = 5 }.GetInfo() as LevelInfo;
        _f.Run.CurrentLevel = 6;
        _f.MakeHero(20, 0, 1);
        var rat = _f.Place("g_rat", 1, 4);

        // rat: 10 / 4 / 3 with no growth per level; defence + 6 / 5, attack + 6 / 3.
        Assert.Equal("BeginBattle(1, 4, 10, 5)", _f.Events.Single());
        Assert.Equal(5, rat.Character[AttributeType.DEF]);
        Assert.Equal(CharacterSpecie.Animal, rat.Specie);
        Assert.Equal((1, 4), (rat.X, rat.Y));
        Assert.Equal(_f.Id<MonsterInfo>("rat"), rat.MonsterId);
        Assert.Equal(GameConstant.EnemyAttackPriority, rat.Priority);
    }

    [Fact]
    public void A_buff_counts_from_the_end_of_the_round_after_it_came()
    {
        var hero = _f.MakeHero(20, 0, 1);
        hero.AddBattleBuff(Buff("hp10")); // stack 1
        hero.AddBattleBuff(Buff("atk")); // stack 3
        var ends = new List<string>();
        for (int round = 1; round <= 4; round++)
        {
            // The first call only lets the buff start counting; each later one takes a round off,
            // and a buff that reaches zero is removed.
            hero.CostBattleBuff();
            ends.Add(Buffs(hero));
        }

        Assert.Equal(["hp10(1) atk(3)", "atk(2)", "atk(1)", ""], ends);
    }

    [Fact]
    public void The_hero_reports_added_and_removed_buffs()
    {
        var hero = _f.MakeHero(20, 0, 1);
        int atk = Buff("atk");
        // The result is the buff's index in the list, while RemoveBattleBuffAt below returns the
        // id of the removed record. Both use −1 for nothing done, and then no event is raised.
        Assert.Equal(0, hero.AddBattleBuff(atk));
        Assert.Equal([$"AddBattleBuff({atk})", "UpdateBattleBuff()"], _f.Events);
        _f.Events.Clear();

        Assert.Equal(-1, hero.RemoveBattleBuffAt(1));
        Assert.Equal(-1, hero.RemoveBattleBuffAt(-1));
        Assert.Empty(_f.Events);

        Assert.Equal(atk, hero.RemoveBattleBuffAt(0));
        Assert.Equal([$"RemoveBattleBuff({atk})", "UpdateBattleBuff()"], _f.Events);
        Assert.Equal(1, hero.Character[AttributeType.ATT]);
    }

    [Fact]
    public void A_buff_of_a_present_type_lengthens_it_within_its_stack_or_replaces_a_weaker_one()
    {
        var hero = _f.MakeHero(20, 0, 1);
        hero.AddBattleBuff(Buff("atk"));
        // Two calls are needed to get from 3 to 2, since the first does not count.
        hero.CostBattleBuff();
        hero.CostBattleBuff();
        Assert.Equal("atk(2)", Buffs(hero));

        // The same buff: 2 + 3, held to its own stack of 3.
        Assert.Equal(0, hero.AddBattleBuff(Buff("atk")));
        Assert.Equal("atk(3)", Buffs(hero));
        Assert.Equal(3, hero.Character[AttributeType.ATT]);

        // A stronger one of the type takes its place.
        Assert.Equal(0, hero.AddBattleBuff(Buff("atk_strong")));
        Assert.Equal("atk_strong(2)", Buffs(hero));
        Assert.Equal(6, hero.Character[AttributeType.ATT]);

        // A weaker one lengthens the stronger, within the stronger's stack.
        hero.CostBattleBuff();
        // These two calls take atk_strong from 2 to 1. Adding atk would then make 1 + 3 = 4, which
        // is held to the stronger buff's stack of 2.
        hero.CostBattleBuff();
        Assert.Equal(0, hero.AddBattleBuff(Buff("atk")));
        Assert.Equal("atk_strong(2)", Buffs(hero));
        Assert.Equal(6, hero.Character[AttributeType.ATT]);
    }

    [Theory]
    [InlineData("cure_weak", -1, "poison(2)")] // outranked: refused
    [InlineData("cure", -1, "")] // equal: both gone
    [InlineData("cure_strong", 0, "cure_strong(1)")] // stronger: the poison goes, the cure stays
    public void A_counter_buff_meets_the_buff_it_counters(string cure, int index, string left)
    {
        var hero = _f.MakeHero(20, 0, 1);
        hero.AddBattleBuff(Buff("poison"));
        _f.Events.Clear();
        // A result of −1 does not mean that nothing changed: with equal strength the poison is
        // gone as well. It says only that the new buff is not in the list.
        Assert.Equal(index, hero.AddBattleBuff(Buff(cure)));
        Assert.Equal(left, Buffs(hero));
        Assert.Equal(index >= 0, _f.Events.Any(e => e.StartsWith("AddBattleBuff", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_counter_clears_every_buff_of_the_countered_type_below_it()
    {
        var monster = new BattleUnit(Make(10, 0, 0));
        monster.AddBattleBuff(Buff("poison"));
        monster.AddBattleBuff(Buff("atk"));
        // The poison at index 0 goes first, so atk moves down to 0 and the cure is reported at its
        // final index, 1.
        Assert.Equal(1, monster.AddBattleBuff(Buff("cure_strong")));
        Assert.Equal("atk(3) cure_strong(1)", Buffs(monster));
    }

    [Theory]
    [InlineData(0, 20)] // untouched: back to 20
    [InlineData(15, 5)] // 15 of 30 left: 15 − 10
    [InlineData(22, 1)] // 8 of 30 left: the bonus ending never kills
    public void A_hit_point_buff_raises_current_and_maximum_while_it_lasts(int loss, int after)
    {
        var hero = _f.MakeHero(20, 0, 1);
        hero.AddBattleBuff(Buff("hp10"));
        // Source is the maximum. The buff lifts both values by 10, and its end takes 10 from both,
        // with the current value held at 1 or more: 30 − 22 = 8, and 8 − 10 would be below zero.
        Assert.Equal((30, 30), (hero.Character[AttributeType.HP], hero.Character.Source(AttributeType.HP)));
        hero.ChangeHP(-loss);
        Assert.True(hero.RemoveBattleBuff(Buff("hp10")));
        Assert.Equal(after, hero.Character[AttributeType.HP]);
        Assert.Equal(20, hero.Character.Source(AttributeType.HP));
    }

    [Fact]
    public void Buffs_are_removed_by_record_and_by_type()
    {
        var hero = _f.MakeHero(20, 0, 1);
        hero.AddBattleBuff(Buff("bleed"));
        hero.AddBattleBuff(Buff("atk"));
        Assert.False(hero.RemoveBattleBuff(Buff("guard")));
        Assert.False(hero.RemoveBattleBuffOfGroup("def"));
        Assert.True(hero.RemoveBattleBuffOfGroup("bleed"));
        Assert.Equal("atk(3)", Buffs(hero));
        // Removing the buff also takes back its effect, so the unit no longer bleeds.
        Assert.True(hero.Bleed.Zero);
    }

    [Fact]
    public void Leech_adds_hit_points_past_the_maximum_without_a_report()
    {
        var hero = _f.MakeHero(20, 0, 1);
        // Leech writes to the character directly, which is why neither the cap nor the event of
        // the run controller applies: 20 + 3 = 23. After the next change, 23 − 1 = 22 is cut to
        // 20.
        hero.HPLeech(3);
        Assert.Equal(23, hero.Character[AttributeType.HP]);
        Assert.Empty(_f.Only(EventNames.HPChanged));

        // The next change through the run controller caps them again.
        hero.ChangeHP(-1);
        Assert.Equal(["HPChanged(-1, 20)"], _f.Only(EventNames.HPChanged));
    }

    [Fact]
    public void Buff_actions_of_other_names_are_skipped()
    {
        // Built by hand so that an unknown action stands before a known one; DefBuff must still
        // add its flat 2, giving 1 + 2 = 3.
        var info = new BattleBuffInfo
        {
            stack = 1,
            type = "odd",
            actions = [new EventInfo("Teleport", new EventArgs2Float(1f, 2f)), new EventInfo("DefBuff", new EventArgs2Float(0f, 2f))],
            counterbuffs = [],
        };
        var unit = new BattleUnit(Make(10, 1, 1));
        var buff = new BattleBuff(info);
        buff.Active(unit);
        Assert.Equal(3, unit.Character[AttributeType.DEF]);
        // Ending a buff without a unit does nothing and does not use the buff up: the call with
        // the real unit still takes the 2 back.
        buff.Deactive(null);
        Assert.Equal(3, unit.Character[AttributeType.DEF]);
        buff.Deactive(unit);
        Assert.Equal(1, unit.Character[AttributeType.DEF]);
    }

    [Fact]
    public void An_unknown_buff_is_refused()
    {
        var hero = _f.MakeHero(20, 0, 1);
        Assert.Equal(-1, hero.AddBattleBuff(99));
        Assert.Empty(_f.Events);
    }

    /// <summary>
    /// Takes hit points, defence and attack in the order that SetData expects.
    /// </summary>
    private static Character Make(int hp, int def, int atk)
    {
        var c = new Character();
        c.SetData([hp, def, atk]);
        return c;
    }
}
