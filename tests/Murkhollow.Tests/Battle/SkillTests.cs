/*
 * Plays single skills straight through Skill.Action, with no round and no waiting. The sender
 * comes first and the receiver second, and swapping them shows which effects belong to the hero
 * alone. Results are checked in the recorded events, the calls to the run and the units' own
 * values. Shares and multiples are cut toward zero, which the theories pin down with positive and
 * negative factors.
 */
namespace Murkhollow.Tests.Battle;

/// <summary>The seven skill kinds played once between the hero and a monster.</summary>
[Collection("Log")]
public sealed class SkillTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes the skill's texts, times and effects from the table row of that key; only the
    /// arguments change from test to test.
    /// </summary>
    private Skill Make(string key, EventArgs args = null) => new(_f.Id<SkillInfo>(key), args ?? new EventArgs());

    private EnemyUnit Rat(int x = 0, int y = 0) => _f.Place("g_rat", x, y);

    [Fact]
    public void A_skill_plays_both_sides_and_pauses_for_the_longer_time()
    {
        var hero = _f.MakeHero(20, 0, 9);
        var rat = Rat(5, 6);
        // Placing the rat raises events of its own, so the lists are emptied before the skill
        // runs.
        _f.Events.Clear();
        _f.Sounds.Clear();
        float wait = Make("Bite").Action(rat, hero);
        // Action does not wait itself; it returns the pause, and the caller has to hold the round
        // for that long.
        Assert.Equal(0.6f, wait);
        Assert.Equal(
            [
                "EnemyBattleAnimation(5, 6, Bite_anim, Bite_fx)",
                "EnemySkillAnim(5, 6, Bite_icon, Bite 3)",
                "PlayerBattleAnimation(Bite_hurt, Bite_ticon, took 3, Bite_tfx)",
                "PlayerSkillAnim(Bite_ticon, took 3)",
            ],
            _f.Only(EventNames.EnemyBattleAnimation, EventNames.EnemySkillAnim, EventNames.PlayerBattleAnimation, EventNames.PlayerSkillAnim));
        Assert.Equal(["Bite_sfx", "Bite_tsfx"], _f.Sounds);
    }

    [Fact]
    public void Texts_are_localised_before_the_result_goes_in()
    {
        // The lookup gets the template with {0} still in it. Were the number put in first, the key
        // would be "took 3" and no translation would match.
        BattleLinks.Text = key => key == "took {0}" ? "lost {0} hit points, {0} in all" : key;
        var hero = _f.MakeHero(20, 0, 9);
        Make("Bite").Action(Rat(), hero);
        Assert.Contains("PlayerSkillAnim(Bite_ticon, lost 3 hit points, 3 in all)", _f.Events);
    }

    [Fact]
    public void A_strike_on_a_bleeding_monster_costs_the_bleeding_share_on_top()
    {
        var hero = _f.MakeHero(20, 0, 9);
        var rat = Rat();
        rat.AddBattleBuff(_f.Id<BattleBuffInfo>("bleed"));
        _f.Events.Clear();
        Make("Attack").Action(hero, rat);

        // 9 − 4 = 5, then truncate(0.5 × 5) = 2.
        Assert.Equal(["EnemyHPChanged(0, 0, 5, -5)", "EnemyHPChanged(0, 0, 3, -2)"], _f.Only(EventNames.EnemyHPChanged));
    }

    [Theory]
    [InlineData(8, 0)] // deals 4: truncate(0.8) heals nothing
    [InlineData(9, 1)] // deals 5: heals 1
    public void The_hero_leech_heals_a_share_of_the_damage_dealt(int attack, int healed)
    {
        var hero = _f.MakeHero(20, 0, attack);
        // Makes room below the maximum, so that a heal shows in full. The share is 0.2: 4 × 0.2 =
        // 0.8 becomes 0, while 5 × 0.2 = 1.
        hero.ChangeHP(-10);
        hero.AddBattleBuff(_f.Id<BattleBuffInfo>("leech"));
        Make("Attack").Action(hero, Rat());
        Assert.Equal(10 + healed, hero.Character[AttributeType.HP]);
    }

    [Fact]
    public void Only_the_hero_strikes_raise_the_attack_bonus()
    {
        int bonus = 0;
        GameEventDispatcher.Instance.Register(EventNames.Skill_AttackBonus, _ => { bonus++; return false; }, 200);
        var hero = _f.MakeHero(20, 0, 9);
        var rat = Rat();
        // The monster strikes first with the very same skill, so the count of 0 shows that the
        // sender decides, not the skill.
        Make("Attack").Action(rat, hero);
        Assert.Equal(0, bonus);
        Make("Attack").Action(hero, rat);
        Assert.Equal(1, bonus);
    }

    [Theory]
    [InlineData(0.5f, 1)] // truncate(0.5 × attack 3)
    [InlineData(-0.5f, -1)] // truncate(−1.5): toward zero
    public void Leech_heals_the_sender_by_a_share_of_its_attack(float percent, int healed)
    {
        var hero = _f.MakeHero(20, 0, 1);
        var rat = Rat();
        // Leaves the rat at 5 of 10. The share is taken from its attack of 3, not from damage
        // dealt: 0.5 × 3 = 1.5 gives 1. The second argument, 9, has no part in either result.
        rat.ChangeHP(-5);
        _f.Events.Clear();
        Make("Drain", new EventArgs2Float(percent, 9f)).Action(rat, hero);
        Assert.Equal($"EnemyHPChanged(0, 0, {5 + healed}, {healed})", _f.Only(EventNames.EnemyHPChanged).Single());
        Assert.Contains($"EnemySkillAnim(0, 0, Drain_icon, Drain {healed})", _f.Events);
    }

    [Fact]
    public void A_combat_buff_skill_shows_the_buff_key_even_when_refused()
    {
        var hero = _f.MakeHero(20, 0, 1);
        var rat = Rat();
        hero.AddBattleBuff(_f.Id<BattleBuffInfo>("atk_strong"));
        _f.Events.Clear();

        Make("Curse", new EventArgs1Str("poison")).Action(rat, hero);
        Assert.Contains("poison", hero.BattleBuff.Select(b => b.Info.key));
        Assert.Contains("EnemySkillAnim(0, 0, Curse_icon, Curse poison)", _f.Events);

        // The weaker attack buff only lengthens the stronger one, and the text still names it.
        _f.Events.Clear();
        Make("Curse", new EventArgs1Str("atk")).Action(rat, hero);
        Assert.Contains("EnemySkillAnim(0, 0, Curse_icon, Curse atk)", _f.Events);
        Assert.DoesNotContain("atk", hero.BattleBuff.Select(b => b.Info.key));
    }

    [Fact]
    public void Sunder_armor_wears_the_hero_gear_and_nothing_of_a_monster()
    {
        var hero = _f.MakeHero(20, 0, 1);
        var rat = Rat();
        var sunder = Make("Sunder", new EventArgs1Int(3));
        sunder.Action(rat, hero);
        // With the rat as receiver no call is made, so the single entry comes from the first use.
        sunder.Action(hero, rat);
        Assert.Equal(["durability 3"], _f.Run.calls);
        Assert.Contains("PlayerSkillAnim(Sunder_ticon, took 3)", _f.Events);
    }

    [Theory]
    [InlineData(1.5f, -4)] // truncate(1.5 × 3) = 4, defence aside
    [InlineData(-0.5f, 1)] // truncate(−1.5) = −1: the receiver gains 1
    public void Self_destruction_hurts_by_a_multiple_of_the_sender_attack(float factor, int change)
    {
        var hero = _f.MakeHero(20, 5, 1);
        hero.ChangeHP(-5);
        // The loss of 5 above is itself recorded as a call, so it is cleared. It also leaves room
        // for the case in which the hero gains a point.
        _f.Run.calls.Clear();
        Make("Boom", new EventArgs1Float(factor)).Action(Rat(), hero);
        Assert.Equal(["hp " + change], _f.Run.calls);
    }

    [Fact]
    public void Ambush_raises_the_sender_priority_by_two()
    {
        var hero = _f.MakeHero(20, 0, 1);
        var rat = Rat();
        Make("Ambush").Action(rat, hero);
        // With the configured values 0 and 1 this is 0 + 1 + 1 = 2, just enough to pass the hero.
        Assert.Equal(GameConstant.EnemyAttackPriority + GameConstant.PlayerAttackPriority + 1, rat.Priority);
    }

    [Fact]
    public void Lost_item_takes_one_item_from_the_hero_bag_only()
    {
        int herb = _f.Id<InventoryItemInfo>("herb");
        int relic = _f.Id<InventoryItemInfo>("relic");
        var bag = new Inventory();
        bag.SetCapacity(3);
        bag.AddItem(herb, 2);
        bag.AddItem(relic, 1);
        var hero = _f.MakeHero(20, 0, 1, bag);
        var rat = Rat();

        Make("Steal", new EventArgs1Str("herb")).Action(rat, hero);
        Assert.Equal(1, bag.CheckItem(herb));

        // "random" picks among the removable stacks: the relic stays.
        var random = Make("Steal", new EventArgs1Str("random"));
        // The first use takes the last herb. The second finds nothing removable and must leave the
        // relic alone.
        random.Action(rat, hero);
        random.Action(rat, hero);
        Assert.Equal((0, 1), (bag.CheckItem(herb), bag.CheckItem(relic)));

        // An item key the tables lack takes nothing, and monsters carry no bag.
        bag.AddItem(herb, 1);
        Make("Steal", new EventArgs1Str("ghost")).Action(rat, hero);
        Make("Steal", new EventArgs1Str("random")).Action(hero, rat);
        Assert.Equal(1, bag.CheckItem(herb));
    }

    [Fact]
    public void A_skill_of_an_unknown_kind_is_reported_and_does_nothing()
    {
        var action = Skill.ReadSkillAction("Fly", new EventArgs());
        Assert.True(_f.Log.Has("Can not find skill Fly"));
        // An exact type check: the result is the plain base action, not null, so callers can use
        // it without a check. It accepts missing units and gives the text back unchanged.
        Assert.Equal(typeof(SkillAction), action.GetType());
        Assert.Equal("text", action.FormatText("text", action.Act(null, null)));
    }
}
