/*
 * Drives a whole dungeon run through its level manager: entering, tapping cards, dialogs, light,
 * hit points, gear, items, floor changes and crafting. Content, texts and profile values are set
 * on the fixture before Enter, which builds the floor and leaves fx.Raised empty; Place then puts
 * cards on tiles and Tap or a raised event sets things going. The asserts compare level state with
 * the recorded events and with the calls logged by the map, dialog, battle and presentation
 * doubles. Many expected lists are exact, so a changed order of events breaks them as surely as a
 * changed value.
 */
using Murkhollow.Tests.Data;
using static Murkhollow.Tests.Run.RunFixture;

namespace Murkhollow.Tests.Run;

[Collection("Log")]
public class LevelManagerTests
{
    /// <summary>
    /// Uses Boot and a raw LoadDungeon event in place of Enter, so that the events of entering are
    /// still in fx.Raised. The event carries the world id, the offset inside that world (1) and the
    /// starting floor (3).
    /// </summary>
    [Fact]
    public void Entering_a_dungeon_builds_the_run_from_the_profile_and_opens_its_floor()
    {
        using var fx = new RunFixture();
        fx.Item("torch");
        fx.Item("bread");
        // Entries are item ids, given out in order of registration, and each one puts a single
        // unit in the bag.
        fx.Profile.initInventory = [0, 1];
        fx.Boot();
        fx.Events.Call(EventNames.LoadDungeon, new EventArgs3Int(fx.Id<LevelInfo>("w1"), 1, 3));

        var level = fx.Level;
        Assert.Equal(["scene1 first=False"], fx.Scenes);
        Assert.Equal(["build w1 layoutA deck1", "flip entrance"], fx.Map.calls);
        Assert.Equal(["PlayerInitialized()", "EnterFloor(layoutA,3)", "FinishSwitchSceneAnimation()"], fx.Raised);
        Assert.Contains("music", fx.Presentation.calls);
        Assert.Equal((0, 5, 10), (level.Coin, level.Light, level.LightMax));
        Assert.Equal(25, level.HPMax);
        Assert.Equal(3, level.GetPlayerAttribute(PlayerAttr.Luck));
        Assert.Equal(2, level.GetSkillAttribute(PlayerSkill.Survival));
        Assert.Equal(GameConstant.InventoryCapacity, level.Inventory.Capacity);
        Assert.Equal((1, 1), (level.GetInventoryItemCount(0), level.GetInventoryItemCount(1)));
        Assert.Same(fx.Battle.unit, level.BattleUnit);
        Assert.Equal((3, 3, 1, 4), (level.CurrentLevel, level.StartLevel, level.LevelInCurrentWorld, level.GetRealLevel()));
        Assert.Equal("Assets/Maps/w1/tiles/tile7.prefab", level.GetTilePath(7));
        Assert.NotNull(level.LevelAsset);
        Assert.Equal((-1, -1, -1), (level.CurrentTileX, level.CurrentTileY, level.CurrentCardId));
    }

    /// <summary>
    /// Fixes the order within a tap: the card's steps run first, then the buffs tick, then one
    /// light is spent. Luck turns the 4 coins into 5, which CoinChanged reports, while the popup
    /// and the skill event carry the 4 from the step.
    /// </summary>
    [Fact]
    public void A_tapped_card_runs_its_steps_then_spends_one_light()
    {
        using var fx = new RunFixture();
        fx.Card("gold", succ: [Step("CoinChange", "4", "4")]);
        fx.Profile.luckFactor = 0.5f;
        fx.Enter();
        fx.Place("gold", 2, 1);

        fx.Tap(2, 1);

        Assert.Equal(
        [
            "CoinChanged(5,5)", "TileNumberText(3,4,2,1)", "Skill_ChangeCoin(4,2,1)", "UpdateLevelBuff()", "LightChanged(-1,4)",
        ], fx.Raised);
        Assert.Equal((5, 4), (fx.Level.Coin, fx.Level.Light));
        Assert.Contains("sfx Coins", fx.Presentation.calls);
        // The current card is cleared once the tap has been handled, so -1 means that no card is
        // running.
        Assert.Equal(-1, fx.Level.CurrentCardId);
        Assert.DoesNotContain(fx.Map.calls, c => c.StartsWith("unexplore", StringComparison.Ordinal));
    }

