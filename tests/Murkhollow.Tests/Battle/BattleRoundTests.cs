/*
 * Checks whole battle rounds from the tap to the last step. A test builds a fixture through Make,
 * adds the hero before any monster, taps a tile on the shared event dispatcher and then runs
 * frames until the round is over. What happened is read from the recorded events, sounds, run
 * calls and explored tiles, so the event lists fix order as well as content. The dispatcher and
 * GameAction are process-wide singletons, which is why the class sits in the "Log" collection,
 * whose tests do not run in parallel with each other, and disposes its fixture after each test.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Battle;

/// <summary>Rounds played the way the game plays them: a tap raised on the bus, the routine resumed over frames.</summary>
[Collection("Log")]
public sealed class BattleRoundTests : IDisposable
{
    /// <summary>
    /// Stays null until Make runs, hence the null check in Dispose.
    /// </summary>
    private BattleFixture _f;

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// Call it once per test: a second call would overwrite the field, and the first fixture would
    /// never be disposed. The callback adds data rows that the test needs beyond the fixture's own.
    /// </summary>
    private BattleFixture Make(Action<DataContent> rows = null) => _f = new BattleFixture(rows);

    [Fact]
    public void A_tap_plays_one_round_with_a_pause_after_every_skill_and_swallows_taps_meanwhile()
    {
        var f = Make();
        f.MakeHero(20, 1, 9);
        var rat = f.Place("g_rat", 2, 3);
        // The numbers are x, y, hit points and attack. Clearing the list afterwards keeps the
        // placement out of the round's exact event list below.
        Assert.Equal("BeginBattle(2, 3, 10, 3)", f.Events.Single());
        f.Events.Clear();

        f.Tap(2, 3);

        // No round-start skills: the hero's strike plays at once (9 − 4 = 5) and the round waits 0.5 s on it.
        Assert.Equal(BattleManager.BattleStep.Attack, f.Battle.Step);
        Assert.Same(rat, f.Battle.CurrentTarget);
        Assert.Equal(5, rat.Character[AttributeType.HP]);
        Assert.Equal(
            [
                "EnemyHPChanged(2, 3, 5, -5)",

                // Bleeding is asked for on every hit, even when there is none.
                "EnemyHPChanged(2, 3, 5, 0)",
                "PlayerBattleAnimation(Attack_anim, Attack_icon, Attack 5, Attack_fx)",
                "PlayerSkillAnim(Attack_icon, Attack 5)",
                "EnemyBattleAnimation(2, 3, Attack_hurt, Attack_tfx)",
                "EnemySkillAnim(2, 3, Attack_ticon, took 5)",
            ],
            f.Events);
        Assert.Equal(["Attack_sfx", "Attack_tsfx"], f.Sounds);

        // Taps during the round go no further than the battle manager, on any tile.
        f.Events.Clear();
        f.Tap(2, 3);
        f.Tap(0, 0);
        Assert.Empty(f.Only(EventNames.ClickCard));

        // Still waiting on the strike after 14 frames (0.467 s); the bite comes on the 15th.
        f.Host.RunFrames(14);
        Assert.Empty(f.Only(EventNames.HPChanged));
        // Frames here last 1/30 s, so 15 of them make up the 0.5 s pause. The bite then costs 3 −
        // 1 = 2, taking the hero from 20 to 18, and the second event is the bleeding check with
        // nothing to take.
        f.Host.RunFrame();
        Assert.Equal(["HPChanged(-2, 18)", "HPChanged(0, 18)"], f.Only(EventNames.HPChanged));
        Assert.Equal(BattleManager.BattleStep.AttackBack, f.Battle.Step);

        // The bite's own pause is its target time, 0.6 s; then the costs and the dead step end the round.
        int frames = f.PlayOut();
        // At 30 frames a second 0.6 s is 18 frames; the range allows one more for rounding in the
        // summed frame times.
        Assert.InRange(frames, 18, 19);
        Assert.Null(f.Battle.CurrentTarget);
        // Gear wears by one point per round, not per strike, so exactly one call is expected
        // although both sides struck.
        Assert.Equal(["durability 1"], f.Run.calls.Where(c => c.StartsWith("durability", StringComparison.Ordinal)));
        Assert.Equal("UpdateBattleBuff()", f.Events[^1]);
        Assert.True(f.Battle.IsEnemyInCell(2, 3));

        // With the round over, a tap on an empty tile goes on to the map.
        f.Events.Clear();
        f.Tap(0, 0);
        Assert.Equal(["ClickCard(0, 0, 1)"], f.Only(EventNames.ClickCard));
    }

    [Fact]
    public void The_pauses_are_game_time_and_scale_with_the_engine()
    {
        var f = Make();
        f.MakeHero(20, 1, 9);
        f.Place("g_rat", 0, 0);
        // Must be set before the tap, so that both pauses of the round run at half speed.
        f.Log.Runtime.Time.TimeScale = 0.5f;
        f.Tap(0, 0);
        int frames = f.PlayOut();

        // 0.5 s + 0.6 s of game time at half speed: 2.2 s of frames.
        Assert.InRange(frames, 65, 68);
    }

    [Fact]
    public void An_ambush_lets_the_monster_strike_first_and_every_round_starts_from_the_configured_priorities()
    {
        // The lurker has 30 hit points, no defence and attack 4. Its start skill runs before the
        // order of strikes is settled, which is what lets it go first.
        var f = Make(c => BattleFixture.Monster(c, "lurker", [30, 0, 4], start: [new ActionRecord("Ambush")]));
        var hero = f.MakeHero(20, 0, 3);
        var lurker = f.Place("g_lurker", 1, 1);

        f.Tap(1, 1);
        f.PlayOut();
        // The hero's loss stands before the monster's, which proves the order: 20 − 4 = 16, then
        // 30 − 3 = 27. Each hit is followed by its zero bleeding event.
        Assert.Equal(
            ["HPChanged(-4, 16)", "HPChanged(0, 16)", "EnemyHPChanged(1, 1, 27, -3)", "EnemyHPChanged(1, 1, 27, 0)"],
            f.Only(EventNames.HPChanged, EventNames.EnemyHPChanged));
        Assert.Equal(2, lurker.Priority);
        Assert.Equal(GameConstant.PlayerAttackPriority, hero.Priority);

        // The next round's ambush starts from 0 again, not from 2.
        f.Tap(1, 1);
        f.PlayOut();
        Assert.Equal(2, lurker.Priority);
    }

    [Fact]
    public void Equal_priorities_let_the_hero_strike_first()
    {
        var f = Make();
        var hero = f.MakeHero(20, 0, 5);
        var rat = f.Place("g_rat", 0, 0);
        // The steps are called directly, without a tap, so the test can force a tie between them.
        // The priority is changed only after RoundStart, because a round begins from the
        // configured priorities, where the hero already leads.
        f.Battle.RoundStart(rat);
        rat.Priority = hero.Priority;
        f.Battle.RoundAttack();
        // Only the first striker's skill is queued at this point; the answering strike is not in
        // the queue yet.
        Assert.Same(hero, f.Battle.Queue.Single().sender);
    }

    [Fact]
    public void A_monster_killed_by_the_first_strike_does_not_strike_back_but_its_death_plays_out()
    {
        var f = Make(c =>
        {
            // With 5 hit points and no defence the bomb falls to 5 − 9 = −4 on the first strike.
            // Hit points are not held at zero, so the events show the negative value.
            BattleFixture.Monster(c, "bomb", [5, 0, 4], dead: [new ActionRecord("Boom", "1.5")]);
        });
        f.MakeHero(20, 0, 9);
        var bomb = f.Place("g_bomb", 4, 1);
        int bombId = f.Id<MonsterInfo>("bomb");
        f.Events.Clear();

        f.Tap(4, 1);
        f.PlayOut();

        Assert.False(bomb.IsAlive);
        Assert.Empty(f.Battle.Enemies);
        Assert.Equal(1, f.Battle.KilledCnt);
        Assert.Equal(["4,1"], f.Map.explored);
        Assert.Contains("durability 1", f.Run.calls);
        Assert.Contains("bomb_dies", f.Sounds);
        // The order matters: the costs of the round (UpdateBattleBuff) come first, then the
        // monster leaves the tile and is counted for the tasks, and only then does its dead skill
        // hit the hero.
        Assert.Equal(
            [
                "EnemyHPChanged(4, 1, -4, -9)",
                "EnemyHPChanged(4, 1, -4, 0)",
                "UpdateBattleBuff()",
                $"LeftBattle(4, 1, {bombId})",
                $"TasksMonsterCount({bombId})",

                // The dead skill: 1.5 × attack 4 = 6, defence aside; no bite before it.
                "HPChanged(-6, 14)",
            ],
            f.Only(EventNames.EnemyHPChanged, EventNames.HPChanged, EventNames.UpdateBattleBuff, EventNames.LeftBattle, EventNames.TasksMonsterCount));

        // The tile is free: a tap there goes on to the map.
        f.Events.Clear();
        f.Tap(4, 1);
        Assert.Single(f.Only(EventNames.ClickCard));
    }

    [Fact]
    public void A_hero_killed_by_the_first_strike_does_not_strike_back_and_the_round_still_ends()
    {
        var f = Make(c => BattleFixture.Monster(c, "ogre", [30, 0, 50], start: [new ActionRecord("Ambush")]));
        f.MakeHero(10, 0, 5);
        var ogre = f.Place("g_ogre", 0, 0);

        f.Tap(0, 0);
        f.PlayOut();

        // GameOver comes twice because the zero bleeding change also finds the hero below zero.
        // EnemyHPChanged is in the filter only to show that no strike back was made.
        Assert.Equal(["HPChanged(-50, -40)", "GameOver()", "HPChanged(0, -40)", "GameOver()"], f.Only(EventNames.HPChanged, EventNames.GameOver, EventNames.EnemyHPChanged));
        Assert.Equal(30, ogre.Character[AttributeType.HP]);
        // Even with the hero dead the routine has to reach None, since taps are refused while a
        // round is under way.
        Assert.Equal(BattleManager.BattleStep.None, f.Battle.Step);
    }

    [Fact]
    public void Buffs_on_both_sides_count_down_at_the_end_of_every_round_fought()
    {
        var f = Make();
        var hero = f.MakeHero(20, 0, 5);
        var rat = f.Place("g_rat", 0, 0);

        // Given outside a fight, the hero's buff waits for the first round's end before it counts.
        hero.AddBattleBuff(f.Id<BattleBuffInfo>("hp10"));
        rat.AddBattleBuff(f.Id<BattleBuffInfo>("atk"));
        var left = new List<string>();
        // The hero takes just 5 − 4 = 1 from the rat per strike, so the rat lives through all four
        // rounds and its buff can run out by itself.
        for (int round = 1; round <= 4; round++)
        {
            f.Tap(0, 0);
            f.PlayOut();
            left.Add(string.Join(" ", hero.BattleBuff.Concat(rat.BattleBuff).Select(b => b.ToString())));
        }

        // The first round's end changes no count. After that hp10, with a stack of 1, is gone at
        // the second end, and atk, with a stack of 3, at the fourth.
        Assert.Equal(["hp10(1) atk(3)", "atk(2)", "atk(1)", ""], left);
        // Only the hero reports a removed buff. The rat's atk ended too, as its attack back at 3
        // shows, but it raised no event.
        Assert.Single(f.Only(EventNames.RemoveBattleBuff));
        Assert.Equal(3, rat.Character[AttributeType.ATT]);
        Assert.Equal(4, f.Run.calls.Count(c => c == "durability 1"));
    }

    [Fact]
    public void Two_monsters_on_one_tile_are_fought_in_order_of_placement()
    {
        var f = Make(c => BattleFixture.Monster(c, "toad", [10, 0, 1]));
        f.MakeHero(20, 0, 5);
        var rat = f.Place("g_rat", 1, 2);
        var toad = f.Place("g_toad", 1, 2);
        f.Tap(1, 2);
        Assert.Same(rat, f.Battle.CurrentTarget);
        f.PlayOut();
        // One strike of 5 − 4 = 1 lands on the rat, and the toad, placed second, keeps its 10.
        Assert.Equal(9, rat.Character[AttributeType.HP]);
        Assert.Equal(10, toad.Character[AttributeType.HP]);
    }

    [Fact]
    public void Damage_thrown_at_a_tile_kills_without_the_death_skills_or_the_task_count()
    {
        var f = Make(c => BattleFixture.Monster(c, "bomb", [5, 9, 4], dead: [new ActionRecord("Boom", "1.5")]));
        f.MakeHero(20, 0, 9);
        f.Place("g_bomb", 3, 3);
        int bombId = f.Id<MonsterInfo>("bomb");
        f.Events.Clear();

        // The arguments are damage, x and y. The result tells whether a monster stood on the tile,
        // not whether it died: the first hit on the bomb returns true and leaves it at 2.
        Assert.False(f.Battle.AttackInCell(3, 0, 0));
        Assert.True(f.Battle.AttackInCell(3, 3, 3));
        // The bomb's defence of 9 would swallow a normal strike of 3 down to 1, but a throw costs
        // its full damage: 5 − 3 = 2. No bleeding event follows either.
        Assert.Equal(["EnemyHPChanged(3, 3, 2, -3)"], f.Events);
        Assert.Equal(0, f.Battle.KilledCnt);

        f.Events.Clear();
        Assert.True(f.Battle.AttackInCell(3, 3, 3));
        Assert.Equal(["EnemyHPChanged(3, 3, -1, -3)", $"LeftBattle(3, 3, {bombId})"], f.Events);
        Assert.Equal(["3,3"], f.Map.explored);
        Assert.Empty(f.Sounds);
        Assert.Empty(f.Battle.Enemies);

        // Reading the count also resets it, so a caller gets each kill once and must keep the
        // number if it needs it again.
        Assert.Equal(1, f.Battle.ReadKillCount());
        Assert.Equal(0, f.Battle.ReadKillCount());
    }

    [Fact]
    public void A_monster_killed_by_a_throw_in_the_middle_of_a_round_is_counted_once()
    {
        var f = Make(c => BattleFixture.Monster(c, "slug", [12, 0, 1]));
        f.MakeHero(20, 0, 5);
        f.Place("g_slug", 0, 0);
        f.Tap(0, 0);
        // The throw lands during the pause after the hero's strike, with the slug at 12 − 5 = 7.
        // The round is still running and must not handle the same death a second time when it
        // resumes.
        Assert.True(f.Battle.AttackInCell(20, 0, 0));
        f.PlayOut();
        Assert.Equal(1, f.Battle.ReadKillCount());
        Assert.Single(f.Map.explored);
        Assert.Empty(f.Only(EventNames.TasksMonsterCount));
    }

    [Fact]
    public void Blocked_tiles_and_monsters_in_cells()
    {
        var f = Make();
        f.MakeHero(20, 0, 5);
        f.Place("g_rat", 2, 2);
        Assert.True(f.Battle.IsEnemyInCell(2, 2));
        Assert.False(f.Battle.IsEnemyInCell(2, 3));
        // A monster blocks the four tiles that share an edge with its own. Its own tile, diagonals
        // and tiles two steps away stay open.
        foreach (var (x, y, blocked) in new[] { (1, 2, true), (3, 2, true), (2, 1, true), (2, 3, true), (2, 2, false), (3, 3, false), (4, 2, false) })
        {
            Assert.True(blocked == f.Battle.CheckBlock(x, y), $"({x}, {y})");
        }
    }

    [Fact]
    public void A_new_floor_clears_the_monsters_and_leaving_the_level_stops_a_round_where_it_stands()
    {
        var f = Make();
        f.MakeHero(20, 1, 9);
        var rat = f.Place("g_rat", 0, 0);
        f.Tap(0, 0);
        GameEventDispatcher.Instance.Call(EventNames.ExitLevel, new EventArgs());
        // 60 frames are 2 s, well past both pauses, so a round that had survived ExitLevel would
        // have shown its bite by now.
        f.Host.RunFrames(60);

        // The bite never came and taps are still refused until the next floor.
        Assert.Empty(f.Only(EventNames.HPChanged));
        Assert.Equal(BattleManager.BattleStep.Attack, f.Battle.Step);
        Assert.Empty(f.Battle.Queue);
        f.Events.Clear();
        f.Tap(5, 5);
        Assert.Empty(f.Only(EventNames.ClickCard));

        // EnterFloor, not ExitLevel, is what resets the step, the monsters and the target, and so
        // opens taps again.
        GameEventDispatcher.Instance.Call(EventNames.EnterFloor, new EventArgs1Str1Int("map", 1));
        Assert.Equal(BattleManager.BattleStep.None, f.Battle.Step);
        Assert.Empty(f.Battle.Enemies);
        Assert.Null(f.Battle.CurrentTarget);
        f.Tap(0, 0);
        Assert.Single(f.Only(EventNames.ClickCard));
        // The strike landed before the level was left, and clearing the floor does not undo it: 10
        // − 5 = 5.
        Assert.Equal(5, rat.Character[AttributeType.HP]);
    }

    [Fact]
    public void A_new_floor_in_the_middle_of_a_round_ends_it()
    {
        var f = Make();
        f.MakeHero(20, 1, 9);
        f.Place("g_rat", 0, 0);
        f.Tap(0, 0);
        GameEventDispatcher.Instance.Call(EventNames.EnterFloor, new EventArgs1Str1Int("map", 1));
        var next = f.Place("g_rat", 1, 1);
        f.Tap(1, 1);
        f.PlayOut();
        // One extra second of frames gives a leftover routine of the first round the chance to
        // show itself.
        f.Host.RunFrames(30);

        // One strike and one bite: nothing of the first round played on.
        Assert.Equal(5, next.Character[AttributeType.HP]);
        Assert.Equal(["HPChanged(-2, 18)", "HPChanged(0, 18)"], f.Only(EventNames.HPChanged));
    }

    [Fact]
    public void Released_the_manager_leaves_taps_alone_but_keeps_the_action()
    {
        var f = Make();
        f.MakeHero(20, 1, 9);
        f.Place("g_rat", 0, 0);
        f.Battle.Release();
        f.Events.Clear();
        f.Tap(0, 0);
        Assert.Single(f.Only(EventNames.ClickCard));
        // Release undoes the tap handling only; the EnterBattle action stays registered.
        Assert.True(GameAction.Instance.HasAction(BattleManager.EnterBattleAction));
    }

    [Fact]
    public void An_unknown_monster_group_places_nothing()
    {
        var f = Make();
        Assert.Null(GameAction.Instance.RunAction(BattleManager.EnterBattleAction, new EventArgs1Str("g_none"), null));
        Assert.Empty(f.Battle.Enemies);
        Assert.True(f.Log.Has("Can not find monster group g_none"));
    }
}
