/*
 * Runs the named conditions and actions that cards use, against a headless run. Entered prepares
 * the content, enters a floor and explores a tile; a test then calls an action by name with string
 * arguments through fx.Run, or a condition through GameAction.Instance. Results are checked in
 * three places: the returned arguments, the events listed as text in fx.Raised, and the state of
 * the level, profile or loot. Item ids in the expected values follow the order in which a test
 * defines its items.
 */
using Murkhollow.Tests.Data;
using static Murkhollow.Tests.Run.RunFixture;

namespace Murkhollow.Tests.Run;

[Collection("Log")]
public class ActionLibraryTests
{
    /// <summary>
    /// Content refers to conditions and actions by these strings, so renaming one breaks the cards
    /// that use it. The test catches a listed name that is missing, not a registered name absent
    /// from these lists.
    /// </summary>
    private static readonly string[] __conditions =
        ["HaveItem", "StrCheck", "EndCheck", "AgileCheck", "LuckCheck", "AlchemyCheck", "BlacksmithCheck", "SurvivalCheck", "CheckAd"];

    private static readonly string[] __actions =
    [
        "CoinChange", "LightChange", "HealthChange", "DefChange", "AddShard", "RemoveItem", "Equip", "GetItem", "GetItemFromGroup",
        "LootFromGroup", "ToNextFloor", "Transport", "HpInc", "AtkInc", "DefInc", "AdventureBuff", "CombatBuff", "RemoveAdventureBuff",
        "RemoveCombatBuff", "AttackTarget", "RemoveItemGroup", "FinishQuest", "PlayAd",
    ];

    /// <summary>
    /// The content callback must run before Enter, which needs the definitions in place. The
    /// explored tile makes (2, 3) the current position, hence the trailing "2,3" in expected
    /// events. Raised and Log are cleared last, so tests see just what they cause themselves.
    /// </summary>
    private static RunFixture Entered(Action<RunFixture> content = null)
    {
        var fx = new RunFixture();
        content?.Invoke(fx);
        fx.Enter();
        fx.Events.Call(EventNames.TileExplored, new EventArgs3Int(-1, 2, 3));
        fx.Raised.Clear();
        fx.Log.Clear();
        return fx;
    }

    [Fact]
    public void The_run_controller_registers_the_whole_vocabulary_once()
    {
        using var fx = new RunFixture();
        fx.Boot();

        Assert.All(__conditions, n => Assert.True(GameAction.Instance.HasCondition(n), n));
        Assert.All(__actions, n => Assert.True(GameAction.Instance.HasAction(n), n));
        Assert.False(fx.Log.Has("has already registered"));
    }

    /// <summary>
    /// The percentage is value over reference, capped at 100 and cut to a whole number: 2 of 7
    /// gives 28, and 1 of 200 gives 0 though it can still hold. With reference 0 the percentage is
    /// 0, yet the check holds when the value is above 0. A null in the last column means either
    /// outcome is accepted.
    /// </summary>
    [Theory]
    [InlineData("StrCheck", 1, 0, 0, true)]
    [InlineData("StrCheck", 0, 0, 0, false)]
    [InlineData("EndCheck", 5, 3, 100, true)]
    [InlineData("AgileCheck", 3, 3, 100, true)]
    [InlineData("LuckCheck", 0, 4, 0, false)]
    [InlineData("AlchemyCheck", 2, 7, 28, null)]
    [InlineData("BlacksmithCheck", 9, 9, 100, true)]
    [InlineData("SurvivalCheck", 1, 200, 0, null)]
    public void A_check_shows_its_chance_and_holds_with_value_out_of_reference(string check, int value, int reference, int percent, bool? always)
    {
        using var fx = Entered(f =>
        {
            // All attributes and all skills get the same value, so the case doesn't depend on
            // which entry a check reads.
            f.Profile.attributes = [value, value, value, value];
            f.Profile.skills = [value, value, value];
        });

        var outcomes = new HashSet<bool>();
        for (int i = 0; i < 200; i++)
        {
            outcomes.Add(GameAction.Instance.RunCondition(check, new EventArgs1Int(reference), out var result));
            Assert.Equal(percent, result.Int(0));
        }

        if (always.HasValue)
        {
            // One element in the set means all 200 draws agreed.
            Assert.Equal([always.Value], outcomes);
        }
    }