    /// <summary>
    /// Luck raises gains only: 5 becomes 6, while -5 stays -5 even with the flag set. The event
    /// reports the change after luck but before the floor at zero, so 3 coins minus 5 shows as -5
    /// with 0 left.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0, 6, 6)]
    [InlineData(5, false, 0, 5, 5)]
    [InlineData(-5, true, 3, -5, 0)]
    public void Coin_gains_take_the_luck_bonus_and_coin_never_drops_below_zero(int delta, bool luck, int start, int reported, int coin)
    {
        using var fx = new RunFixture();
        fx.Profile.luckFactor = 0.5f;
        fx.Enter();
        fx.Level.ChangeCoin(start, false);
        fx.Raised.Clear();

        fx.Level.ChangeCoin(delta, luck);

        Assert.Equal([$"CoinChanged({reported},{coin})"], fx.Raised);
    }

    [Fact]
    public void A_card_without_cost_spends_no_light_and_ticks_no_buff()
    {
        using var fx = new RunFixture();
        fx.Card("free", succ: [Step("DoNothing")])._noCost = true;
        fx.Enter();
        fx.Place("free", 0, 0);

        fx.Tap(0, 0);

        Assert.Empty(fx.Raised);
        Assert.Equal(5, fx.Level.Light);
    }

    /// <summary>
    /// Answer 0 turns the event down: no steps run and the light stays at 5, yet the tile is not
    /// handed back to the map as unexplored.
    /// </summary>
    [Fact]
    public void Declining_the_event_dialog_keeps_the_tile_explored_and_runs_nothing()
    {
        using var fx = new RunFixture();
        var card = fx.Card("chest", succ: [Step("CoinChange", "3", "3")]);
        card._dialog = "EventDialog";
        card._dialogDesc = "chest_desc";
        fx.Texts["chest_desc"] = "A chest";
        fx.Enter();
        fx.Place("chest", 1, 1);

        fx.Tap(1, 1);
        Assert.Equal(["event EventDialog \"A chest\" True"], fx.Dialogs.shown);
        fx.Dialogs.Answer(0);

        Assert.Empty(fx.Raised);
        Assert.Equal((0, 5), (fx.Level.Coin, fx.Level.Light));
        Assert.Contains((1, 1), fx.Map.explored);
    }

    /// <summary>
    /// Answer 2 accepts the event, but the steps wait until the outcome dialog is closed; until
    /// then coin stays 0.
    /// </summary>
    [Fact]
    public void Going_on_opens_the_outcome_dialog_and_its_close_runs_the_result_on_the_card_own_tile()
    {
        using var fx = new RunFixture();
        var card = fx.Card("chest", succ: [Step("CoinChange", "3", "3")]);
        card._dialog = "EventDialog";
        card._succDialog = "GoodDialog";
        card._succDialogDesc = "good_desc";
        fx.Texts["good_desc"] = "Gold!";
        fx.Card("plain");
        fx.Enter();
        fx.Place("chest", 1, 1);
        fx.Place("plain", 4, 4);

        fx.Tap(1, 1);
        fx.Dialogs.Answer(2);
        Assert.Equal("event GoodDialog \"Gold!\" True", fx.Dialogs.shown[^1]);
        Assert.Equal(0, fx.Level.Coin);

        // Another card runs while the dialog is open; the answer still pops up over the chest's tile.
        fx.Tap(4, 4);
        fx.Raised.Clear();
        fx.Dialogs.Answer(0);

        Assert.Equal(3, fx.Level.Coin);
        Assert.Contains("TileNumberText(3,3,1,1)", fx.Raised);
        // Two cards were paid for, chest and plain, so the light goes from 5 to 3.
        Assert.Equal(3, fx.Level.Light);
    }

