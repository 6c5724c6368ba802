/*
 * Checks how timed level buffs are granted, replaced, worn down and run in a dungeon run. Apart
 * from the check of the action factory, a test registers its buffs, cards and items on its own
 * RunFixture, calls Enter, and only then adds buffs, either by tapping a card or through
 * AddLevelBuff. Outcomes are read from the level's state and from the event strings collected in
 * fx.Raised. The shared "Log" collection keeps xUnit from running this class in parallel with the
 * other classes in it.
 */
using Murkhollow.Tests.Data;
using static Murkhollow.Tests.Run.RunFixture;

namespace Murkhollow.Tests.Run;

[Collection("Log")]
public class LevelBuffTests
{
    /// <summary>
    /// The tap that grants the buff neither runs it nor shortens it: coin stays 0 and Cost stays 3.
    /// Only the following room taps pay 1 coin and take 1 off Cost.
    /// </summary>
    [Fact]
    public void A_buff_given_by_a_card_wakes_on_that_card_then_acts_on_the_next_stack_cards()
    {
        using var fx = new RunFixture();
        fx.Buff("lucky", "coin", 3, 0, Step("ChangeCoin", "1", "1"));
        fx.Card("shrine", succ: [Step("AdventureBuff", "lucky")]);
        fx.Card("room");
        fx.Enter();
        fx.Place("shrine", 0, 0);
        for (int i = 1; i <= 4; i++)
        {
            fx.Place("room", i, 0);
        }

        int lucky = fx.Id<LevelBuffInfo>("lucky");
        fx.Tap(0, 0);
        Assert.Equal([$"AddLevelBuff({lucky},3)"], fx.Of("AddLevelBuff"));
        Assert.Equal((0, 3), (fx.Level.Coin, fx.Level.LevelBuffs[0].Cost));

        var counts = new List<int>();
        for (int i = 1; i <= 3; i++)
        {
            fx.Tap(i, 0);
            // The third room tap brings Cost to 0 and drops the buff from the list within that
            // same tap, so Count has to be tested before indexing.
            counts.Add(fx.Level.LevelBuffs.Count == 0 ? 0 : fx.Level.LevelBuffs[0].Cost);
        }

        Assert.Equal([2, 1, 0], counts);
        Assert.Equal(3, fx.Level.Coin);
        Assert.Equal([$"RemoveLevelBuff({lucky},0)"], fx.Of("RemoveLevelBuff"));
        // After the coloured name come 3, which marks a coin popup, the gain of 1 and the tile
        // (1,0): the popup belongs to the room just tapped, not to the shrine.
        Assert.Equal("TileNumberText(<color=green>(name_lucky)</color>,3,1,1,0)", fx.Of("TileNumberText")[0]);

        // This fifth tap also spends the last of the 5 light, and light at 0 brings the Haunted
        // buff, so the list need not be empty here; coin is the value that must not move.
        fx.Tap(4, 0);
        Assert.Equal(3, fx.Level.Coin);
    }

    /// <summary>
    /// Buffs compete only within one group, the second argument; the third is the stack and the
    /// fourth the priority. "other" sits in a different group and so survives to the end.
    /// </summary>
    [Fact]
    public void The_same_type_refreshes_or_is_replaced_by_priority()
    {
        using var fx = new RunFixture();
        fx.Buff("weak", "curse", 4, 1);
        fx.Buff("weak2", "curse", 9, 1);
        fx.Buff("strong", "curse", 2, 5);
        fx.Buff("other", "bless", 2, 0);
        fx.Enter();
        int weak = fx.Id<LevelBuffInfo>("weak"), weak2 = fx.Id<LevelBuffInfo>("weak2"), strong = fx.Id<LevelBuffInfo>("strong");
        var level = fx.Level;

        level.AddLevelBuff(weak, false);
        level.AddLevelBuff(fx.Id<LevelBuffInfo>("other"), false);
        var buff = level.LevelBuffs[0];
        // Wears the cost down from 4 to 2, so that a refill can be told apart from no change.
        buff.CostLifeTime();
        buff.CostLifeTime();
        fx.Raised.Clear();

        // Same priority: the old buff stays, refilled up to its own stack.
        Assert.True(level.AddLevelBuff(weak2, true));
        // The event names the id that was asked for, weak2, but the number is the old buff's own
        // stack of 4, not weak2's 9.
        Assert.Equal([$"AddLevelBuff({weak2},4)"], fx.Raised);
        Assert.Same(buff, level.LevelBuffs[0]);

        // Higher priority: the old one goes first.
        fx.Raised.Clear();
        level.AddLevelBuff(strong, true);
        Assert.Equal([$"RemoveLevelBuff({weak},4)", $"AddLevelBuff({strong},2)"], fx.Raised);
        // Removal followed by an append puts "strong" behind "other". The replaced buff has also
        // let go of its actions, so a reference kept from before is no longer usable.
        Assert.Equal(["other", "strong"], level.LevelBuffs.Select(b => b.Info.key));
        Assert.Null(buff.actions);

        // Lower priority than the one in place: a refresh of the stronger one.
        fx.Raised.Clear();
        level.AddLevelBuff(weak, true);
        Assert.Equal([$"AddLevelBuff({weak},2)"], fx.Raised);

        Assert.True(level.RemoveLevelBuffOfGroup("curse"));
        Assert.False(level.RemoveLevelBuff(strong));
        Assert.Equal(["other"], level.LevelBuffs.Select(b => b.Info.key));
    }