    [Fact]
    public void Have_item_finds_a_held_item_and_random_draws_anew_each_time()
    {
        using var fx = Entered(f =>
        {
            for (int i = 0; i < 6; i++)
            {
                f.Item("i" + i);
            }
        });
        fx.Level.AddItemToInventory(2, 1);

        Assert.True(GameAction.Instance.RunCondition("HaveItem", new EventArgs1Str("i2"), out var found));
        Assert.Equal(2, found.Int(0));
        Assert.False(GameAction.Instance.RunCondition("HaveItem", new EventArgs1Str("i3"), out _));

        var drawn = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            bool held = GameAction.Instance.RunCondition("HaveItem", new EventArgs1Str("random"), out var r);
            drawn.Add(r.Int(0));
            // The draw covers items not held too, so the condition holds just when the drawn id is
            // 2, the item in the bag.
            Assert.Equal(r.Int(0) == 2, held);
        }

        // With an even draw over six ids, seeing three or fewer in 60 tries has a chance below 20
        // / 2^60.
        Assert.True(drawn.Count > 3);
        Assert.False(GameAction.Instance.RunCondition("CheckAd", new EventArgs(), out var ad));
        // A condition that fails still hands back a result object.
        Assert.NotNull(ad);
    }

    [Fact]
    public void Amount_actions_draw_within_both_bounds_and_return_the_magnitude()
    {
        using var fx = Entered();

        var drawn = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            // The bounds are given high to low on purpose; either order must work, with both ends
            // included. A draw of 5 answers 5 and -5. Missing one of the four values in 100 even
            // draws has a chance of about 1 in 10^12.
            var r = fx.Run("DefChange", "5", "2");
            drawn.Add(r.Int(0));
            Assert.Equal(-r.Int(0), r.Int(1));
        }

        Assert.Equal([2, 3, 4, 5], drawn.Order());

        fx.Raised.Clear();
        var light = fx.Run("LightChange", "-3", "-3");
        // A negative amount answers the same way, magnitude first, while the events keep the sign.
        Assert.Equal((3, -3), (light.Int(0), light.Int(1)));
        Assert.Equal(["LightChanged(-3,2)", "TileNumberText(4,-3,2,3)"], fx.Raised);
    }

    [Fact]
    public void Coin_change_pops_up_the_drawn_amount_while_luck_adds_to_the_coin()
    {
        using var fx = Entered(f => f.Profile.luckFactor = 1f);

        fx.Run("CoinChange", "5", "5");

        // Luck raises the coins gained from 5 to 8, but the number shown on the tile and the skill
        // event keep the drawn 5.
        Assert.Equal(["CoinChanged(8,8)", "TileNumberText(3,5,2,3)", "Skill_ChangeCoin(5,2,3)"], fx.Raised);
    }

    [Fact]
    public void Attack_and_defence_move_base_and_current_together()
    {
        using var fx = Entered();

        fx.Run("AtkInc", "2", "2");
        fx.Run("DefInc", "-1", "-1");

        Assert.Equal(["AtkChanged(2,7)", "TileNumberText(2,2,2,3)", "DefChanged(-1,1)", "TileNumberText(1,-1,2,3)"], fx.Raised);
    }

    [Fact]
    public void Lowering_the_maximum_hit_points_never_kills()
    {
        using var fx = Entered();

        fx.Run("HpInc", "4", "4");
        Assert.Equal((29, 29), (fx.Level.Player[AttributeType.HP], fx.Level.HPMax));
        // The maximum would go from 29 to -11, but maximum and current both stop at 1. The number
        // shown is still the full -40.
        fx.Run("HpInc", "-40", "-40");

        Assert.Equal(["HPMaxChanged(4,29,29)", "TileNumberText(0,4,2,3)", "HPMaxChanged(-40,1,1)", "TileNumberText(0,-40,2,3)"], fx.Raised);
        Assert.True(fx.Level.Player.IsAlive);
    }

    [Fact]
    public void Get_item_fills_the_bag_and_leaves_the_rest_as_loot_on_the_tile()
    {
        using var fx = Entered(f =>
        {
            f.Item("filler", stack: 1);
            f.Item("apple", stack: 3);
        });
        // Eleven single-stack fillers leave one free slot. It takes a stack of 3 apples, and the
        // other 2 become loot.
        fx.Level.AddItemToInventory(0, 11);
        fx.Raised.Clear();

        var r = fx.Run("GetItem", "apple", "5");

        // One id is answered per apple that reached the bag; those left as loot are not counted.
        Assert.Equal([1, 1, 1], Enumerable.Range(0, r.IntLen()).Select(r.Int));
        Assert.Equal(["TileInventory(1,3,2,3)", "AddLoot(1,2,3)"], fx.Raised.Where(e => !e.StartsWith("AddItem", StringComparison.Ordinal)));
        Assert.Equal(2, fx.Loot.GetLoot(2, 3).loots.Single(l => l.key == 1).val);
    }

    [Fact]
    public void Random_items_and_group_draws_go_one_at_a_time_and_overflow_as_loot()
    {
        using var fx = Entered(f =>
        {
            f.Item("a", stack: 1);
            f.Item("b", stack: 1);
            f.Content.ItemGroupList.AddItem(new ItemGroupItem { key = "g", itemList = [new StrIntPair("a", 1), new StrIntPair("b", 1)] });
        });
        // Two slots stay free, and each drawn item needs its own, so two of the three draws fit
        // and the third becomes loot.
        fx.Level.AddItemToInventory(0, 10);
        fx.Raised.Clear();

        var got = fx.Run("GetItemFromGroup", "g", "3");

        // All three draws are answered, including the one that became loot, whereas GetItem below
        // answers none when the bag is full.
        Assert.Equal(3, got.IntLen());
        Assert.Equal(2, fx.Of("TileInventory").Count);
        Assert.Single(fx.Of("AddLoot"));

        var random = fx.Run("GetItem", "random", "2");
        Assert.Equal(0, random.IntLen());
        // One item from the group draw plus the two random ones.
        Assert.Equal(3, fx.Loot.GetLoot(2, 3).loots.Sum(l => l.val));
    }

    [Fact]
    public void Remove_item_takes_the_item_the_card_found_or_the_named_or_random_ones()
    {
        using var fx = Entered(f =>
        {
            f.Item("gem");
            f.Item("rock");
            f.Item("relic", removable: false);
            f.Card("altar", cond: Step("HaveItem", "random"), succ: [Step("RemoveItem", "rock", "1")]);
        });
        fx.Level.AddItemToInventory(0, 3);
        fx.Level.AddItemToInventory(1, 1);
        fx.Level.AddItemToInventory(2, 1);
        fx.Raised.Clear();

        // Asking for 5 of 3 takes the 3 and answers one id for each.
        var named = fx.Run("RemoveItem", "gem", "5");
        Assert.Equal(3, named.IntLen());
        Assert.Equal(["TileInventory(0,-3,2,3)"], fx.Of("TileInventory"));

        // Only the rock qualifies: the gems are gone and the relic isn't removable, so one id
        // comes back although three were asked for.
        var random = fx.Run("RemoveItem", "random", "3");
        Assert.Equal([1], Enumerable.Range(0, random.IntLen()).Select(random.Int));

        // The altar takes whatever "HaveItem" found: with only the relic left, that is the relic.
        fx.Place("altar", 5, 5);
        // The altar's condition draws one of three items at random, so a tap often finds nothing.
        // Clearing explored lets the same tile be tapped again. At one chance in three, 50 misses
        // in a row happen about once in 600 million. The found item wins over the step's "rock",
        // and over the relic's removable flag.
        for (int i = 0; i < 50 && fx.Level.GetInventoryItemCount(2) > 0; i++)
        {
            fx.Map.explored.Clear();
            fx.Tap(5, 5);
        }

        Assert.Equal(0, fx.Level.GetInventoryItemCount(2));
    }

    [Fact]
    public void Remove_item_group_takes_one_of_each_kind_of_the_group()
    {
        using var fx = Entered(f =>
        {
            f.Item("a");
            f.Item("b");
            f.Content.ItemGroupList.AddItem(new ItemGroupItem { key = "g", itemList = [new StrIntPair("a", 1), new StrIntPair("b", 1)] });
        });
        fx.Level.AddItemToInventory(0, 2);
        fx.Level.AddItemToInventory(1, 2);

        fx.Run("RemoveItemGroup", "g");

        Assert.Equal((1, 1), (fx.Level.GetInventoryItemCount(0), fx.Level.GetInventoryItemCount(1)));
        // Unlike RemoveItem, the group removal shows no inventory change on the tile.
        Assert.Empty(fx.Of("TileInventory"));
    }

    [Fact]
    public void Shards_gather_per_kind_and_checkpoints_go_to_the_profile_once()
    {
        using var fx = Entered();

        var r = fx.Run("AddShard", "shard2", "2");
        fx.Run("AddShard", "shard2", "3");
        fx.Run("AddShard", "shard1", "1");
        fx.Run("Transport", "SavePoint1");
        fx.Run("Transport", "SavePoint1");

        Assert.Equal((1, 2), (r.Int(0), r.Int(1)));
        // Kinds count from zero, so "shard2" is kind 1. Amounts add up, 2 + 3 = 5, and kinds stay
        // in the order they were first gathered.
        Assert.Equal(["(1, 5)", "(0, 1)"], fx.Level.ShardLoots.Select(p => p.ToString()));
        Assert.Equal(["SavePoint1"], fx.Profile.checkpoints);
    }

    [Fact]
    public void Equip_answers_the_id_only_when_the_gear_was_put_on()
    {
        using var fx = Entered(f => f.Content.EquipmentList.AddItem(new EquipmentItem { key = "sword", part = EquipType.MainHand, durability = 5, effects = [0, 0, 3] }));

        var worn = fx.Run("Equip", "sword");
        // No "axe" is defined, and the answer is an empty result rather than an exception.
        var missing = fx.Run("Equip", "axe");

        Assert.Equal((1, 0), (worn.IntLen(), missing.IntLen()));
        Assert.Equal(fx.Id<EquipmentInfo>("sword"), worn.Int(0));
    }

    [Fact]
    public void Combat_buffs_go_to_the_hero_unit()
    {
        using var fx = Entered(f => f.Content.BattleBuffList.AddItem(new BattleBuffItem { key = "rage", type = "atk" }));
        fx.Battle.unit.groups.Add("poison");

        Assert.Equal(0, fx.Run("CombatBuff", "rage").Int(0));
        fx.Run("RemoveCombatBuff", "poison");
        // The group was already taken off by the previous call, yet its name is still answered.
        var r = fx.Run("RemoveCombatBuff", "poison");

        Assert.Equal([0], fx.Battle.unit.buffs);
        Assert.Equal("poison", r.Str(0));
        Assert.Equal(2, fx.Of("UpdateBattleBuff").Count);
    }

    [Fact]
    public void Finish_quest_marks_the_task_and_shows_its_result_and_play_ad_asks_for_a_video()
    {
        using var fx = new RunFixture();
        fx.Content.TaskList.AddItem(new TaskItem { key = "t", targetType = TasksType.EventTask });
        fx.Boot();
        // The run starts from a task rather than through Entered, because FinishQuest acts on the
        // level's quest.
        fx.Events.Call(EventNames.LoadTaskDungeon, new EventArgs3Int(0, 0, 0));

        fx.Run("FinishQuest");
        fx.Run("PlayAd");

        Assert.True(fx.Level.Quest.IsNormal);
        Assert.Equal(["ui taskresult"], fx.Dialogs.shown);
        Assert.Contains("video", fx.Presentation.calls);
    }

    [Theory]
    [InlineData("1", "1", 1, 1)]
    [InlineData("1", "3", 1, 2)]
    public void To_next_floor_steps_a_drawn_number_of_floors(string a, string b, int least, int most)
    {
        using var fx = Entered();
        var steps = new HashSet<int>();
        for (int i = 0; i < 30; i++)
        {
            int before = fx.Level.CurrentLevel;
            // Unlike the amount actions, the upper bound is left out: 1 to 3 steps 1 or 2 floors.
            // Equal bounds step exactly that number.
            fx.Run("ToNextFloor", "0", a, b);
            // The floor change needs frames to complete, so CurrentLevel is read after these. The
            // level isn't reset between rounds, so each step is measured from the floor before it.
            fx.Host.RunFrames(3);
            steps.Add(fx.Level.CurrentLevel - before);
        }

        Assert.Equal(least, steps.Min());
        Assert.Equal(most, steps.Max());
    }
}