    /// <summary>
    /// With _conditionRemain set, a failure runs the fail steps and then unexplores the tile, so a
    /// later tap tests the condition anew. _noCost leaves the fail step as the one drain on light:
    /// 5 - 2 = 3.
    /// </summary>
    [Fact]
    public void A_failed_condition_that_remains_leaves_the_tile_unexplored_and_is_checked_again()
    {
        using var fx = new RunFixture();
        var card = fx.Card("door", cond: Step("HaveItem", "key"), succ: [Step("CoinChange", "1", "1")], fail: [Step("LightChange", "-2", "-2")]);
        card._conditionRemain = true;
        card._noCost = true;
        fx.Item("key");
        fx.Enter();
        fx.Place("door", 3, 0);

        fx.Tap(3, 0);
        // Skips the build and entrance flip that Enter caused.
        Assert.Equal(["unexplore 3,0"], fx.Map.calls.Skip(2));
        Assert.Equal(3, fx.Level.Light);

        fx.Level.AddItemToInventory(fx.Id<InventoryItemInfo>("key"), 1);
        fx.Tap(3, 0);
        Assert.Equal(1, fx.Level.Coin);
        // Still one unexplore after the second tap: success leaves the tile explored.
        Assert.Single(fx.Map.calls, c => c.StartsWith("unexplore", StringComparison.Ordinal));
    }

    /// <summary>
    /// Without _conditionRemain a failure uses the card up: the fail step takes 4 of the 25 hit
    /// points and the tile stays explored.
    /// </summary>
    [Fact]
    public void A_failed_condition_on_a_card_that_does_not_remain_still_counts_the_tile()
    {
        using var fx = new RunFixture();
        fx.Card("trap", cond: Step("False"), fail: [Step("HealthChange", "-4", "-4")]);
        fx.Enter();
        fx.Place("trap", 0, 2);

        fx.Tap(0, 2);

        Assert.Equal(21, fx.Level.Player[AttributeType.HP]);
        Assert.Contains("Skill_ChangeHp(-4,0,2)", fx.Raised);
        Assert.DoesNotContain(fx.Map.calls, c => c.StartsWith("unexplore", StringComparison.Ordinal));
    }

    /// <summary>
    /// A strength of 1 against a difficulty of 4 fills the placeholder with 25.
    /// </summary>
    [Fact]
    public void A_check_fills_the_dialog_text_with_its_chance()
    {
        using var fx = new RunFixture();
        var card = fx.Card("wall", cond: Step("StrCheck", "4"));
        card._dialog = "EventDialog";
        card._dialogDesc = "wall_desc";
        fx.Texts["wall_desc"] = "Climb ({0}%)";
        fx.Profile.attributes = [1, 0, 0, 0];
        fx.Enter();
        fx.Place("wall", 0, 0);

        fx.Tap(0, 0);

        Assert.StartsWith("event EventDialog \"Climb (25%)\"", fx.Dialogs.shown[0], StringComparison.Ordinal);
        // HaveItem is not a check with a chance; the text must still come back, and just its first
        // five letters are compared.
        Assert.Equal("Climb", fx.Level.OutputDescription("HaveItem", "wall_desc", new EventArgs1Int(3))[..5]);
    }

    /// <summary>
    /// The pair holds the maximum light (10) and the current light (1), so a single tap reaches 0.
    /// </summary>
    [Fact]
    public void Darkness_brings_the_haunted_buff_and_light_takes_it_away()
    {
        using var fx = new RunFixture();
        fx.Profile.light = new IntIntPair(10, 1);
        fx.Card("room");
        fx.Enter();
        fx.Place("room", 0, 0);

        fx.Tap(0, 0);
        int haunted = fx.Id<LevelBuffInfo>("Haunted");
        // The buffs tick before the light is spent, so Haunted arrives after that tick and keeps
        // its cost of 1. It is awake at once, unlike a buff given by a card.
        Assert.Equal(["UpdateLevelBuff()", "LightChanged(-1,0)", $"AddLevelBuff({haunted},1)", "UpdateLevelBuff()"], fx.Raised);
        Assert.False(fx.Level.LevelBuffs[0].Asleep);

        fx.Raised.Clear();
        fx.Level.ChangeLight(20);
        // The event reports the full 20 that was asked for, while the light itself stops at its
        // maximum of 10.
        Assert.Equal(["LightChanged(20,10)", $"RemoveLevelBuff({haunted},1)", "UpdateLevelBuff()"], fx.Raised);
        Assert.Empty(fx.Level.LevelBuffs);
    }