    /// <summary>
    /// The first argument is a share of the maximum, the second a flat amount, and the sum is
    /// floored. With a maximum of 25, -0.1 gives -2.5 and so -3, taking 15 to 12; a flat 2.5 gives
    /// 2.
    /// </summary>
    [Fact]
    public void Hit_point_buffs_take_a_floored_share_of_the_maximum()
    {
        using var fx = new RunFixture();
        fx.Buff("bleed", "hp", 5, 0, Step("HpChange", "-0.1", "0"));
        fx.Buff("regen", "regen", 5, 0, Step("HpChange", "0", "2.5"));
        fx.Enter();
        fx.Level.ChangeHP(-10);
        fx.Events.Call(EventNames.TileExplored, new EventArgs3Int(-1, 4, 4));
        fx.Level.AddLevelBuff(fx.Id<LevelBuffInfo>("bleed"), false);
        fx.Raised.Clear();

        fx.Level.LevelBuffs[0].Run(4, 4);

        Assert.Equal(["HPChanged(-3,12)", "TileNumberText(<color=red>(name_bleed)</color>,0,-3,4,4)"], fx.Raised);

        fx.Level.AddLevelBuff(fx.Id<LevelBuffInfo>("regen"), false);
        fx.Raised.Clear();
        fx.Level.LevelBuffs[1].Run(4, 4);
        Assert.Equal("TileNumberText(<color=green>(name_regen)</color>,0,2,4,4)", fx.Raised[1]);
    }

    /// <summary>
    /// Bounds given the wrong way round are accepted: 3 and 1 draw from 1 up to but not including
    /// 3, so 1 or 2. Equal bounds yield that number itself.
    /// </summary>
    [Theory]
    [InlineData("1", "1", 1, 1)]
    [InlineData("3", "1", 1, 2)]
    public void Coin_buffs_draw_from_the_lower_bound_up_to_the_upper_one_excluded(string a, string b, int least, int most)
    {
        using var fx = new RunFixture();
        fx.Buff("tithe", "coin", 99, 0, Step("ChangeCoin", a, b));
        fx.Enter();
        fx.Level.AddLevelBuff(fx.Id<LevelBuffInfo>("tithe"), false);

        var gains = new HashSet<int>();
        // Both ends of the range must turn up for the asserts to hold, hence many draws; the stack
        // of 99 outlasts them.
        for (int i = 0; i < 60; i++)
        {
            int before = fx.Level.Coin;
            fx.Level.LevelBuffs[0].Run(0, 0);
            gains.Add(fx.Level.Coin - before);
        }

        Assert.Equal(least, gains.Min());
        Assert.Equal(most, gains.Max());
    }

    [Fact]
    public void Item_loss_buffs_take_a_named_kind_quietly_or_random_ones_with_a_popup()
    {
        using var fx = new RunFixture();
        fx.Item("coal");
        fx.Item("key", removable: false);
        fx.Buff("leak", "leak", 5, 0, Step("LoseItem", "coal", "2"));
        fx.Buff("thief", "thief", 5, 0, Step("LoseItem", "random", "3"));
        fx.Enter();
        fx.Level.AddItemToInventory(0, 3);
        fx.Level.AddItemToInventory(1, 1);
        fx.Level.AddLevelBuff(fx.Id<LevelBuffInfo>("leak"), false);
        fx.Level.AddLevelBuff(fx.Id<LevelBuffInfo>("thief"), false);
        fx.Raised.Clear();

        fx.Level.LevelBuffs[0].Run(1, 2);
        Assert.Equal(1, fx.Level.GetInventoryItemCount(0));
        Assert.Empty(fx.Of("TileInventory"));

        // Three random items are asked for, but just one coal is left and the key is not
        // removable, so the loss ends at 1 and the popup reports -1.
        fx.Level.LevelBuffs[1].Run(1, 2);
        Assert.Equal(["TileInventory(<color=red>(name_thief)</color>,0,-1,1,2)"], fx.Of("TileInventory"));
        Assert.Equal((0, 1), (fx.Level.GetInventoryItemCount(0), fx.Level.GetInventoryItemCount(1)));
    }

    /// <summary>
    /// The step name selects the action class, and the arguments must have the matching type:
    /// floats for hit points, integers for coin. An unknown name or a null step gives null instead
    /// of an exception.
    /// </summary>
    [Fact]
    public void Only_the_three_known_steps_make_buff_actions()
    {
        Assert.IsType<HPLevelBuffAction>(LevelBuff.GenerateAction(new EventInfo("HpChange", new EventArgs2Float(0, 1))));
        Assert.IsType<ChangeCoinLevelBuffAction>(LevelBuff.GenerateAction(new EventInfo("ChangeCoin", new EventArgs2Int(0, 1))));
        Assert.Null(LevelBuff.GenerateAction(new EventInfo("Bleed", new EventArgs())));
        Assert.Null(LevelBuff.GenerateAction(null));
    }
}