    /// <summary>
    /// Events carry the requested change next to the resulting value: +10 at full health still
    /// reports 10 with 25 left, and -30 goes through to -5 before GameOver.
    /// </summary>
    [Fact]
    public void Hit_points_stop_at_the_maximum_but_not_at_zero_and_a_fatal_change_ends_in_game_over()
    {
        using var fx = new RunFixture();
        fx.Enter();

        fx.Level.ChangeHP(10);
        fx.Level.ChangeHP(-30);

        Assert.Equal(["HPChanged(10,25)", "HPChanged(-30,-5)", "GameOver()"], fx.Raised);
        Assert.Equal(["sfx ButtonPress"], fx.Presentation.calls.Where(c => c.StartsWith("sfx", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The effects are hit points, defence and attack, in that order, though attack is announced
    /// before defence. Equipping raises the maximum and the current hit points alike, from 25 to
    /// 35.
    /// </summary>
    [Fact]
    public void Gear_changes_the_hero_and_taking_it_off_never_kills()
    {
        using var fx = new RunFixture();
        fx.Content.EquipmentList.AddItem(new EquipmentItem { key = "mail", part = EquipType.Armor, durability = 3, effects = [10, 2, 1] });
        fx.Enter();
        int mail = fx.Id<EquipmentInfo>("mail");

        Assert.True(fx.Level.Equipment.Equip(mail));
        Assert.Equal(["HPChanged(10,35)", "AtkChanged(1,6)", "DefChanged(2,4)", $"Equipped(2,{mail})"], fx.Raised);
        // Leaves 4 hit points, fewer than the 10 the mail gave. Taking it off therefore removes
        // just 3 and stops at 1, while the maximum drops by the full 10.
        fx.Level.ChangeHP(-31);
        fx.Raised.Clear();

        fx.Level.Equipment.Unequip(EquipSlot.Armor);

        Assert.Equal(["HPChanged(-3,1)", "AtkChanged(-1,5)", "DefChanged(-2,2)", $"Unequipped(2,{mail})"], fx.Raised);
        Assert.Equal(25, fx.Level.HPMax);
    }

    /// <summary>
    /// Wear with nothing equipped does nothing. With the ring as the sole worn piece the choice is
    /// certain: durability falls from 2 to 1 to 0, and reaching 0 takes it off.
    /// </summary>
    [Fact]
    public void Battle_wear_goes_to_one_worn_piece_and_breaks_it_at_zero()
    {
        using var fx = new RunFixture();
        fx.Content.EquipmentList.AddItem(new EquipmentItem { key = "ring", part = EquipType.Trinket, durability = 2, effects = [0, 0, 0] });
        fx.Enter();
        fx.Level.CostDurabilityByBattle(1);
        Assert.Empty(fx.Raised);

        fx.Level.Equipment.Equip(fx.Id<EquipmentInfo>("ring"));
        fx.Raised.Clear();
        fx.Level.CostDurabilityByBattle(1);
        fx.Level.CostDurabilityByBattle(1);

        Assert.Equal(["Durability(3,-1,1)", "Durability(3,-1,0)"], fx.Of("Durability"));
        Assert.Single(fx.Of("Unequipped"));
    }

    /// <summary>
    /// With no tile involved, the popup position is -1 followed by the inventory cell, here cell 0.
    /// One potion of two is spent, and the slot in use returns to -1.
    /// </summary>
    [Fact]
    public void An_item_without_target_is_used_at_once_and_pops_up_over_its_cell()
    {
        using var fx = new RunFixture();
        fx.Item("potion", actions: Step("HealthChange", "5", "5"));
        fx.Enter();
        fx.Level.ChangeHP(-10);
        fx.Level.AddItemToInventory(0, 2);
        fx.Raised.Clear();

        fx.Events.Call(EventNames.UseItem, new EventArgs1Int(0));

        Assert.Contains("TileNumberText(0,5,-1,0)", fx.Raised);
        Assert.Equal(1, fx.Level.GetInventoryItemCount(0));
        Assert.Equal(-1, fx.Level.CurrentInventorySlot);
        Assert.Equal(20, fx.Level.Player[AttributeType.HP]);
    }

    /// <summary>
    /// UseItem only opens the selection and remembers the slot. The next tap ends the selection
    /// either way: a tile that can't be selected costs no item, a selectable one spends one bomb
    /// and attacks.
    /// </summary>
    [Fact]
    public void An_item_that_needs_a_target_waits_for_a_tap_on_a_selectable_tile()
    {
        using var fx = new RunFixture();
        fx.Item("bomb", requireTarget: true, actions: Step("AttackTarget", "7"));
        fx.Card("room");
        fx.Enter();
        fx.Place("room", 2, 3);
        fx.Level.AddItemToInventory(0, 2);
        fx.Raised.Clear();

        fx.Events.Call(EventNames.UseItem, new EventArgs1Int(0));
        Assert.Equal(["SelectTarget()"], fx.Raised);
        Assert.Equal(0, fx.Level.InventorySlotToUse);

        fx.Tap(2, 3, selectable: 0);
        Assert.Empty(fx.Battle.attacks);
        Assert.Equal(2, fx.Level.GetInventoryItemCount(0));
        // The tap belongs to the selection, so the room on that tile must not be explored by it.
        Assert.Empty(fx.Map.explored);

        fx.Events.Call(EventNames.UseItem, new EventArgs1Int(0));
        fx.Tap(2, 3, selectable: 1);
        Assert.Equal(["7@2,3"], fx.Battle.attacks);
        Assert.Equal(1, fx.Level.GetInventoryItemCount(0));
        // One cancel for each of the two selections, the successful one included.
        Assert.Equal(2, fx.Of("CancelSelectTarget").Count);
        Assert.Empty(fx.Map.explored);
        Assert.Equal((-1, -1), (fx.Level.InventorySlotToUse, fx.Level.CurrentInventorySlot));

        // With the selection over, the next tap explores.
        fx.Tap(2, 3);
        Assert.Contains((2, 3), fx.Map.explored);
    }

    [Fact]
    public void Dropping_throws_the_whole_stack_away()
    {
        using var fx = new RunFixture();
        fx.Item("stone", stack: 9);
        fx.Enter();
        fx.Level.AddItemToInventory(0, 4);
        fx.Raised.Clear();

        fx.Events.Call(EventNames.DropItem, new EventArgs1Int(0));
        // The slot is empty by now, so using it must raise nothing; the exact list below proves
        // that.
        fx.Events.Call(EventNames.UseItem, new EventArgs1Int(0));

        Assert.Equal(["RemoveItem(0,0,0,4)"], fx.Raised);
    }

    /// <summary>
    /// Flipping runs _onFlip without a tap, so no light is spent and 5 + 2 gives 7.
    /// </summary>
    [Fact]
    public void A_flipped_card_runs_its_flip_steps()
    {
        using var fx = new RunFixture();
        fx.Card("lamp")._onFlip = [Step("LightChange", "2", "2")];
        fx.Enter();

        fx.Events.Call(EventNames.TileFlipped, new EventArgs3Int(fx.Id<CardInfo>("lamp"), 0, 0));

        Assert.Equal(7, fx.Level.Light);
    }

    /// <summary>
    /// The step's arguments are a delay of 0.5 and a range of floors to advance, 1 to 1.
    /// TileProtection rises as soon as the step runs, and taps are ignored until the new floor has
    /// been built and it is back at 0.
    /// </summary>
    [Fact]
    public void A_floor_change_swallows_taps_then_builds_the_next_floor_of_the_world()
    {
        using var fx = new RunFixture();
        fx.Card("stairs", succ: [Step("ToNextFloor", "0.5", "1", "1")]);
        fx.Card("room");
        fx.Enter();
        fx.Place("stairs", 0, 0);
        fx.Place("room", 1, 0);
        fx.Loot.AddLoot(5, 5, 0, 1);
        // Kept now because LevelAsset is replaced on the change; the old asset must end up
        // destroyed.
        var firstFloor = fx.Level.LevelAsset;

        fx.Tap(0, 0);
        Assert.Equal(1, fx.Level.TileProtection);
        fx.Tap(1, 0);
        Assert.DoesNotContain((1, 0), fx.Map.explored);

        // Ten frames fall short of the delay, twenty cover it.
        fx.Host.RunFrames(10);
        Assert.Empty(fx.Of("SwitchSceneInDungeon"));
        fx.Host.RunFrames(10);

        Assert.Equal(["SwitchSceneInDungeon()"], fx.Of("SwitchSceneInDungeon"));
        Assert.Equal(["EnterFloor(layoutA,1)"], fx.Of("EnterFloor"));
        // The next floor lies in the same world, so no scene is loaded and the switch event
        // carries no scene name.
        Assert.Equal(["scene1 first=False"], fx.Scenes);
        Assert.Equal((1, 1, 0), (fx.Level.CurrentLevel, fx.Level.LevelInCurrentWorld, fx.Level.TileProtection));
        Assert.True(firstFloor.IsDestroyed);
        Assert.Empty(fx.Loot.Loots);
        fx.Tap(1, 0);
        Assert.Contains((1, 0), fx.Map.explored);
    }

    /// <summary>
    /// From floor 1, two floors on is floor 3, which lies past the end of w1 and at index 1 of w2.
    /// CurrentLevel keeps counting across worlds while LevelInCurrentWorld starts over.
    /// </summary>
    [Fact]
    public void Leaving_the_last_floor_of_a_world_moves_to_the_next_world_and_its_scene()
    {
        using var fx = new RunFixture();
        fx.Enter(offset: 1, startFloor: 1);

        fx.Level.DelayLoadNextFloor(0f, 2);
        fx.Host.RunFrames(3);

        Assert.Equal(["SwitchSceneInDungeon(scene2)"], fx.Of("SwitchSceneInDungeon"));
        Assert.Equal(["scene1 first=False", "scene2 first=False"], fx.Scenes);
        Assert.Equal("w2", fx.Level.GetLevelInfo().key);
        Assert.Equal((3, 1), (fx.Level.CurrentLevel, fx.Level.LevelInCurrentWorld));
        Assert.Equal(["EnterFloor(layoutB,3)"], fx.Of("EnterFloor"));
    }

    /// <summary>
    /// The recipe level indexes the products from zero, so level 1 gives the balm and not the
    /// salve. The two herbs come out of three.
    /// </summary>
    [Fact]
    public void Crafting_takes_the_ingredients_and_gives_the_product_of_the_recipe_level()
    {
        using var fx = new RunFixture();
        fx.Item("herb");
        fx.Item("salve");
        fx.Item("balm");
        fx.Content.RecipeList.AddItem(new RecipeItem { key = "heal", products = ["salve", "balm"], recipe = [new StrIntPair("herb", 2)] });
        fx.Profile.recipeLevels["heal"] = 1;
        fx.Enter();
        fx.Level.AddItemToInventory(0, 3);
        int heal = fx.Id<RecipeInfo>("heal");

        fx.Events.Call(EventNames.ClickCraft, new EventArgs1Int(heal));
        Assert.Equal((1, 0, 1), (fx.Level.GetInventoryItemCount(0), fx.Level.GetInventoryItemCount(1), fx.Level.GetInventoryItemCount(2)));
        Assert.Equal(["prog_craft_item balm"], fx.Analytics);

        // One herb is fewer than the two needed: Craft returns false and takes nothing.
        Assert.False(fx.Level.Craft(heal));
        Assert.Equal(1, fx.Level.GetInventoryItemCount(0));
    }
}
